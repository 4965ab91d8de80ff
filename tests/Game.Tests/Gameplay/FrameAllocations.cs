using Engine;

namespace Game.Tests.Gameplay;

/// <summary>
/// What a headless world's frames allocate, stepped one at a time: the frames that create game objects (a level or a
/// rope being built) are counted apart from the steady ones, and what a scripted player allocates on its own inside a
/// step (<paramref name="driverBytes"/>, a running total) is measured out.
/// </summary>
internal sealed class FrameAllocations(HeadlessHost host, Func<long>? driverBytes = null)
{
    public long SteadyBytes { get; private set; }

    public int SteadyFrames { get; private set; }

    public int BuildingFrames { get; private set; }

    public void Step()
    {
        var objects = host.World.ObjectsCreated;
        var driver = driverBytes?.Invoke() ?? 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before - ((driverBytes?.Invoke() ?? 0) - driver);
        if (host.World.ObjectsCreated != objects)
        {
            BuildingFrames++;
            return;
        }
        SteadyFrames++;
        SteadyBytes += allocated;
    }
}
