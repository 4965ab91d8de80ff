namespace Engine;

/// <summary>Feeds the devices' state into the frame's input; the window host and test scripts implement it.</summary>
public interface IInputSource
{
    /// <summary>Called at the start of every frame, after the previous frame's edges were cleared.</summary>
    void Poll(InputFrame frame);
}
