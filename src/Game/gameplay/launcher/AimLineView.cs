using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Draws the aim line along the path a release now would send the box on, as the launch itself would
/// play it out (<see cref="ThrowForecast"/>). A rope too long to launch draws no line. Its buffers are made with the
/// rope, and what the forecast steps with goes back to the world's rope pool with it.
/// </summary>
public class AimLineView : Behaviour
{
    private readonly ThrowForecast _forecast = new();
    private Vector3[] _path = new Vector3[ThrowForecast.PathLength(Time.FixedDeltaTime)];

    protected override void OnDestroy() => _forecast.Release();

    protected override void LateUpdate()
    {
        var game = Singleton<GameManager>.Instance!;
        if (GetComponent<DragLine>()?.lr is not { Enabled: true } line || DeliveryController.LiveRope(game) is not { } rope) return;
        if (game.CurrentDeliveryBox?.GetComponent<DeliveryController>() is not { } box) return;
        // While game time stands still (the pause panel, an advert) the line drawn last stays.
        if (!Time.Ahead().Moves) return;
        var length = ThrowForecast.PathLength(Time.FixedDeltaTime);
        if (_path.Length != length) _path = new Vector3[length];
        line.SetPositions(_path.AsSpan(0, _forecast.Predict(rope, box, _path)));
    }
}
