using Engine;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Tests.Framework;

public sealed class StartSceneTests
{
    [Fact]
    public void The_start_scene_shows_the_splash_then_the_loader_then_switches_to_the_welcome_screen_keeping_the_advert_owner()
    {
        using var host = new HeadlessHost();
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        // The level templates are registered before the start scene loads any settings asset, as the desktop
        // program does once its first frame is on screen.
        GameScene.Define().RegisterNow();
        StartScene.Define();
        host.LoadScene(StartScene.Name);
        host.Step();
        var splash = Singleton<SplashScreenManager>.Instance!;
        Assert.False(splash.IsFinished);

        // Loading is done at once here; the two-second pause is over before the splash is, so the switch waits for it.
        host.RunSeconds(3.9f);
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);
        Assert.True(GameObject.Find("SplashCanvas")!.ActiveInHierarchy);

        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == GameScene.Name, 0.3f));
        Assert.True(HomeScreen.instance.IsAlive(), "the advertising owner did not survive the switch");
        Assert.True(host.RunUntil(() => Singleton<MenuManagerBase>.Instance!.IsScreenOpened(nameof(Screen_Welcome)), 1f));
    }
}
