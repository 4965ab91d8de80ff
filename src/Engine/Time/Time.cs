namespace Engine;

/// <summary>The current world's clocks (see <see cref="GameClock"/>).</summary>
public static class Time
{
    private static GameClock Clock => World.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float GameTime => Clock.Time;
    public static double GameTimeAsDouble => Clock.TimeAsDouble;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float FixedTime => Clock.FixedTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static int FrameCount => Clock.FrameCount;
    public static bool InFixedStep => Clock.InFixedStep;

    /// <summary>The frames after this one as the clock will run them (see <see cref="GameClock.Ahead"/>).</summary>
    public static ClockAhead Ahead() => Clock.Ahead();
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }

    /// <summary>The device's current local date and time: wall-clock time, unlike everything above.</summary>
    public static DateTime DeviceNow => World.Current.DeviceClock.GetLocalNow().DateTime;

    /// <summary>A moment as the device's local date and time.</summary>
    public static DateTime ToDeviceLocal(DateTimeOffset moment) => TimeZoneInfo.ConvertTime(moment, World.Current.DeviceClock.LocalTimeZone).DateTime;
}
