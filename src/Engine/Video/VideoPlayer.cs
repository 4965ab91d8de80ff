namespace Engine;

/// <summary>
/// Plays a video file into an <see cref="Image"/>. The file comes from <see cref="Clip"/> (a path under
/// the resources folder) or <see cref="Url"/> (a "file://" address). <see cref="Prepare"/> starts
/// decoding on a thread of its own into a small ring of frames; the player is prepared once the first
/// frame is waiting. While playing, each frame step shows the frame due at the clip's own frame rate on
/// unscaled time, so a frozen game time or a slow frame never stalls the clip, and a late decoder only
/// holds the picture. At the end of the clip it stops playing and is prepared again from the start:
/// calling <see cref="Play"/> again replays it. Where the video cannot be decoded (no ffmpeg, a damaged
/// or missing file) the image shows the clip's poster frame, the PNG file of the same name, and one
/// line in the log says why.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private static bool s_unavailableLogged;

    private VideoDecodeSession? _session;
    private string? _sessionPath;
    private byte[]? _pixels;
    private bool _playAfterPrepare;
    private double _clock;
    private long _shownInPass;
    private bool _failureHandled;

    static VideoPlayer() => StaticState.Register(() => s_unavailableLogged = false);

    /// <summary>The decoder of players that name none.</summary>
    public static IVideoDecoder DefaultDecoder { get; set; } = new FfmpegVideoDecoder();

    /// <summary>This player's decoder; null uses <see cref="DefaultDecoder"/>.</summary>
    public IVideoDecoder? Decoder { get; set; }

    /// <summary>A video file under the resources folder (or a full path). Setting it clears <see cref="Url"/>; a player that was playing plays the new clip.</summary>
    public string Clip
    {
        get;
        set
        {
            var replay = IsPlaying || _playAfterPrepare;
            field = value ?? string.Empty;
            Url = string.Empty;
            if (replay) Play();
        }
    } = string.Empty;

    /// <summary>A "file://" address of a video file; when set it is played instead of <see cref="Clip"/>.</summary>
    public string Url { get; set; } = string.Empty;

    /// <summary>Starts playing whenever the player is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Plays on from the start at the end of the clip instead of stopping.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Where the frames (or the poster) are shown.</summary>
    public Image? TargetImage { get; set; }

    /// <summary>The frames' texture; null until the first frame.</summary>
    public Texture2D? Texture { get; private set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Frames shown so far in the current pass through the clip.</summary>
    public long Frame => _shownInPass;

    public VideoFormat? Format => _session?.Format;

    /// <summary>Why this player cannot play its video; null while it can.</summary>
    public string? Error { get; private set; }

    /// <summary>The video file this player would decode, or null when neither <see cref="Clip"/> nor <see cref="Url"/> names one.</summary>
    public string? SourcePath
    {
        get
        {
            if (Url.Length > 0)
                return Uri.TryCreate(Url, UriKind.Absolute, out var address) && address.IsFile ? address.LocalPath : null;
            return Clip.Length > 0 ? Path.GetFullPath(Path.Combine(Resources.Root, Clip)) : null;
        }
    }

    /// <summary>Starts decoding the current source; nothing when the same source is already being decoded.</summary>
    public void Prepare()
    {
        var path = SourcePath;
        if (path is null)
        {
            Fail(Url.Length > 0 ? $"only file addresses can be played, not \"{Url}\"" : "no clip or address is set", null, logOnce: false);
            return;
        }
        if (_session is not null && _sessionPath == path && Error is null) return;
        StopSession();
        Error = null;
        _failureHandled = false;
        var decoder = Decoder ?? DefaultDecoder;
        if (!decoder.IsAvailable)
        {
            Fail(decoder.UnavailableReason, path, logOnce: true);
            return;
        }
        _sessionPath = path;
        _session = new VideoDecodeSession(decoder, path);
    }

    /// <summary>Plays from the current position, preparing first when needed.</summary>
    public void Play()
    {
        if (_session is null || _sessionPath != SourcePath) Prepare();
        if (Error is not null) return;
        if (IsPrepared) IsPlaying = true;
        else _playAfterPrepare = true;
    }

    /// <summary>Stops playback and decoding; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        StopSession();
        _playAfterPrepare = false;
    }

    /// <summary>
    /// Blocks until the decoder has a frame waiting or has finished, at most <paramref name="timeout"/>.
    /// Hosts that step frames faster than real time (the headless host) call it so that a frame step
    /// sees the same frames on every run; false when the time ran out.
    /// </summary>
    public bool WaitForDecoder(TimeSpan timeout) => _session?.WaitForFrame(timeout) ?? true;

    protected override void Update()
    {
        if (_session is not { } session) return;
        var error = session.Error;
        if (error is not null || (session.Finished && session.PassLength == 0 && session.Ring is not { Count: > 0 } && !IsPrepared))
        {
            if (!_failureHandled) Fail(error ?? "the file holds no frame", _sessionPath, logOnce: false);
            return;
        }
        if (session.Ring is not { } ring || session.Format is not { } format) return;
        if (!IsPrepared)
        {
            if (ring.Count == 0) return;
            IsPrepared = true;
            if (_playAfterPrepare) IsPlaying = true;
            _playAfterPrepare = false;
        }
        if (!IsPlaying) return;

        _clock += Time.UnscaledDeltaTime;
        var due = (long)(_clock * format.FrameRate) + 1;
        while (_shownInPass < due && ring.Count > 0 && !PassShown(session))
        {
            // A frame that is already late is skipped unless it is the last one waiting.
            if (_shownInPass + 1 < due && ring.Count > 1 && _shownInPass + 1 != session.PassLength) Skip(ring);
            else Show(ring, format);
        }
        if (PassShown(session) && _clock * format.FrameRate >= session.PassLength) Rewind(ring, session.PassLength / format.FrameRate);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private bool PassShown(VideoDecodeSession session) => session.PassLength > 0 && _shownInPass >= session.PassLength;

    private void Skip(VideoFrameRing ring)
    {
        ring.Free();
        _shownInPass++;
    }

    private void Show(VideoFrameRing ring, VideoFormat format)
    {
        if (_pixels is null || _pixels.Length != format.FrameBytes || Texture is null)
        {
            _pixels = new byte[format.FrameBytes];
            Texture = Texture2D.FromPixels(Name + " video", format.Width, format.Height, _pixels, streamed: true);
        }
        ring.Oldest.CopyTo(_pixels);
        ring.Free();
        Texture.SetPixels(_pixels);
        _shownInPass++;
        if (TargetImage is { } image) image.Texture = Texture;
    }

    // The end of a pass: stop on its last frame (or loop on), prepared again once the next pass's first frame waits.
    private void Rewind(VideoFrameRing ring, double passSeconds)
    {
        IsPlaying = IsLooping;
        // A loop keeps the time already past the end, so the next pass stays on the clip's pace.
        _clock = IsLooping ? Math.Max(0, _clock - passSeconds) : 0;
        _shownInPass = 0;
        IsPrepared = ring.Count > 0;
    }

    private void Fail(string reason, string? path, bool logOnce)
    {
        StopSession();
        Error = reason;
        _failureHandled = true;
        var poster = path is null ? null : Path.ChangeExtension(path, ".png");
        var hasPoster = poster is not null && File.Exists(poster);
        if (hasPoster && TargetImage is { } image) image.Texture = Texture2D.FromFile(poster!);
        if (logOnce && s_unavailableLogged) return;
        if (logOnce) s_unavailableLogged = true;
        var name = path is null ? Name : Path.GetFileName(path);
        Log.Warning($"Video {name} cannot play: {reason}; {(hasPoster ? "showing its poster frame" : "it has no poster frame either")}.");
    }

    private void StopSession()
    {
        _session?.Dispose();
        _session = null;
        _sessionPath = null;
        IsPrepared = false;
        IsPlaying = false;
        _clock = 0;
        _shownInPass = 0;
    }
}
