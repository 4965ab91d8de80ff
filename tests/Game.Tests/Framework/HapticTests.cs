/*
 * Checks which haptic requests HapticManager lets through for each setting of the player's switch
 * and each platform. It has two routes, HapticTypes to the vibration backend and
 * HapticFeedbackTypes to the feedback backend. One Recorder serves as both, so a single list shows
 * the order of calls across the two.
 */
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class HapticTests : IDisposable
{
    /// <summary>
    /// CanVibrate is true throughout, so only the switch and the platform decide what reaches the
    /// list.
    /// </summary>
    private sealed class Recorder(bool ios) : IVibrationBackend, IHapticFeedbackBackend
    {
        public readonly List<string> Calls = [];

        public bool RunsOnIos => ios;
        public bool CanVibrate => true;
        public void InitializeEngine() => Calls.Add("init");
        public void ReleaseEngine() => Calls.Add("release");
        /// <summary>
        /// Writes both boolean arguments into the entry, so the expected text also pins the options
        /// the manager passes on.
        /// </summary>
        public void Haptic(HapticTypes type, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices) =>
            Calls.Add($"vibrate {type} {defaultToRegularVibrate} {allowVibrationOnLegacyDevices}");
        public void Selection() => Calls.Add("selection");
        public void Success() => Calls.Add("success");
        public void Warning() => Calls.Add("warning");
        public void Failure() => Calls.Add("failure");
        public void LightImpact() => Calls.Add("light");
        public void MediumImpact() => Calls.Add("medium");
        public void HeavyImpact() => Calls.Add("heavy");
        public void Default() => Calls.Add("default");
    }

    private FrameworkScene? _scene;

    public void Dispose() => _scene?.Dispose();

    private (HapticManager Manager, Recorder Backend) Start(bool enabled, bool ios)
    {
        var backend = new Recorder(ios);
        HapticManager manager = null!;
        // Runs while the scene is being built, after Managers exists. The backends and the switch
        // are class-wide or scene state that a new world starts afresh, so they are set here,
        // before the HapticManager component is added.
        _scene = new FrameworkScene(extra: () =>
        {
            HapticManager.Vibration = backend;
            HapticManager.Feedback = backend;
            Singleton<Managers>.Instance!.IsHapticEnabled = enabled;
            manager = new GameObject("Haptics").AddComponent<HapticManager>();
        });
        _scene.Host.Step();
        return (manager, backend);
    }

    /// <summary>
    /// With the switch off even the engine's init must not happen. Away from iOS the HapticTypes
    /// request disappears along with init, while the feedback requests still arrive.
    /// </summary>
    [Theory]
    [InlineData(false, true, "")]
    [InlineData(false, false, "")]
    [InlineData(true, false, "medium,default")]
    [InlineData(true, true, "init,vibrate Warning False True,medium,default")]
    public void Feedback_passes_only_through_the_switch_and_the_vibration_package_only_on_ios(bool enabled, bool ios, string expected)
    {
        var (manager, backend) = Start(enabled, ios);
        manager.Haptic(HapticTypes.Warning);
        manager.Haptic(HapticFeedbackTypes.MediumImpact);
        // A bare number cast to the enum must end in Default() rather than throw or be dropped.
        manager.Haptic((HapticFeedbackTypes)9);
        Assert.Equal(expected, string.Join(",", backend.Calls));
    }
}
