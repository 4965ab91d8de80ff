using Engine;

namespace VelmoraSDKSlim;

/// <summary>Haptic kinds of the cross-platform vibration back-end.</summary>
public enum HapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}

/// <summary>Haptic kinds of the feedback back-end.</summary>
public enum HapticFeedbackTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
}

/// <summary>
/// Facade over the device's haptic feedback, gated on the registry's master switch. Every request goes
/// to one of two back-ends: the vibration back-end (used on iOS only) and the feedback back-end.
/// </summary>
public class HapticManager : Behaviour
{
    /// <summary>The back-ends in use; the desktop ones report what they cannot produce at debug level.</summary>
    public static IVibrationBackend Vibration = DesktopHaptics.Instance;
    public static IHapticFeedbackBackend Feedback = DesktopHaptics.Instance;

    static HapticManager()
    {
        StaticState.Register(() =>
        {
            Vibration = DesktopHaptics.Instance;
            Feedback = DesktopHaptics.Instance;
        });
    }

    private static bool Gate => !Managers.IsInstanceNull && Managers.Instance.IsAlive() && Managers.Instance!.IsHapticEnabled;

    protected override void Start()
    {
        if (Gate && Vibration.RunsOnIos) Vibration.InitializeEngine();
    }

    protected override void OnDestroy()
    {
        if (Gate && Vibration.RunsOnIos) Vibration.ReleaseEngine();
    }

    /// <summary>Vibration back-end haptic, iOS only.</summary>
    public void Haptic(HapticTypes type, bool defaultToRegularVibrate = false, bool allowVibrationOnLegacyDevices = true)
    {
        if (Gate && Vibration.RunsOnIos) Vibration.Haptic(type, defaultToRegularVibrate, allowVibrationOnLegacyDevices);
    }

    /// <summary>Feedback back-end haptic; a kind outside the known ones plays the back-end's default feedback.</summary>
    public void Haptic(HapticFeedbackTypes type)
    {
        if (!Gate) return;
        switch (type)
        {
            case HapticFeedbackTypes.Selection: Feedback.Selection(); break;
            case HapticFeedbackTypes.Success: Feedback.Success(); break;
            case HapticFeedbackTypes.Warning: Feedback.Warning(); break;
            case HapticFeedbackTypes.Failure: Feedback.Failure(); break;
            case HapticFeedbackTypes.LightImpact: Feedback.LightImpact(); break;
            case HapticFeedbackTypes.MediumImpact: Feedback.MediumImpact(); break;
            case HapticFeedbackTypes.HeavyImpact: Feedback.HeavyImpact(); break;
            default: Feedback.Default(); break;
        }
    }
}
