namespace Engine.Raylib;

/// <summary>
/// What the measured frames of a window benchmark allocated, kept apart for the steady frames and for the frames that
/// created game objects (a level or a rope being built), whose allocations are the objects themselves; what a scripted
/// player driving the run allocated is kept apart from both, as no player's frame would allocate it.
/// </summary>
internal struct BenchFigures
{
    public long SteadyFrames;
    public long SteadyBytes;
    public long BuildingFrames;
    public long BuildingBytes;
    public long DriverBytes;

    public readonly long Frames => SteadyFrames + BuildingFrames;

    public readonly long Bytes => SteadyBytes + BuildingBytes;

    public void Add(long bytes, bool createdObjects, long driverBytes = 0)
    {
        DriverBytes += driverBytes;
        if (createdObjects)
        {
            BuildingFrames++;
            BuildingBytes += bytes;
        }
        else
        {
            SteadyFrames++;
            SteadyBytes += bytes;
        }
    }

    public readonly string Describe() =>
        $"{SteadyFrames} steady frames at {PerFrame(SteadyBytes, SteadyFrames):F1} B/frame ({SteadyBytes} B), " +
        $"{BuildingFrames} frames creating objects at {PerFrame(BuildingBytes, BuildingFrames):F0} B/frame ({BuildingBytes} B)";

    public readonly string DescribeDriver() =>
        $"the run's driver allocated {PerFrame(DriverBytes, Frames):F1} B/frame ({DriverBytes} B), counted apart from the frames";

    private static double PerFrame(long bytes, long frames) => frames == 0 ? 0 : bytes / (double)frames;
}
