using Engine;

namespace RopeDelivery;

/// <summary>Switches the game to a quarter of normal speed and back.</summary>
public class SlowmoToggler : Behaviour
{
    public void Slowmo(bool slowmo) => Time.TimeScale = slowmo ? 0.25f : 1f;
}
