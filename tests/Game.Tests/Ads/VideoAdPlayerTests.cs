/*
 * Tests two components that put a video file in the data folder and hand it to a VideoPlayer:
 * VideoAdPlayer downloads it, VideoAdPlayerChunks decodes it from embedded text and can also split
 * text into part files. Build makes the small object tree they expect. Downloads finish in real
 * time on another thread, so a test steps a frame to send the request, calls WaitForReply, then
 * steps again to let the component handle the answer.
 */
using System.Diagnostics;
using Engine;
using Game.Tests.Framework;
using Game.Tests.Rewards;
using RopeDelivery;

namespace Game.Tests.Ads;

public sealed class VideoAdPlayerTests
{
    /// <summary>
    /// Real time, not game time: it limits the waits for the web reply and for the decoder.
    /// </summary>
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(20);

    private static bool CanDecode => new FfmpegVideoDecoder().IsAvailable;

    /// <summary>
    /// Playback needs ffmpeg, so the test is skipped, not failed, on a machine without it.
    /// </summary>
    [SkippableFact]
    public async Task The_backend_video_is_fetched_written_and_played_again_and_again()
    {
        Skip.IfNot(CanDecode, "ffmpeg is not installed.");
        await using var backend = await LoopbackBackend.StartAsync();
        BackendSettings.BaseUrl = backend.BaseAddress.ToString();
        VideoAdPlayer? ad = null;
        using var scene = new FrameworkScene(extra: () => ad = Build<VideoAdPlayer>());
        var player = ad!.VideoPlayer!;

        scene.Host.Step();
        WaitForReply(scene.Host);
        scene.Host.Step();
        var written = Path.Combine(scene.DataFolder, VideoAdPlayer.k_AdName);
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "promo", "video-ad.mp4")), File.ReadAllBytes(written));
        Assert.Equal("file://" + scene.DataFolder + "/" + VideoAdPlayer.k_AdName, player.Url);

        // Prepared in one frame, started in the next.
        Assert.True(player.WaitForDecoder(ReplyTimeout));
        scene.Host.RunFrames(2);
        Assert.True(player.IsPlaying);
        Assert.True(ad.Transform.GetChild(0).GameObject.ActiveSelf);

        // The clip ends and is started again from its first frames: the frame count falls back.
        long last = 0, restartedAt = -1;
        // Gives up after 720 frames. If the clip never starts again, restartedAt stays at -1 and
        // the assertion below fails.
        for (var frame = 0; frame < 60 * 12 && restartedAt < 0; frame++)
        {
            // Waiting for the decoder before each step keeps the frame count independent of how
            // fast the machine decodes.
            Assert.True(player.WaitForDecoder(ReplyTimeout));
            scene.Host.Step();
            if (player.Frame < last) restartedAt = last;
            last = player.Frame;
        }
        // The last frame number seen before the count fell back is 210, so the clip played through
        // before restarting.
        Assert.Equal(7 * 30, restartedAt);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_failed_download_leaves_the_player_untouched()
    {
        VideoAdPlayer? ad = null;
        using var scene = new FrameworkScene(extra: () =>
        {
            ad = Build<VideoAdPlayer>();
            // Nothing answers at this loopback address, so the request fails without leaving the
            // machine. The failure is still queued as a reply, which is what WaitForReply waits
            // for.
            ad.VideoAdUrlBase64 = "http://127.0.0.1:9/nothing-listens-here";
        });
        scene.Host.Step();
        WaitForReply(scene.Host);
        scene.Host.RunFrames(3);
        Assert.Equal(string.Empty, ad!.VideoPlayer!.Url);
        Assert.False(File.Exists(Path.Combine(scene.DataFolder, VideoAdPlayer.k_AdName)));
    }

    /// <summary>
    /// Checks only the file and the address, so it runs without ffmpeg.
    /// </summary>
    [Fact]
    public void The_embedded_video_is_written_as_its_own_file_and_prepared()
    {
        VideoAdPlayerChunks? ad = null;
        using var scene = new FrameworkScene(extra: () => ad = Build<VideoAdPlayerChunks>());
        scene.Host.Step();
        var written = Path.Combine(scene.DataFolder, VideoAdPlayerChunks.FileName);
        Assert.Equal(Convert.FromBase64String(ad!.base64video), File.ReadAllBytes(written));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Resources.Root, "Videos", "lucky-spin.mp4")), File.ReadAllBytes(written));
        Assert.Equal("file://" + written, ad.VideoPlayer!.Url);
    }

    /// <summary>
    /// Text length, chunk size and the expected part lengths. 23 by 5 gives four full parts and a
    /// rest of 3. Output stops at five parts, so 31 by 5 drops the last 6 characters, and text
    /// shorter than one chunk writes nothing.
    /// </summary>
    public static TheoryData<int, int, int[]> Chunks => new()
    {
        { 1_404_868, 600_000, [600_000, 600_000, 204_868] },
        { 12, 5, [5, 5, 2] },
        { 23, 5, [5, 5, 5, 5, 3] },
        { 31, 5, [5, 5, 5, 5, 5] },
        { 5, 5, [5] },
        { 4, 5, [] },
        { 0, 5, [] },
    };

    [Theory]
    [MemberData(nameof(Chunks))]
    public void Chunks_hold_the_text_in_order_with_the_shorter_rest_last(int length, int size, int[] expected)
    {
        VideoAdPlayerChunks? ad = null;
        using var scene = new FrameworkScene(extra: () => ad = new GameObject("Chunks").AddComponent<VideoAdPlayerChunks>());
        // The running alphabet makes swapped or shifted parts differ from the source text.
        var text = string.Create(length, 0, (span, _) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)('A' + i % 26);
        });

        ad!.ConvertToStringChunks(text, size);

        // Looks for six names, one more than the five expected at most, so an extra part would be
        // noticed.
        var parts = Enumerable.Range(0, 6).Select(k => Path.Combine(scene.DataFolder, $"part_{k}.txt")).Where(File.Exists).ToList();
        var written = parts.Select(File.ReadAllText).ToList();
        Assert.Equal(expected, written.Select(part => part.Length));
        // A prefix check, because the case of 31 characters is cut short on purpose.
        Assert.StartsWith(string.Concat(written), text);
    }

    /// <summary>
    /// The screen must be added before the player, since the test finds it as child 0.
    /// </summary>
    private static T Build<T>() where T : Behaviour, new()
    {
        // The first child is the screen, shown once the video is ready; the player beside it decodes meanwhile.
        var holder = new GameObject("VideoAd");
        var screen = new GameObject("Screen");
        screen.Transform.SetParent(holder.Transform, worldPositionStays: false);
        screen.SetActive(false);
        var decoder = new GameObject("Player");
        decoder.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var player = decoder.AddComponent<VideoPlayer>();
        var component = holder.AddComponent<T>();
        // Must happen before the first frame, in which the component hands its file to the player.
        // VideoAdPlayer is not given one here.
        if (component is VideoAdPlayerChunks chunks) chunks.VideoPlayer = player;
        return component;
    }

    /// <summary>
    /// Only waits until a reply is queued; the caller has to step the host to run it.
    /// </summary>
    private static void WaitForReply(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        while (host.World.MainThread.Pending == 0)
        {
            if (clock.Elapsed > ReplyTimeout) throw new TimeoutException("The web reply did not arrive.");
            Thread.Sleep(1);
        }
    }
}
