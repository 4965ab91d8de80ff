using System.Collections;
using System.Globalization;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The once-a-day gate of the cash-out: a target moment one day after the last cash-out, measured on the device
/// clock corrected by the network time, and a line with the time left until then.
/// </summary>
public class DayChecker : Behaviour
{
    public const string TargetDateKey = "TargetDate";
    public const string TimeStartNowKey = "TimeStartNow";
    public const string ReadyText = "*You can Cash Out once in a day.";

    static DayChecker() => StaticState.Register(() => instance = null);

    /// <summary>The gate a successful cash-out starts.</summary>
    public static DayChecker? instance;

    // Designer-set.
    public float dayDurationInSeconds = 86400f;
    public Text? remainingTimeText;

    public DateTime targetDate = DateTime.MinValue;
    public TimeSpan timeOffset = TimeSpan.Zero;
    public bool StartNow;

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(Fetch(showStatus: true));

    protected override void Update()
    {
        if (StartNow) CheckDay();
    }

    /// <summary>The cash-out: the next one becomes possible a day from now.</summary>
    public void SetTime()
    {
        targetDate = GetSynchronizedTime().AddSeconds(dayDurationInSeconds);
        SaveTargetDate();
    }

    public DateTime GetSynchronizedTime() => Time.DeviceNow + timeOffset;

    public void SaveTargetDate()
    {
        Preferences.SetString(TargetDateKey, NetworkClock.ToTimeText(targetDate));
        Preferences.SetInt(TimeStartNowKey, 1);
        Preferences.Save();
        StartCoroutine(CheckAgain());
    }

    public IEnumerator CheckAgain() => Fetch(showStatus: false);

    public void CheckDay()
    {
        var now = GetSynchronizedTime();
        if (now >= targetDate) DayOver();
        else DisplayRemainingTime(targetDate - now);
    }

    /// <summary>The wait is over: the flag is cleared and the line keeps its last text.</summary>
    public void DayOver()
    {
        Preferences.SetInt(TimeStartNowKey, 0);
        StartNow = false;
    }

    /// <summary>Hours, minutes and seconds of the span; whole days are not shown.</summary>
    public void DisplayRemainingTime(TimeSpan remainingTime)
    {
        if (remainingTimeText is null) return;
        remainingTimeText.Content = string.Format(CultureInfo.InvariantCulture, "Next day in: {0:D2}:{1:D2}:{2:D2}",
            remainingTime.Hours, remainingTime.Minutes, remainingTime.Seconds);
    }

    public void ClearRemainingTimeText()
    {
        if (remainingTimeText is not null) remainingTimeText.Content = string.Empty;
    }

    /// <summary>Takes the network offset (a failed fetch keeps the last one), then reloads the target and the running flag.</summary>
    private IEnumerator Fetch(bool showStatus)
    {
        var request = NetworkClock.Request();
        if (request is not null) yield return request;
        if (NetworkClock.TryRead(request, out var networkNow)) timeOffset = networkNow - Time.DeviceNow;
        if (Preferences.HasKey(TargetDateKey) && NetworkClock.TryParseTimeText(Preferences.GetString(TargetDateKey), out var target)) targetDate = target;
        if (Preferences.GetInt(TimeStartNowKey) == 1) StartNow = true;
        else if (showStatus && remainingTimeText is not null) remainingTimeText.Content = ReadyText;
    }
}
