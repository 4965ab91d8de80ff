using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Draws the aim line along the path a release now would send the box on, as the launch itself would
/// play it out (<see cref="ThrowForecast"/>). A rope too long to launch draws no line. Its buffers are made with the
/// rope, and what the forecast steps with goes back to the world's rope pool with it. The forecast is made again only
/// when what decides it has changed since the line was drawn (<see cref="ForecastKey"/>); until then the line stays.
/// </summary>
public class AimLineView : Behaviour
{
    private readonly ThrowForecast _forecast = new();
    private Vector3[] _path = new Vector3[ThrowForecast.PathLength(Time.FixedDeltaTime)];
    private ForecastKey? _drawn;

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
        if (key is { } now && _drawn is { } drawn && drawn.Matches(now)) return;
        _drawn = key;
        var length = ThrowForecast.PathLength(Time.FixedDeltaTime);
        if (_path.Length != length) _path = new Vector3[length];
        line.SetPositions(_path.AsSpan(0, _forecast.Predict(rope, box, _path)));
    }
}
