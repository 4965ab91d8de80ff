using Engine;

namespace VelmoraSDKSlim;

/// <summary>The cross-platform vibration package's operations the haptic manager uses.</summary>
public interface IVibrationBackend
{
    bool RunsOnIos { get; }
    void InitializeEngine();
    void ReleaseEngine();
    void Haptic(HapticTypes type, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices);
}

/// <summary>The feedback package's operations the haptic manager uses.</summary>
public interface IHapticFeedbackBackend
{
    /// <summary>Whether the device has anything to vibrate; the settings screen offers the switch only then.</summary>
    bool CanVibrate { get; }

    void Selection();
    void Success();
    void Warning();
    void Failure();
    void LightImpact();
    void MediumImpact();
    void HeavyImpact();
    void Default();
}

/// <summary>A desktop has no haptics: requests are reported at debug log level and nothing is felt.</summary>
public sealed class DesktopHaptics : IVibrationBackend, IHapticFeedbackBackend
{
    public static readonly DesktopHaptics Instance = new();

    public bool RunsOnIos => false;

    public bool CanVibrate => false;

    public void InitializeEngine() => Report("initialise the haptics engine");
    public void ReleaseEngine() => Report("release the haptics engine");
    public void Haptic(HapticTypes type, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices) => Report(type.ToString());
    public void Selection() => Report("selection");
    public void Success() => Report("success");
    public void Warning() => Report("warning");
    public void Failure() => Report("failure");
    public void LightImpact() => Report("light impact");
    public void MediumImpact() => Report("medium impact");
    public void HeavyImpact() => Report("heavy impact");
    public void Default() => Report("default");

    private static void Report(string feedback) => Log.Debug($"haptics: no device for '{feedback}'");
}
