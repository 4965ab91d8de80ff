using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class ThrowHintTests : IDisposable
{
    private readonly string _folder = TestFolders.New();

    public void Dispose() => TestFolders.Remove(_folder);

    private static ThrowHint Hint => EngineObject.FindFirstObjectByType<ThrowHint>()!;

    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    [Fact]
    public void The_hand_shows_the_throw_over_the_box_on_the_first_level_and_its_throw_delivers_the_box()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        run.Host.Step();
        Assert.True(Hint.Showing);

        // Over a whole showing the hand's point reaches the press beside the box and the end of the drag, at full strength.
        var box = run.Box.Transform.Position;
        var press = CanvasPoint(box + new Vector3(ThrowHint.Shown.Place, 0f));
        var drag = CanvasPoint(box + new Vector3(ThrowHint.Shown.Drag, 0f));
        float nearPress = float.MaxValue, nearDrag = float.MaxValue, strongest = 0f, ring = 0f;
        for (var i = 0; i < Frames(ThrowHint.LoopSeconds); i++)
        {
            run.Host.Step();
            var point = Hint.Hand!.AnchoredPosition;
            nearPress = MathF.Min(nearPress, Vector2.Distance(point, press));
            nearDrag = MathF.Min(nearDrag, Vector2.Distance(point, drag));
            strongest = MathF.Max(strongest, Hint.Looks.Max(look => look.Part.Alpha));
            ring = MathF.Max(ring, Hint.Ring!.Alpha);
        }
        Assert.InRange(nearPress, 0f, 1f);
        Assert.InRange(nearDrag, 0f, 1f);
        Assert.Equal(1f, strongest, 3);
        Assert.True(ring > 0f, "the press never showed");
        Assert.All(Hint.Looks, look => Assert.False(look.Part.RaycastTarget));

        // A newcomer doing as the hand does delivers the first box at once.
        Assert.Equal(ThrowOutcome.Won, driver.Throw(ThrowHint.Shown));
    }

    [Fact]
    public void The_hand_goes_while_the_player_presses_and_throws_and_comes_back_when_the_box_is_back_in_the_hands()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        run.Host.Step();
        Assert.True(Hint.Showing);

        // Too weak to leave the thrower's hands: the box comes back to be thrown again.
        int pressedFrames = 0, flightFrames = 0, shownWhileBusy = 0;
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(0.8f, 0f), new Vector2(0.6f, -0.2f))))
        {
            run.Host.Step();
            var pressed = Input.PointerHeld;
            var flying = !pressed && !TapManager.AwaitsThrow(run.Game);
            if (pressed) pressedFrames++;
            if (flying) flightFrames++;
            if ((pressed || flying) && (Hint.Showing || Hint.Looks.Any(look => look.Part.Alpha > 0f))) shownWhileBusy++;
        }
        Assert.Equal(ThrowOutcome.Held, driver.Outcome);
        Assert.True(pressedFrames > 10 && flightFrames > 10, $"{pressedFrames} frames pressed, {flightFrames} in the throw");
        Assert.Equal(0, shownWhileBusy);

        // Back in the hands, with the screen left alone for a moment: the hand is back.
        Assert.True(run.Until(() => Hint.Showing, ThrowHint.ReturnSeconds + 0.1f), "the hand did not come back");
    }

    [Fact]
    public void After_the_first_delivery_the_hand_never_shows_again_in_this_run_or_the_next()
    {
        using (var run = new GameplayRun(0, _folder))
        {
            var driver = new ThrowDriver(run.Host);
            Assert.True(driver.WaitUntilReady());
            Assert.Equal(ThrowOutcome.Won, driver.Throw(ThrowHint.Shown));
            Assert.True(ThrowHint.FirstDeliveryShown);
            // The first level once more: the test key replays it as a won level would be left.
            run.Storage.CurrentLevel = -1;
            EngineObject.FindFirstObjectByType<LevelManager>()!.Next();
            Assert.True(driver.WaitUntilReady());
            Assert.Equal(0, run.Storage.CurrentLevel);
            Assert.False(WasShown(run));
        }

        using var relaunched = new GameplayRun(0, _folder);
        Assert.True(new ThrowDriver(relaunched.Host).WaitUntilReady());
        Assert.False(WasShown(relaunched));
    }

    [Fact]
    public void Past_the_first_level_the_hand_does_not_show()
    {
        using var run = new GameplayRun(1);
        Assert.True(new ThrowDriver(run.Host).WaitUntilReady());
        Assert.False(WasShown(run));
    }

    // Whether the hand shows at any moment of a showing's length of waiting.
    private static bool WasShown(GameplayRun run)
    {
        for (var i = 0; i < Frames(ThrowHint.ReturnSeconds + ThrowHint.LoopSeconds); i++)
        {
            run.Host.Step();
            if (Hint.Showing || Hint.Looks.Any(look => look.Part.Alpha > 0f)) return true;
        }
        return false;
    }

    private static Vector2 CanvasPoint(Vector3 world)
    {
        var screen = GameplayRun.Screen(world);
        return GameObject.FindWithTag(GameTags.Canvas)!.GetComponent<Canvas>()!.WindowToCanvas(screen);
    }
}
