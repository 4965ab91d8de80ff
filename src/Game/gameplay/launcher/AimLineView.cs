using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Draws the aim line along the path a release now would send the box on, as the launch itself would
/// play it out (<see cref="ThrowForecast"/>). A rope too long to launch draws no line. Its buffers are made with the
/// rope, and what the forecast steps with goes back to the world's rope pool with it. A forecast is made only when what
/// decides it (<see cref="ForecastKey"/>) matches neither of the last two (<see cref="ForecastMemory"/>); otherwise the
/// line shows the one it matches.
/// </summary>
public class AimLineView : Behaviour
{
    private readonly ThrowForecast _forecast = new();
    private readonly ForecastMemory _kept = new(ThrowForecast.PathLength(Time.FixedDeltaTime));

    protected override void OnDestroy() => _forecast.Release();

    protected override void LateUpdate()
    {
        var game = Singleton<GameManager>.Instance!;
        if (GetComponent<DragLine>()?.lr is not { Enabled: true } line || DeliveryController.LiveRope(game) is not { } rope) return;
        if (game.CurrentDeliveryBox?.GetComponent<DeliveryController>() is not { } box) return;
        // While game time stands still (the pause panel, an advert) the line drawn last stays.
        var clock = Time.Ahead();
        if (!clock.Moves) return;
        var key = ForecastKey.Of(rope, box, clock);
        if (key is { } now && _kept.TryRecall(now, out var kept))
        {
            line.SetPositions(kept);
            return;
        }
        var path = _kept.Make(key, ThrowForecast.PathLength(Time.FixedDeltaTime));
        line.SetPositions(_kept.Keep(_forecast.Predict(rope, box, path)));
    }
}
