/*
 * Presses beside the held box in a headless run of level 0, drags the pointer to a given offset
 * and checks how the pin responds to the band's edge. Both theories share the Drags rows, whose
 * flag says whether the pin should end at its limit. One compares colours and then drags back
 * inside; the other counts sounds and compares scales while the pointer stays put.
 */
using System.Numerics;
using Engine;
using Game.Tests.Audio;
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
        // Taken right after the press, before the drag, as the baseline that both colour
        // comparisons below rest on.
        var free = look.Material.Color;

        input.MovePointer(GameplayRun.Screen(box + new Vector3(x, y, 0f)));
        run.Host.RunFrames(5);
        Assert.Equal(atLimit, pin.AtLimit);
        Assert.Equal(atLimit, look.Material.Color != free);

        // For a row such as (2.6, -0.3) this takes the pin from held back to free within the same
        // drag, with no release between.
        input.MovePointer(GameplayRun.Screen(box + new Vector3(0.5f, -0.2f, 0f)));
        run.Host.RunFrames(5);
        Assert.False(pin.AtLimit);
        Assert.Equal(free, look.Material.Color);
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void Reaching_the_band_ticks_once_and_flashes_the_pin_for_a_moment(float x, float y, bool atLimit)
    {
        using var heard = new HeardSounds();
        using var run = new GameplayRun(0);
        Assert.True(new ThrowDriver(run.Host).WaitUntilReady());
        var box = run.Box.Transform.Position;
        var input = run.Host.Input;
        input.PressPointer(GameplayRun.Screen(box + new Vector3(-1f, 0.2f, 0f)));
        run.Host.RunFrames(3);
        var pin = EngineObject.FindFirstObjectByType<Dragable1>()!;
        var resting = pin.Transform.LocalScale;
        // Drops what the level start and the press played, so the count below covers only the
        // drag.
        heard.Clear();

        input.MovePointer(GameplayRun.Screen(box + new Vector3(x, y, 0f)));
        run.Host.RunFrames(3);
        var flash = pin.Transform.LocalScale.X;
        Assert.Equal(atLimit, pin.LimitCueShowing);
        run.Host.RunFrames(20);

        var tick = SoundLibrary.FileName(eSFX.WheelTick);
        // The pointer rests past the band for 23 frames, so a tick repeated while the pin is held
        // there would fail the count of one.
        Assert.Equal(atLimit ? 1 : 0, heard.Names.Count(name => name == tick));
        Assert.False(pin.LimitCueShowing);
        Assert.Equal(atLimit, pin.AtLimit);
        // The flash swells the pin past its look at the band, and settles back to that look.
        if (atLimit) Assert.True(flash > pin.Transform.LocalScale.X && pin.Transform.LocalScale.X > resting.X, $"{flash} then {pin.Transform.LocalScale.X}");
        else Assert.Equal(resting, pin.Transform.LocalScale);
    }
}
