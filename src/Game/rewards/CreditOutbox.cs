using Engine;
using Replays;

namespace RopeDelivery;

/// <summary>
/// The won levels' credits on their way to the server, oldest first, kept in the preferences (written to disk at every
/// change) so that neither a lost connection nor a closed game loses one. Once the game is logged in the oldest is sent
/// as "addPoint" with its recorded play, one at a time, in the order the levels were won: the server verifies a
/// player's credits in that order. Every outcome of a send:
/// - an answer that the server took it ("pending" or "verified"): it leaves the outbox, reported through <see cref="Accepted"/>;
/// - a refusal that sending again would not change (a 4xx but 401, 408 and 429; an answer "refused: ..." or one not
///   successful): it leaves the outbox, reported through <see cref="Refused"/> with the server's code and reason;
/// - no answer, an unreadable one, a time-out, 429, a 5xx (503 when the server's queue is full): it stays first and is
///   sent again after <see cref="Retry"/>'s wait, which honours Retry-After;
/// - a lost session (401): as above, and <see cref="SessionLost"/> asks the game to log in again.
/// The server knows a replay by its identity (the hash of its bytes), so a credit sent again after its answer was lost
/// (the connection dropped, or the game closed before the answer came) lands once.
/// The outbox holds at most <see cref="Capacity"/> credits; when full, <see cref="Add"/> keeps nothing and answers false,
/// and the caller tells the player. A player can play only as many levels offline as they hold attempt tickets, far fewer.
/// </summary>
public sealed class CreditOutbox
{
    public const string PreferencesKey = "creditOutbox";
    public const int Capacity = 32;

    /// <summary>The code <see cref="Refused"/> carries for a credit the server took and then refused.</summary>
    public const string RefusedCode = "refused";

    private const string RefusedPrefix = "refused: ";

    private readonly List<Entry> m_Entries;
    private bool m_Sending;

    public CreditOutbox(RetryBackoff? retry = null)
    {
        Retry = retry ?? new RetryBackoff(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(60));
        m_Entries = Load();
    }

    /// <summary>The server took a credit; its state then, "pending" or "verified".</summary>
    public event Action<string>? Accepted;

    /// <summary>A credit left the outbox refused: the server's error code (or <see cref="RefusedCode"/>) and its reason.</summary>
    public event Action<string, string>? Refused;

    /// <summary>The server no longer knows the session: the credit waits for a new login.</summary>
    public event Action? SessionLost;

    public RetryBackoff Retry { get; }

    /// <summary>Credits not yet answered, the one being sent among them.</summary>
    public int Count => m_Entries.Count;

    /// <summary>The attempt tickets the waiting credits were played under: the server still counts them unused.</summary>
    public IEnumerable<string> AttemptIds
    {
        get
        {
            foreach (var entry in m_Entries)
            {
                if (entry.attempt.Length > 0) yield return entry.attempt;
            }
        }
    }

    /// <summary>Keeps a won level's credit (its replay as standard base64) until the server answers it; false when full.</summary>
    public bool Add(string replay)
    {
        if (m_Entries.Count >= Capacity) return false;
        m_Entries.Add(new Entry { replay = replay, attempt = AttemptOf(replay) });
        Save();
        return true;
    }

    /// <summary>Sends the oldest credit when none is on the way, the game is logged in and no wait is running.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (m_Sending || m_Entries.Count == 0 || !Retry.Due(unscaledDeltaTime)) return;
        var client = BackendSettings.Client;
        if (!client.IsLoggedIn) return;
        var entry = m_Entries[0];
        m_Sending = true;
        client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = BackendVocabulary.AddPoint, FunctionParameter = new { amount = 1, entry.replay } },
            result => OnAnswer(entry, ResponseData.Read(result.FunctionResultJson)), error => OnFailure(entry, error));
    }

    private void OnAnswer(Entry entry, ResponseData reply)
    {
        m_Sending = false;
        if (reply.type != BackendVocabulary.AddPoint)
        {
            // Not the function's answer (a proxy's page, a reply cut short): the credit is sent again.
            Log.Warning("The answer to a level's credit was unreadable; it is sent again.");
            Retry.Fail();
            return;
        }
        Retry.Succeed();
        Remove(entry);
        if (reply.success && reply.data.StartsWith(RefusedPrefix, StringComparison.Ordinal))
            Refused?.Invoke(RefusedCode, reply.data[RefusedPrefix.Length..]);
        else if (reply.success)
            Accepted?.Invoke(reply.data);
        else
            Refused?.Invoke(RefusedCode, reply.data);
    }

    private void OnFailure(Entry entry, BackendError error)
    {
        m_Sending = false;
        if (RetryBackoff.IsTemporary(error))
        {
            var wait = Retry.Fail(error.RetryAfter);
            Log.Warning($"A level's credit was not answered ({error.GenerateErrorReport()}); it is sent again in {wait.TotalSeconds:0.0} s.");
            if (error.HttpStatus == 401) SessionLost?.Invoke();
            return;
        }
        Retry.Succeed();
        Remove(entry);
        Refused?.Invoke(error.Error, error.ErrorMessage);
    }

    private void Remove(Entry entry)
    {
        m_Entries.Remove(entry);
        Save();
    }

    // Written at once rather than at the next periodic flush: a game closed in between must not lose the credit.
    private void Save()
    {
        Preferences.SetString(PreferencesKey, JsonRecords.Write(m_Entries));
        Preferences.Save();
    }

    private static List<Entry> Load()
    {
        var stored = Preferences.GetString(PreferencesKey);
        if (stored.Length == 0) return [];
        if (JsonRecords.TryRead<List<Entry?>>(stored, out var entries, out var error))
            return [.. entries.OfType<Entry>().Where(entry => !string.IsNullOrEmpty(entry.replay))
                .Select(entry => new Entry { replay = entry.replay, attempt = entry.attempt ?? AttemptOf(entry.replay) })];
        // Kept as it is rather than overwritten: what it holds are earned sats, for someone to look at.
        Log.Error($"The waiting credits in the preferences cannot be read ({error}); they stay there untouched and new credits are kept apart.");
        Preferences.SetString(PreferencesKey + ".unreadable", stored);
        return [];
    }

    // The ticket is read from the replay's header; a replay that does not read is sent all the same, and the server says why it refuses it.
    private static string AttemptOf(string replay)
    {
        var bytes = new byte[(replay.Length + 3) / 4 * 3];
        return Convert.TryFromBase64String(replay, bytes, out var length) && ReplayCodec.TryReadHeader(bytes.AsSpan(0, length), out var header, out _)
            ? header.AttemptId
            : string.Empty;
    }

    /// <summary>A waiting credit as the preferences keep it.</summary>
    public sealed class Entry
    {
        public string replay = string.Empty;

        /// <summary>The attempt ticket of the replay, empty when its header does not read.</summary>
        public string attempt = string.Empty;
    }
}
