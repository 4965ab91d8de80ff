using Engine;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class StartSceneTests
{
    [Fact]
    public void The_start_scene_shows_the_splash_then_the_loader_then_switches_to_the_game_keeping_the_advert_owner()
    {
        using var host = new HeadlessHost();
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameScene.Define();
        StartScene.Define();
        host.LoadScene(StartScene.Name);
        host.Step();
        var splash = Singleton<SplashScreenManager>.Instance!;
        Assert.False(splash.IsFinished);

        host.RunSeconds(4.2f);
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);
        Assert.False(GameObject.Find("SplashCanvas")?.ActiveInHierarchy ?? false);
        Assert.True(GameObject.Find("LoaderCanvas")!.ActiveInHierarchy);

        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == GameScene.Name, 2f));
        Assert.True(HomeScreen.instance.IsAlive(), "the advertising owner did not survive the switch");
    }
}
