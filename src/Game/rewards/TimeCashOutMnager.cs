using System.Collections;
using System.Globalization;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The withdraw cool-down on network time. It decides whether the withdraw control can be pressed; once a
/// cool-down has begun it counts down with a shrinking ring and a "Come back in" line until the cool-down has
/// passed or the date has changed. The stored start (a time of day under <see cref="DataName"/>, its day stamp under
/// <see cref="DataName_2"/>) is never cleared, so after the first cool-down every start goes through a time check.
/// </summary>
public class TimeCashOutMnager : Behaviour
{
    public const string StandbyMark = "Standby";
    public const string ReadyText = "*You can withdraw 200 sats in a day.";
    public const string NotReadyText = "Statas: Not ready";
    public const string CheckingText = "Checking the time";

    /// <summary>Seconds between checks while no network time has come in yet.</summary>
    public const float RetrySeconds = 5f;

    static TimeCashOutMnager() => StaticState.Register(() => instance = null);

    public static TimeCashOutMnager? instance;

    // Designer-set.
    public Text? timeLabel;
    public Button? timerButton;
    public Image? _progress;
    public int hours = 24;
    public int minutes;
    public int seconds;
    public string DataName = "CashOutCooldownStart";
    public string DataName_2 = "CashOutCooldownDay";

    public TimeSpan _startTime;
    public TimeSpan _endTime;
    public TimeSpan _remainingTime;
    public double timer;
    public float _value = 1f;
    public bool _timerComplete;
    public bool _timerIsReady;
    public string Timeformat = string.Empty;

    // The whole seconds (or minutes, above a day) last shown, so the line is rebuilt only when it changes.
    private long _shownUnits = -1;

    private static TimeManger? Clock => TimeManger.sharedInstance;

    // Registered when created rather than at the first frame, so a withdrawal reply can always reach it.
    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(Preferences.GetString(DataName)))
        {
            enableButton();
            return;
        }
        disableButton();
        StartCoroutine(CheckTime());
    }

    /// <summary>Begins a cool-down: its start is taken from the time the check fetches.</summary>
    public void rewardClicked()
    {
        Preferences.SetString(DataName, StandbyMark);
        Preferences.Save();
        StartCoroutine(CheckTime());
    }

    public void validateTime() => StartCoroutine(CheckTime());

    public IEnumerator CheckTime()
    {
        disableButton();
        SetLabel(CheckingText);
        if (Clock is { } clock) yield return clock.StartCoroutine(clock.getMyTime());
        updateTime();
    }

    public void updateTime()
    {
        var stored = Preferences.GetString(DataName);
        if (string.IsNullOrEmpty(stored) || Clock is not { } clock)
        {
            enableButton();
            return;
        }
        if (stored == StandbyMark)
        {
            // The start is the time this check waited for; the fetch started here only refreshes the texts for later.
            var startedAt = clock._currentTime;
            clock.StartCoroutine(clock.getMyTime());
            Preferences.SetString(DataName, startedAt);
            Preferences.SetInt(DataName_2, clock.getCurrentDateNow());
            Preferences.Save();
            _configTimerSettings();
            return;
        }
        var storedDay = Preferences.GetInt(DataName_2);
        var today = clock.getCurrentDateNow();
        // A stamp that names no day cannot hold a cool-down back.
        if (!NetworkClock.TryDayOf(storedDay, out var startDay) || !NetworkClock.TryDayOf(today, out var todayDay) || startDay < todayDay)
        {
            enableButton();
            return;
        }
        if (startDay > todayDay)
        {
            // Before any network time the clock reads the year 1, so every stored day looks later: try again
            // rather than stay locked for the whole run. A real later day (a clock set back) stays locked.
            if (clock.serverTime == DateTime.MinValue) Invoke(nameof(validateTime), RetrySeconds);
            return;
        }
        _configTimerSettings();
    }

    public void _configTimerSettings()
    {
        var clock = Clock!;
        if (!NetworkClock.TryParseTimeOfDay(Preferences.GetString(DataName), out _startTime))
        {
            enableButton();
            return;
        }
        // Built from the numbers rather than from their text, so a designer's 24 hours is a day and not a fault.
        _endTime = new TimeSpan(hours, minutes, seconds);
        var now = clock._currentTime;
        clock.StartCoroutine(clock.getMyTime());
        NetworkClock.TryParseTimeOfDay(now, out var nowOfDay);
        var elapsed = nowOfDay - _startTime;
        _remainingTime = _endTime - elapsed;
        timer = _remainingTime.TotalMilliseconds;
        _shownUnits = -1;
        setProgressWhereWeLeftOff();
        if (elapsed >= _endTime)
        {
            _timerComplete = true;
            enableButton();
        }
        else
        {
            _timerComplete = false;
            disableButton();
            _timerIsReady = true;
        }
    }

    public void setProgressWhereWeLeftOff()
    {
        _value = 1f / (float)_endTime.TotalSeconds / (1f / (float)_remainingTime.TotalSeconds);
        if (_progress is not null) _progress.FillAmount = _value;
    }

    protected override void Update()
    {
        if (!_timerIsReady || _timerComplete || string.IsNullOrEmpty(Preferences.GetString(DataName))) return;
        _value -= Time.DeltaTime / (float)_endTime.TotalSeconds;
        if (_progress is not null) _progress.FillAmount = _value;
        timer -= Time.DeltaTime * 1000.0;
        var units = (long)(Math.Max(0.0, timer) / 1000.0);
        if (units != _shownUnits)
        {
            _shownUnits = units;
            SetLabel("Come back in " + GetRemainingTime(timer) + " to more Withdrawal");
        }
        if (_value <= 0f && !_timerComplete)
        {
            StartCoroutine(CheckTime());
            _timerComplete = true;
        }
    }

    public void enableButton()
    {
        if (timerButton is not null) timerButton.Interactable = true;
        SetLabel(ReadyText);
    }

    public void disableButton()
    {
        if (timerButton is not null) timerButton.Interactable = false;
        SetLabel(NotReadyText);
    }

    /// <summary>Milliseconds left as days:hours:minutes above a day, else hours:minutes:seconds; never below zero.</summary>
    public string GetRemainingTime(double x)
    {
        var left = TimeSpan.FromMilliseconds(Math.Max(0.0, x));
        Timeformat = left.Days > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Days, left.Hours, left.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
        return Timeformat;
    }

    /// <summary>Bound to no control: the reward of a cool-down is the withdrawal itself.</summary>
    public void claimReward(int x) { }

    private void SetLabel(string text)
    {
        if (timeLabel is not null) timeLabel.Content = text;
    }
}
