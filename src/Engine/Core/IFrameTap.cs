namespace Engine;

/// <summary>
/// Watches or drives a world's frames at three fixed points of each one, for a recording of what reached the
/// simulation from outside and for playing such a recording back. Taps run in the order they were added.
/// </summary>
public interface IFrameTap
{
    /// <summary>Before the clocks advance: what sets the frame's length (the time scale) and the screen.</summary>
    void FrameStarting(World world);

    /// <summary>
    /// After the input was read, the physics steps taken and the systems handled the input (the user interface took
    /// its presses), just before the components' frame steps: what the components are about to read.
    /// </summary>
    void StepsStarting(World world);

    /// <summary>After the frame's end: destruction done, the frame complete.</summary>
    void FrameEnded(World world);
}
