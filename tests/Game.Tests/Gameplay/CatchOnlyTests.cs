using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class CatchOnlyTests
{
    private const int TopLevel = 9;

    // The last level's catch-only character stands beside the customer. A box that comes to it out of
    // the customer's reach used to stay in its hands for good: nothing could throw it and nothing took it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_caught_by_the_catch_only_character_is_handed_on_or_dropped_and_the_level_goes_on(bool customerBeside)
    {
        using var run = new GameplayRun(TopLevel);
        Assert.True(new ThrowDriver(run.Host).WaitUntilReady());
        var catcher = EngineObject.FindFirstObjectByType<DeliveryMan4>()!;
        if (!customerBeside) catcher.HandOnTarget = null;
        var customer = EngineObject.FindFirstObjectByType<Client>()!.GetComponent<BoxCollider>()!;
        // As far from the customer as its ledge lets it go, where a following catcher ends up.
        var away = MathF.Sign(catcher.Transform.Position.X - customer.Bounds.Center.X);
        catcher.Transform.Position = catcher.Transform.Position with { X = away > 0 ? catcher.StandMaxX : catcher.StandMinX };
        var hold = catcher.DeliveryStartPos!.Transform.Position;
        // Over the catcher's hands on the side away from the customer, outside the customer's volume.
        var drop = hold + new Vector3(away * 0.4f, 0.3f, 0f);
        Assert.False(customer.Bounds.Contains(drop));
        var body = run.Box.Rb!;
        body.IsKinematic = false;
        run.Box.Transform.Position = drop;
        body.Velocity = Vector3.Zero;

        Assert.True(run.Until(() => run.Game.CanHold5 && body.IsKinematic, 2f), "the catch-only character did not catch the box");
        var goesOn = customerBeside
            ? run.Until(() => run.Game.Win, 3f)
            : run.Until(() => ThrowDriver.Ready() || run.Game.Win || run.Game.Lose, 15f);
        Assert.True(goesOn, customerBeside ? "the customer never got the box" : "after the drop the level was neither won, lost nor throwable");
    }
}
