namespace Engine;

/// <summary>The size and frame rate of a video's picture.</summary>
public sealed record VideoFormat(int Width, int Height, double FrameRate)
{
    public int FrameBytes => Width * Height * 4;
}

/// <summary>
/// Turns a video file into frames of 8-bit RGBA (rows from the top). Everything here runs on a
/// decoding thread, never on the main thread: opening may start programs and reading blocks.
/// </summary>
public interface IVideoDecoder
{
    /// <summary>False when the machine lacks what decoding needs; <see cref="UnavailableReason"/> says what.</summary>
    bool IsAvailable { get; }

    string UnavailableReason { get; }

    /// <summary>
    /// Opens the file; throws <see cref="InvalidDataException"/> (or an <see cref="IOException"/>) when it holds no
    /// readable video. <paramref name="known"/>, the format found by an earlier opening, spares reading it again.
    /// </summary>
    IVideoStream Open(string path, VideoFormat? known = null);
}

/// <summary>One pass through a video, frame by frame. <see cref="IDisposable.Dispose"/> may be called from any thread and stops a blocked read.</summary>
public interface IVideoStream : IDisposable
{
    VideoFormat Format { get; }

    /// <summary>Fills <paramref name="rgba"/> (<see cref="VideoFormat.FrameBytes"/> long) with the next frame; false at the end of the video.</summary>
    bool ReadFrame(Span<byte> rgba);
}
