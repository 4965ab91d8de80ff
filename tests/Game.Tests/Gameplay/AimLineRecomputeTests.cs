using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class AimLineRecomputeTests
{
    private const int HeldFrames = 150;

    // Pressed beside the box, dragged to a spot and held there, then moved on twice. Every frame the line shows either a
    // path it showed before or exactly the forecast a fresh look-ahead makes then; once the rope has taken up its
    // tension the held pin's line shows paths already made (held at its tension the rope swings between two states, each
    // with its own), but for a new one now and then when the swing itself moves by a change (here at most once a spot,
    // where a forecast every frame made 75); each move of the pin brings a new one in its frame.
    [Fact]
    public void The_aim_line_is_forecast_again_when_the_pin_moves_and_stays_while_it_is_held_still()
    {
        using var run = new GameplayRun(0);
        Assert.True(new ThrowDriver(run.Host).WaitUntilReady());
        var box = run.Box.Transform.Position;
        var input = run.Host.Input;
        input.PressPointer(GameplayRun.Screen(box + new Vector3(-1.7f, 0.2f, 0f)));
        run.Host.Step();
        var fresh = new ThrowForecast();
        var shown = new List<Vector3[]>();
        int madeWhileSettled = 0, madeOnMove = 0;
        Vector2[] spots = [new(1.5f, -0.3f), new(1.3f, -0.4f), new(1.3f, -0.1f)];
        foreach (var spot in spots)
        {
            input.MovePointer(GameplayRun.Screen(box + new Vector3(spot, 0f)));
            for (var frame = 0; frame < HeldFrames; frame++)
            {
                run.Host.Step();
                Assert.True(run.Game.CanGrab, "the box left the hands while the pin was held");
                var line = Line(run);
                if (shown.Any(path => path.SequenceEqual(line))) continue;
                Assert.Equal(Forecast(run, fresh), line);
                shown.Add(line);
                if (frame == 0) madeOnMove++;
                // Two seconds in, the rope has long taken up its tension.
                if (frame >= HeldFrames / 2) madeWhileSettled++;
            }
        }
        fresh.Release();
        Assert.Equal(spots.Length, madeOnMove);
        Assert.InRange(madeWhileSettled, 0, spots.Length);
    }

    private static readonly ForecastKey Drawn = new(
        new Vector3(-1.7f, 1.35f, 0f), new Vector3(1.58f, 0.82f, 0f), new Vector3(0f, 1.15f, 0f), Quaternion.Identity,
        DragPower: -0.07f, MinStrain: 5.5f, MaxStrain: 6f, Length: 3.465f, RestLength: 0.577f, FrameSeconds: 1f / 60f, StepSeconds: 1f / 60f);

    // A key against the one the line was drawn with: the rope's length may wander within its tolerance and its rest
    // length within a tenth of a change of the tension keeping (at 60 frames a second a change is 0.025, the step between
    // the two states of the swing); anything else that moves at all brings a new forecast.
    public static TheoryData<string, ForecastKey, bool> Keys => new()
    {
        { "the same", Drawn, true },
        { "length within its tolerance", Drawn with { Length = Drawn.Length - 0.0045f }, true },
        { "length past its tolerance", Drawn with { Length = Drawn.Length + 0.0055f }, false },
        { "rest length a twentieth of a change longer", Drawn with { RestLength = Drawn.RestLength + 0.00125f }, true },
        { "rest length a fifth of a change shorter", Drawn with { RestLength = Drawn.RestLength - 0.005f }, false },
        { "the swing's other state", Drawn with { RestLength = Drawn.RestLength + 0.025f }, false },
        { "start pin", Drawn with { StartPin = Drawn.StartPin + new Vector3(0f, 1e-5f, 0f) }, false },
        { "end pin", Drawn with { EndPin = Drawn.EndPin + new Vector3(1e-5f, 0f, 0f) }, false },
        { "box position", Drawn with { BoxPosition = Drawn.BoxPosition + new Vector3(0f, -1e-5f, 0f) }, false },
        { "box rotation", Drawn with { BoxRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.001f) }, false },
        { "aim marker", Drawn with { DragPower = -0.06f }, false },
        { "thresholds raised", Drawn with { MinStrain = 6.5f, MaxStrain = 7f }, false },
        { "a frame of two steps", Drawn with { FrameSeconds = 2f / 60f }, false },
        { "another step", Drawn with { StepSeconds = 1f / 120f }, false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_forecast_stands_while_only_the_rope_s_lengths_wander_within_their_tolerances(string change, ForecastKey now, bool stands) =>
        Assert.True(Drawn.Matches(now) == stands, $"{change}: expected the forecast {(stands ? "to stand" : "to be made again")}");

    private static Vector3[] Line(GameplayRun run)
    {
        var rope = (CursorController)run.Game.CurrentRopeController!;
        var line = DeliveryController.AimLine(rope);
        Assert.True(line is { Enabled: true }, "no aim line while the pin is held");
        return line.Positions.ToArray();
    }

    private static Vector3[] Forecast(GameplayRun run, ThrowForecast forecast)
    {
        var path = new Vector3[ThrowForecast.PathLength(Time.FixedDeltaTime)];
        var count = forecast.Predict((CursorController)run.Game.CurrentRopeController!, run.Box, path);
        return path[..count];
    }
}
