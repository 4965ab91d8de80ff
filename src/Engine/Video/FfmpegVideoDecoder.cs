/*
 * Decodes a video by running two outside programs and reading their pipes. Opening checks that
 * both programs and the file exist, then asks ffprobe for the picture size and frame rate, unless
 * the caller already knows them. It then starts ffmpeg and wraps the process in a stream whose
 * reads cut its raw output into frames. The stream owns that process: a decoding thread reads from
 * it, while disposing it, possibly from another thread, kills the process and so ends a blocked
 * read.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Decodes with the ffmpeg programs: ffprobe reads the picture size and frame rate, then ffmpeg writes
/// raw RGBA frames to a pipe that <see cref="IVideoStream.ReadFrame"/> reads straight into the caller's
/// buffer. A process pipe keeps the per-frame path free of allocations and of any wrapper library.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private readonly string _ffmpeg;
    private readonly string _ffprobe;
    private readonly Lazy<string?> _missing;

    /// <param name="ffmpeg">The ffmpeg program: a name looked up on PATH or a full path.</param>
    /// <param name="ffprobe">The ffprobe program, likewise.</param>
    public FfmpegVideoDecoder(string ffmpeg = "ffmpeg", string ffprobe = "ffprobe")
    {
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
        // The search runs once, on first use, and its answer is kept for the life of this decoder.
        // With both programs absent, only ffmpeg is named.
        _missing = new Lazy<string?>(() => FindProgram(_ffmpeg) is null ? _ffmpeg : FindProgram(_ffprobe) is null ? _ffprobe : null);
    }

    public bool IsAvailable => _missing.Value is null;

    public string UnavailableReason => _missing.Value is { } program
        ? $"video playback needs ffmpeg, and '{program}' was not found (install Debian's ffmpeg package)"
        : string.Empty;

    public IVideoStream Open(string path, VideoFormat? known = null)
    {
        if (!IsAvailable) throw new InvalidOperationException(UnavailableReason);
        if (!File.Exists(path)) throw new FileNotFoundException($"The video file {path} does not exist.", path);
        var format = known ?? Probe(path);
        // Both programs pick the first video stream, so the probed size fits the frames; rgba
        // gives the four bytes per pixel that FrameBytes counts. Standard input is not redirected,
        // so -nostdin keeps ffmpeg from reading the host's own.
        return new FfmpegVideoStream(Start(_ffmpeg, "-v", "error", "-nostdin", "-i", path, "-map", "0:v:0", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"),
            format, path);
    }

    private VideoFormat Probe(string path)
    {
        using var probe = Start(_ffprobe, "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate",
            "-of", "default=noprint_wrappers=1", path);
        // Both pipes must be drained together: ffprobe would block on a full error pipe while the
        // next line waits for its output to end.
        var errors = probe.StandardError.ReadToEndAsync();
        var output = probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        var fields = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('=', 2)).Where(pair => pair.Length == 2).ToDictionary(pair => pair[0], pair => pair[1]);
        if (probe.ExitCode != 0 || !fields.TryGetValue("width", out var width) || !fields.TryGetValue("height", out var height)
            || !int.TryParse(width, CultureInfo.InvariantCulture, out var w) || !int.TryParse(height, CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0)
        {
            var reason = errors.Result.Trim();
            throw new InvalidDataException($"{path} holds no readable video{(reason.Length > 0 ? ": " + FirstLine(reason) : "")}.");
        }
        return new VideoFormat(w, h, ParseRate(fields.GetValueOrDefault("r_frame_rate")));
    }

    /// <summary>"30000/1001" or "30" as frames per second; 30 when ffprobe gives nothing usable.</summary>
    internal static double ParseRate(string? rate)
    {
        const double fallback = 30.0;
        if (string.IsNullOrWhiteSpace(rate)) return fallback;
        var parts = rate.Split('/');
        if (!double.TryParse(parts[0], CultureInfo.InvariantCulture, out var numerator)) return fallback;
        var denominator = 1.0;
        if (parts.Length == 2 && !double.TryParse(parts[1], CultureInfo.InvariantCulture, out denominator)) return fallback;
        // "30000/1001" gives about 29.97. "0/0" gives NaN and "30/0" infinity, which the check
        // below turns into 30.
        var fps = numerator / denominator;
        return double.IsFinite(fps) && fps > 0 ? fps : fallback;
    }

    private static Process Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        // Passed one by one, a path with spaces stays a single argument without quoting.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            return Process.Start(start) ?? throw new IOException($"{program} could not be started.");
        }
        catch (Win32Exception exception)
        {
            // Rethrown as an IOException, which callers of Open are told to expect.
            throw new IOException($"{program} could not be started: {exception.Message}", exception);
        }
    }

    private static string? FindProgram(string program)
    {
        // A name with a folder in it is checked as it stands; a bare name is looked for in the
        // PATH folders, and the first match wins.
        if (Path.IsPathRooted(program) || program.Contains(Path.DirectorySeparatorChar)) return File.Exists(program) ? program : null;
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return folders.Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();

    private sealed class FfmpegVideoStream : IVideoStream
    {
        private readonly Process _process;
        private readonly Stream _frames;
        private readonly string _path;
        private readonly Lock _errorLock = new();
        private string _lastError = string.Empty;
        private long _framesRead;
        private int _disposed;

        public FfmpegVideoStream(Process process, VideoFormat format, string path)
        {
            _process = process;
            // The raw stream below the text reader, since decoding pixels as text would corrupt
            // them.
            _frames = process.StandardOutput.BaseStream;
            _path = path;
            Format = format;
            // Reading errors all along keeps ffmpeg from blocking on a full pipe. The handler runs
            // on another thread than ReadFrame, hence the lock, and only the latest non-blank line
            // is kept.
            process.ErrorDataReceived += (_, line) =>
            {
                if (string.IsNullOrWhiteSpace(line.Data)) return;
                lock (_errorLock) _lastError = line.Data.Trim();
            };
            process.BeginErrorReadLine();
        }

        public VideoFormat Format { get; }

        public bool ReadFrame(Span<byte> rgba)
        {
            int read;
            try
            {
                // A pipe hands over arbitrary pieces, so this gathers a whole frame, 8,294,400
                // bytes at 1920x1080. Fewer bytes mean the output has ended, and a partial frame
                // is dropped.
                read = _frames.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false);
            }
            catch (ObjectDisposedException)
            {
                return false;
            }
            if (read == rgba.Length)
            {
                _framesRead++;
                return true;
            }
            // An end before the first frame is a failure, unless Dispose caused it by killing the
            // process.
            if (_framesRead == 0 && Volatile.Read(ref _disposed) == 0)
            {
                // Without a timeout this also waits for the error lines still on their way, so the
                // reason is complete.
                _process.WaitForExit();
                string reason;
                lock (_errorLock) reason = _lastError;
                throw new InvalidDataException($"{_path} gave no frame{(reason.Length > 0 ? ": " + reason : "")}.");
            }
            return false;
        }

        public void Dispose()
        {
            // Only the first call gets through. The flag is set before the kill, so a reader woken
            // by it sees a disposal and not a broken file.
            if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
            try
            {
                if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended by itself in the meantime.
            }
            _process.Dispose();
        }
    }
}
