using System.Numerics;
using Engine;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Bench;

/// <summary>
/// The busiest shipped level in the middle of a throw: every character, the obstacles and their
/// tweens running, and the rope placed and stretched by a pin the pointer keeps holding.
/// </summary>
public sealed class ThrowScene : IDisposable
{
    public const int BusiestLevel = 9;

    public ThrowScene()
    {
        Host = AutopilotWorld.Start(BusiestLevel);
        var driver = new ThrowDriver(Host);
        if (!driver.WaitUntilReady()) throw new InvalidOperationException("The level never became ready for a throw.");
        var box = Singleton<GameManager>.Instance!.CurrentDeliveryBox!.Transform.Position;
        Host.Input.PressPointer(Screen(box + new Vector3(-1.7f, 0.2f, 0f)));
        Host.Step();
        Host.Input.MovePointer(Screen(box + new Vector3(1.5f, -0.3f, 0f)));
        // Long enough for the rope to settle and for pools and caches to reach their steady size.
        Host.RunSeconds(2f);
    }

    public HeadlessHost Host { get; }

    private static Vector2 Screen(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public void Dispose() => Host.Dispose();
}
