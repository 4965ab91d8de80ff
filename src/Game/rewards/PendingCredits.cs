using System.Globalization;
using Engine;

namespace RopeDelivery;

/// <summary>
/// How many of the player's credits the server holds unverified ("getPendingPoints"). Asked after the login and when
/// a credit lands; while any are pending it is asked again, every <see cref="FirstPoll"/> seconds while the count moves,
/// the wait doubling up to <see cref="LongestPoll"/> while it stays (a verifier that is behind is not asked every two
/// seconds for an hour), and not at all once it is 0. When the count falls, credits were verified (or refused), and
/// <see cref="Settled"/> tells the game to reload the balance.
/// </summary>
public sealed class PendingCredits
{
    public const float FirstPoll = 2f;
    public const float LongestPoll = 30f;

    private float m_Interval = FirstPoll;
    private float m_Wait;
    private bool m_Asking;
    private bool m_AskAgain;

    public int Count { get; private set; }

    /// <summary>The count fell: some pending credits were settled.</summary>
    public event Action? Settled;

    /// <summary>A credit the server took as pending: counted at once, then the server is asked.</summary>
    public void Added()
    {
        Count++;
        m_Interval = FirstPoll;
        Refresh();
    }

    /// <summary>Asks the server now; an ask made while one is on its way is sent once that one is answered.</summary>
    public void Refresh()
    {
        var client = BackendSettings.Client;
        if (!client.IsLoggedIn) return;
        if (m_Asking)
        {
            m_AskAgain = true;
            return;
        }
        m_Asking = true;
        client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = BackendVocabulary.GetPendingPoints }, OnAnswer, OnFailure);
    }

    /// <summary>Asks again when the wait is over while credits are pending.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (Count <= 0 || m_Asking) return;
        m_Wait -= unscaledDeltaTime;
        if (m_Wait <= 0) Refresh();
    }

    private void OnAnswer(ExecuteFunctionResult result)
    {
        m_Asking = false;
        var reply = ResponseData.Read(result.FunctionResultJson);
        if (reply.type != BackendVocabulary.GetPendingPoints || !int.TryParse(reply.data, NumberStyles.None, CultureInfo.InvariantCulture, out var pending))
        {
            Log.Warning("The server's count of pending credits was unreadable.");
            WaitLonger();
            return;
        }
        var before = Count;
        Count = pending;
        if (pending == before) WaitLonger();
        else StartWaiting(FirstPoll);
        if (m_AskAgain)
        {
            m_AskAgain = false;
            Refresh();
        }
        if (pending < before) Settled?.Invoke();
    }

    private void OnFailure(BackendError error)
    {
        m_Asking = false;
        m_AskAgain = false;
        Log.Warning("The pending credits could not be counted: " + error.GenerateErrorReport());
        WaitLonger();
    }

    private void WaitLonger() => StartWaiting(Math.Min(m_Interval * 2f, LongestPoll));

    private void StartWaiting(float interval)
    {
        m_Interval = interval;
        m_Wait = interval;
    }
}
