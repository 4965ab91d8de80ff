/*
 * Boots a host with a scene and a canvas, then turns canvas points into window input. The pointer
 * helpers step the host after queuing their input, so a caller can check the effect as soon as
 * they return.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless world with one empty scene and one canvas, and pointer helpers in canvas units.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int windowWidth = 540, int windowHeight = 960)
    {
        Host = new HeadlessHost(new WorldOptions { ScreenWidth = windowWidth, ScreenHeight = windowHeight });
        // The scene must be defined before it can be loaded by name.
        SceneManager.Define("Empty", () => { });
        Host.LoadScene("Empty");
        Canvas = UiBuilder.Canvas();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public World World => Host.World;

    public Transform Root => Canvas.Transform;

    public Vector2 ToWindow(Vector2 canvasPoint) => Canvas.CanvasToWindow(canvasPoint);

    public void Press(Vector2 canvasPoint)
    {
        Host.Input.PressPointer(ToWindow(canvasPoint));
        Host.Step();
    }

    public void MoveTo(Vector2 canvasPoint)
    {
        Host.Input.MovePointer(ToWindow(canvasPoint));
        Host.Step();
    }

    public void Release()
    {
        Host.Input.ReleasePointer();
        Host.Step();
    }

    public void Click(Vector2 canvasPoint)
    {
        // Press and release fall in separate frames, so a click advances the world by two steps.
        Press(canvasPoint);
        Release();
    }

    public void Dispose() => Host.Dispose();
}
