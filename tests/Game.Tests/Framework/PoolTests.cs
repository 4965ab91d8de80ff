/*
 * Checks how the object pool fills, hands out, takes back and resets its copies, using a single
 * pool type throughout. Each test starts a scene through StartPool with its own configuration,
 * then compares the names, tags and order in the pool's available and active lists. Order matters
 * because a dequeue takes the last available copy, so the way copies are returned decides which
 * one comes out next.
 */
using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class PoolTests : IDisposable
{
    private const ePoolType Kind = ePoolType.PerProject;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The configuration is stored after the component is added, yet the prebaked copies follow it,
    /// so prebaking has to happen once the scene delegate has run that far. The instance is read
    /// only after the load.
    /// </summary>
    private PoolManager StartPool(PoolConfig config)
    {
        SceneManager.Define("Pool", () =>
        {
            var pool = new GameObject("Pool").AddComponent<PoolManager>();
            pool.PoolItemsDefinition[Kind] = config;
        });
        _host.LoadScene("Pool");
        return PoolManager.Instance!;
    }

    /// <summary>
    /// The pool gives copies names of its own, so the tag is what tells a test which template a
    /// copy came from.
    /// </summary>
    private static Template Crate(string name) => new(name, root => root.Tag = name);

    [Fact]
    public void Prebaking_names_the_copies_by_pass_and_dequeues_take_the_last_then_grow_one_by_one()
    {
        var pool = StartPool(new PoolConfig { Prefab = Crate("crate"), InitialQuantity = 3 });
        var holder = pool.Transform.Find("Pool Holder/PerProject")!;
        Assert.Equal(["PerProject Pool 0", "PerProject Pool 1", "PerProject Pool 2"],
            Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GameObject.Name));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(holder.GetChild(i).GameObject.ActiveSelf));

        // Three copies are prebaked and four are requested: numbers 2, 1 and 0 come out, then a
        // new copy is made whose name ends in a space without a number.
        var names = Enumerable.Range(0, 4).Select(_ => pool.Dequeue(Kind)!.Name).ToList();
        Assert.Equal(["PerProject Pool 2", "PerProject Pool 1", "PerProject Pool 0", "PerProject Pool "], names);
        Assert.Equal(4, pool.ActiveObjects[Kind].List.Count);
    }

    [Fact]
    public void A_list_pool_prebakes_each_template_per_pass()
    {
        // The null entry is skipped, so two passes over two templates give four copies. The number
        // in a name is the pass, so A and B share it.
        var pool = StartPool(new PoolConfig { UseList = true, PrefabList = [Crate("A"), null, Crate("B")], InitialQuantity = 2 });
        var copies = pool.AvailableObjects[Kind].List;
        Assert.Equal(["A", "B", "A", "B"], copies.Select(c => c.Tag));
        Assert.Equal(["PerProject Pool 0", "PerProject Pool 0", "PerProject Pool 1", "PerProject Pool 1"], copies.Select(c => c.Name));
    }

    [Fact]
    public void Queueing_twice_keeps_one_entry_and_a_game_reset_returns_copies_last_first()
    {
        var pool = StartPool(new PoolConfig { Prefab = Crate("crate"), InitialQuantity = 2 });
        var first = pool.Dequeue(Kind, new Vector3(3, 4, 0))!;
        var second = pool.Dequeue(Kind)!;
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(3, 4, 0), first.Transform.Position);

        pool.Queue(Kind, second);
        pool.Queue(Kind, second);
        // Both copies were out, so the available list was empty; queueing the same one twice must
        // leave one entry, or two later dequeues could hand out the same object.
        Assert.Single(pool.AvailableObjects[Kind].List);

        var third = pool.Dequeue(Kind)!;
        Assert.Same(second, third);
        // The active list is first, then third. Returning from the end puts first last in the
        // available list, so the next dequeue yields it. A returned copy also loses its position
        // and the number in its name.
        pool.OnCoreLoop_Reset();
        Assert.Empty(pool.ActiveObjects[Kind].List);
        Assert.Equal([third, first], pool.AvailableObjects[Kind].List);
        Assert.False(first.ActiveSelf);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal("PerProject Pool ", first.Name);
        Assert.Same(first, pool.Dequeue(Kind));
    }

    [Fact]
    public void A_game_reset_event_gives_every_copy_back()
    {
        var pool = StartPool(new PoolConfig { Prefab = Crate("crate"), InitialQuantity = 1 });
        pool.Dequeue(Kind);
        SceneManager.Define("Reset", () => { });
        var game = new GameObject("game").AddComponent<GameManager>();
        game.ResetGame();
        Assert.Empty(pool.ActiveObjects[Kind].List);
    }
}
