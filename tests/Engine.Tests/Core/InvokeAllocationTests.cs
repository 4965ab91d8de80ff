namespace Engine.Tests.Core;

/// <summary>Asks again every frame for calls that are already on their way, as a customer holding the box does.</summary>
public sealed class Reinvoker : Behaviour
{
    public int Soon;
    public int Later;
    public bool Asking = true;

    public void CallSoon() => Soon++;

    public void CallLater() => Later++;

    protected override void Update()
    {
        if (!Asking) return;
        Invoke(nameof(CallSoon), 0.1f);
        Invoke(nameof(CallLater), 1f);
    }
}

public sealed class InvokeAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public InvokeAllocationTests()
    {
        SceneManager.Define("Reinvoking", () => new GameObject("customer").AddComponent<Reinvoker>());
        _host.LoadScene("Reinvoking");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Delayed_calls_asked_for_every_frame_allocate_nothing_once_their_pool_is_warm()
    {
        var reinvoker = EngineObject.FindFirstObjectByType<Reinvoker>()!;
        // Past the longest delay, so that calls fall due as fast as they are asked for.
        _host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(reinvoker.Soon, 200, 240);
        Assert.InRange(reinvoker.Later, 150, 180);
    }

    [Fact]
    public void A_component_built_later_asks_for_its_calls_without_allocating()
    {
        _host.RunFrames(120);
        // As at a level swap: the old customer leaves, its pending calls go back to the pool, and the next level
        // brings a new customer of the same type.
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<Reinvoker>()!.GameObject);
        var later = new GameObject("next customer").AddComponent<Reinvoker>();
        later.Asking = false;
        _host.RunFrames(1);
        // Its first calls come later, once it is in play (the box arriving, say).
        var before = GC.GetAllocatedBytesForCurrentThread();
        later.Asking = true;
        _host.RunFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(later.Soon, 50, 60);
    }
}
