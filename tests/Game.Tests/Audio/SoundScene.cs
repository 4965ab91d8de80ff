using System.Numerics;
using Engine;
using Game.Scenes;
using Game.Tests.Framework;
using RopeDelivery;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;
using VelmoraSDKSlim.SoundManagerV1;

namespace Game.Tests.Audio;

/// <summary>
/// The framework's managers with the gameplay scene's menu layer and sound object, on a data folder
/// that a second run can share (a relaunch).
/// </summary>
public sealed class SoundScene : IDisposable
{
    private readonly FrameworkScene _scene;

    public SoundScene(string folder, bool openWelcome = false)
    {
        _scene = new FrameworkScene(folder, extra: () =>
        {
            new GameObject("Menus").AddComponent<MenuManager>();
            var screens = MenuCanvas.Build(openWelcome);
            SoundObject.Build(new GameObject("SoundHolder").Transform, screens);
        });
    }

    public HeadlessHost Host => _scene.Host;

    public SoundManager Sound => (SoundManager)Singleton<SoundManagerBase>.Instance!;

    public MenuManagerBase Menu => Singleton<MenuManagerBase>.Instance!;

    public Screen_Settings Settings => (Screen_Settings)Menu.MenuScreensRefs!.MenuScreenList[nameof(Screen_Settings)];

    /// <summary>Opens a screen and runs until its opening animation has ended.</summary>
    public void Open(string screen)
    {
        Menu.OpenMenuScreen(screen);
        Assert.True(Host.RunUntil(() => Menu.OpenedScreens.Contains(screen), 2f), $"{screen} did not finish opening");
    }

    /// <summary>Presses and releases the pointer over the centre of <paramref name="target"/>'s rectangle.</summary>
    public void Click(Component target) => Click(Host, target);

    public static void Click(HeadlessHost host, Component target)
    {
        host.Input.PressPointer(WindowCentre(target));
        host.Step();
        host.Input.ReleasePointer();
        host.Step();
    }

    /// <summary>The window point at the centre of a laid-out element: canvas units are world units.</summary>
    public static Vector2 WindowCentre(Component target)
    {
        var rect = target.GetComponent<RectTransform>()!;
        var position = rect.Transform.Position;
        var canvas = target.GameObject.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToWindow(new Vector2(position.X, position.Y) + rect.Rect.Center);
    }

    public void Dispose() => _scene.Dispose();
}
