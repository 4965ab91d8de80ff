/*
 * Checks video decoding and playback, partly byte for byte against frames that a separate ffmpeg
 * process extracts from the same clip. Tests that decode are skipped when ffmpeg is unavailable;
 * the case that tests its absence still runs. Player puts a video player and its target image on
 * one object, and Run steps the host until a condition holds, waiting for the decoder before each
 * step so that frame counts do not depend on decoding speed.
 */
using System.Diagnostics;
using Engine.Tests.Platform;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private static readonly TimeSpan DecodeTimeout = TimeSpan.FromSeconds(20);
    private static readonly string Clip = Path.Combine(AppContext.BaseDirectory, "Videos", "parcel-panic.mp4");

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own host, folder and
    /// log capture, released in Dispose.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    private static bool CanDecode => new FfmpegVideoDecoder().IsAvailable;

    [SkippableFact]
    public void Decoded_frames_change_over_time_and_match_the_frames_ffmpeg_extracts()
    {
        Skip.IfNot(CanDecode, "ffmpeg is not installed.");
        using var stream = new FfmpegVideoDecoder().Open(Clip);
        Assert.Equal(new VideoFormat(360, 640, 30), stream.Format);
        var frames = new List<byte[]>();
        // Reads 91 frames, indices 0 to 90, which is three seconds at 30 frames a second; the
        // stream is read in order, so reaching frame 90 means reading all those before it.
        for (var i = 0; i <= 90; i++)
        {
            // A new buffer each time, since the list keeps the array and reuse would leave all
            // entries showing the last frame.
            var frame = new byte[stream.Format.FrameBytes];
            Assert.True(stream.ReadFrame(frame), $"frame {i}");
            frames.Add(frame);
        }
        foreach (var index in new[] { 0, 45, 90 }) Assert.Equal(Extract(Clip, index), frames[index]);
        Assert.NotEqual(frames[0], frames[45]);
        Assert.NotEqual(frames[45], frames[90]);
    }

    [SkippableFact]
    public void The_player_shows_the_frame_due_at_the_clips_rate_on_unscaled_time()
    {
        Skip.IfNot(CanDecode, "ffmpeg is not installed.");
        var (player, image) = Player();
        player.Clip = Clip;
        player.Play();
        // Game time stands still from here on, so frames can advance on unscaled time alone.
        Time.TimeScale = 0f;
        // 60 game frames a second against a 30-frame clip: frame n of the clip is due at n / 30 s, so
        // after game frame k (at k / 60 s) frames 0 .. k / 2 have been shown.
        for (var frame = 1; frame <= 120; frame++)
        {
            Assert.True(player.WaitForDecoder(DecodeTimeout));
            _host.Step();
            Assert.True(player.IsPlaying);
            // Integer division: game frame 1 gives 1, frame 2 gives 2 and frame 120 gives 61.
            Assert.Equal(frame / 2 + 1, player.Frame);
        }
        Assert.Same(player.Texture, image.Texture);
        // Frame counts the frames shown while Extract takes a zero-based index, so a count of 61
        // means index 60.
        Assert.Equal(Extract(Clip, (int)player.Frame - 1), player.Texture!.Pixels);
    }

    [SkippableFact]
    public void At_the_end_the_player_stops_and_plays_again_from_the_start_or_loops_on()
    {
        Skip.IfNot(CanDecode, "ffmpeg is not installed.");
        var (player, _) = Player();
        player.Clip = Clip;
        player.Play();
        const int clipFrames = 8 * 30;
        var stoppedAfter = Run(player, f => !player.IsPlaying, maxFrames: 1200);
        // The clip's 240 frames last two game frames each, so the end is due at 480, with up to 4
        // steps of slack.
        Assert.InRange(stoppedAfter, 2 * clipFrames, 2 * clipFrames + 4);
        Assert.Equal(0, player.Frame);

        player.IsLooping = true;
        player.Play();
        long highest = 0;
        // Each step first raises the highest count seen, then tests whether the current count has
        // dropped below it, which happens when the clip starts over.
        Run(player, _ => (highest = Math.Max(highest, player.Frame)) > 0 && player.Frame < highest, maxFrames: 1200);
        Assert.True(player.IsPlaying);
        Assert.Equal(clipFrames, highest);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "missing", "does not exist" },
        { "damaged", "holds no readable video" },
        { "no ffmpeg", "was not found" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_clip_that_cannot_play_shows_its_poster_and_says_why_once(string failure, string reason)
    {
        var clip = _folder.File("promo.mp4");
        File.Copy(Path.ChangeExtension(Clip, ".png"), _folder.File("promo.png"));
        // The "missing" case matches neither branch, so no clip file exists, though its poster
        // does. The damaged file is a fixed byte pattern, the same on each run.
        if (failure == "damaged") File.WriteAllBytes(clip, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);
        else if (failure == "no ffmpeg") File.Copy(Clip, clip);
        var decoder = failure == "no ffmpeg" ? new FfmpegVideoDecoder(ffmpeg: "/nonexistent/ffmpeg") : new FfmpegVideoDecoder();
        Skip.IfNot(failure == "no ffmpeg" || decoder.IsAvailable, "ffmpeg is not installed.");

        // The second attempt uses a new player but the same decoder, which lets the log count
        // below tell one line per clip from one line in total.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var (player, image) = Player(decoder);
            player.Clip = clip;
            player.Play();
            Run(player, _ => player.Error is not null, maxFrames: 30);
            Assert.Contains(reason, player.Error);
            Assert.False(player.IsPlaying);
            Assert.Equal(_folder.File("promo.png"), image.Texture?.Path);
        }
        var lines = _log.Lines.Count(l => l.Message.Contains("promo.mp4 cannot play", StringComparison.Ordinal) && l.Message.Contains("poster frame"));
        // Without ffmpeg the line comes once for the whole run, not once per clip.
        Assert.Equal(failure == "no ffmpeg" ? 1 : 2, lines);
    }

    private (VideoPlayer Player, Image Image) Player(IVideoDecoder? decoder = null)
    {
        var screen = new GameObject("Screen");
        var image = screen.AddComponent<Image>();
        var player = screen.AddComponent<VideoPlayer>();
        player.TargetImage = image;
        player.Decoder = decoder;
        return (player, image);
    }

    /// <summary>Steps frames, each once the decoder is ready, until <paramref name="done"/> holds; returns the frames stepped.</summary>
    private int Run(VideoPlayer player, Func<int, bool> done, int maxFrames)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Assert.True(player.WaitForDecoder(DecodeTimeout));
            _host.Step();
            if (done(frame)) return frame;
        }
        // Running out of frames throws, so a condition that is never met cannot pass as a result.
        throw new TimeoutException($"not done after {maxFrames} frames");
    }

    /// <summary>Frame <paramref name="index"/> of the clip as RGBA, extracted by ffmpeg itself.</summary>
    private static byte[] Extract(string clip, int index)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The comma inside eq() is escaped because ffmpeg's filter syntax would otherwise read it
        // as the start of another filter.
        foreach (var argument in new[] { "-v", "error", "-i", clip, "-vf", $"select=eq(n\\,{index})", "-vsync", "0", "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            start.ArgumentList.Add(argument);
        using var ffmpeg = Process.Start(start)!;
        using var bytes = new MemoryStream();
        // Standard error is drained in the background while standard output is copied; if its pipe
        // filled up unread, ffmpeg would block and the copy would never end.
        var errors = ffmpeg.StandardError.ReadToEndAsync();
        ffmpeg.StandardOutput.BaseStream.CopyTo(bytes);
        Assert.True(ffmpeg.WaitForExit(DecodeTimeout), "ffmpeg did not finish");
        Assert.True(ffmpeg.ExitCode == 0, errors.Result);
        return bytes.ToArray();
    }
}
