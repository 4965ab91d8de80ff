/*
 * Checks the timing and events of the splash screen and the progress bar of the scene loader.
 * StartSplash builds the overlay the splash manager works on, and TimeWhen runs the host until a
 * condition holds and returns the simulated time that took. The splash has two separate endings: a
 * finished flag that is set first, and a finished event raised later, when the overlay is hidden.
 */
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class SplashAndLoaderTests : IDisposable
{
    /// <summary>
    /// Tolerance for measured times, about 0.033 seconds, because a condition is only noticed on a
    /// whole frame.
    /// </summary>
    private const float TwoFrames = 2f / 60f;

    private FrameworkScene? _scene;

    public void Dispose() => _scene?.Dispose();

    private SplashScreenManager StartSplash(bool show)
    {
        SplashScreenManager splash = null!;
        _scene = new FrameworkScene(extra: () =>
        {
            var holder = new GameObject("Splash");
            // The manager must wake only after its switch is set and the canvas, background and
            // logo are in place. The tests never assign its overlay fields, so it has to find
            // these objects itself.
            holder.SetActive(false);
            splash = holder.AddComponent<SplashScreenManager>();
            splash.ShowSplash = show;
            var canvas = new GameObject("SplashCanvas", typeof(Canvas));
            canvas.Transform.SetParent(holder.Transform);
            var background = new GameObject("SplashBackground", typeof(Image));
            background.Transform.SetParent(canvas.Transform);
            // Starts hidden so the tests can tell whether the manager showed it: it becomes active
            // with the splash on and stays inactive with it off.
            background.SetActive(false);
            new GameObject("SplashLogo", typeof(Image)).Transform.SetParent(background.Transform);
            holder.SetActive(true);
        });
        return splash;
    }

    /// <summary>
    /// Time counts from this call, not from the start of the scene, so consecutive calls measure
    /// consecutive stretches. Fails if the condition does not hold within 10 seconds.
    /// </summary>
    private static float TimeWhen(HeadlessHost host, Func<bool> condition)
    {
        var start = host.World.Clock.Time;
        Assert.True(host.RunUntil(condition, 10f));
        return host.World.Clock.Time - start;
    }

    [Fact]
    public void The_finished_flag_comes_half_way_through_the_background_fade_and_the_overlay_goes_after_it()
    {
        var splash = StartSplash(show: true);
        var started = 0;
        var finished = 0;
        // Subscribing after the scene is built still catches the start event, so it must not be
        // raised during creation.
        splash.OnSplashScreenShownStart += () => started++;
        splash.OnSplashScreenShownFinished += () => finished++;
        Assert.False(splash.IsFinished);
        Assert.True(splash.m_SplashBackground!.GameObject.ActiveSelf);

        var host = _scene!.Host;
        Assert.Equal(3.375f, TimeWhen(host, () => splash.IsFinished), TwoFrames);
        Assert.Equal(1, started);
        Assert.Equal(0, finished);
        Assert.True(splash.m_SplashCanvas!.GameObject.ActiveSelf);

        // The clock restarts at the flag, so the event is due 4.0 - 3.375 = 0.625 seconds later.
        Assert.Equal(4.0f - 3.375f, TimeWhen(host, () => finished > 0), TwoFrames);
        Assert.False(splash.m_SplashCanvas.GameObject.ActiveSelf);
        Assert.Equal(0f, splash.m_SplashLogo!.Alpha, 3);
        host.RunSeconds(1f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_killed_sequence_still_hides_the_overlay_and_reports_the_finish()
    {
        var splash = StartSplash(show: true);
        var finished = 0;
        splash.OnSplashScreenShownFinished += () => finished++;
        _scene!.Host.RunSeconds(1f);
        Tweens.KillAll();
        // No frame runs after the kill, so the clean-up has to happen within KillAll itself.
        Assert.Equal(1, finished);
        Assert.False(splash.m_SplashCanvas!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_splash_off_nothing_runs_and_nothing_is_raised()
    {
        var splash = StartSplash(show: false);
        var raised = 0;
        splash.OnSplashScreenShownStart += () => raised++;
        splash.OnSplashScreenShownFinished += () => raised++;
        _scene!.Host.RunSeconds(5f);
        Assert.True(splash.IsFinished);
        Assert.Equal(0, raised);
        // The canvas is left active here; only the background under it stays hidden.
        Assert.True(splash.m_SplashCanvas!.GameObject.ActiveSelf);
        Assert.False(splash.m_SplashBackground!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_loader_bar_follows_the_work_the_scene_needs_then_fills_after_the_pause_and_switches_scene()
    {
        Slider bar = null!;
        var work = new LoadingWork("backend");
        _scene = new FrameworkScene(extra: () =>
        {
            // The target scene lists this work as something it needs, so the test controls the
            // loading progress through it.
            SceneManager.Define("Game", () => new GameObject("Game Root"), [work]);
            var holder = new GameObject("Loader");
            holder.SetActive(false);
            var loader = holder.AddComponent<Loader>();
            loader.SceneName = "Game";
            bar = new GameObject("Bar").AddComponent<Slider>();
            loader.Slider = bar;
            holder.SetActive(true);
        });
        var host = _scene.Host;
        host.RunSeconds(1f);
        Assert.Equal(0f, bar.Value);

        work.Report(0.5f);
        host.RunSeconds(1f);
        // Half the work shows as 0.5 × 0.9 = 0.45, which leaves the end of the bar for the moment
        // the scene switches.
        Assert.Equal(0.45f, bar.Value, 3);
        Assert.Null(GameObject.Find("Game Root"));

        work.Complete();
        var switchedAfter = TimeWhen(host, () => GameObject.Find("Game Root") is not null);
        // The pause of two seconds counts from the completion of the work, although two seconds
        // had already passed before it; 0.1 seconds is allowed for frames.
        Assert.InRange(switchedAfter, 2f, 2f + 0.1f);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal(1f, bar.Value);
    }
}
