using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class DragLimitTests
{
    // Offsets of the pointer from the held box while the pin is dragged, and whether the band stops the pin there.
    public static TheoryData<float, float, bool> Drags => new()
    {
        { 0.8f, -0.3f, false },
        { 2.6f, -0.3f, true }, // past the side of the band
        { 0.8f, -1.6f, true }, // below it
        { -0.6f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_drag_pin_shows_when_the_band_holds_it_back_and_looks_as_before_once_it_is_free(float x, float y, bool atLimit)
    {
        using var run = new GameplayRun(0);
        Assert.True(new ThrowDriver(run.Host).WaitUntilReady());
        var box = run.Box.Transform.Position;
        var input = run.Host.Input;
        input.PressPointer(GameplayRun.Screen(box + new Vector3(-1f, 0.2f, 0f)));
        run.Host.RunFrames(3);
        var pin = EngineObject.FindFirstObjectByType<Dragable1>()!;
        var look = pin.GetComponent<MeshRenderer>()!;
        var free = look.Material.Color;

        input.MovePointer(GameplayRun.Screen(box + new Vector3(x, y, 0f)));
        run.Host.RunFrames(5);
        Assert.Equal(atLimit, pin.AtLimit);
        Assert.Equal(atLimit, look.Material.Color != free);

        input.MovePointer(GameplayRun.Screen(box + new Vector3(0.5f, -0.2f, 0f)));
        run.Host.RunFrames(5);
        Assert.False(pin.AtLimit);
        Assert.Equal(free, look.Material.Color);
    }
}
