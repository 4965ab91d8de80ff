namespace Engine;

/// <summary>
/// Plays a clip, and one-shots over it, at its object. Positions advance on unscaled time (sound goes on
/// while the game's time scale is 0) and are tracked here whichever backend is installed, so
/// <see cref="IsPlaying"/> and <see cref="Time"/> behave the same with and without a sound device.
/// A muted source keeps playing silently; unmuting resumes where it has got to.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> _oneShots = new(4);
    private AudioVoice _main;
    private bool _hasMain;
    private bool _paused;
    private float _startTime;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioClip? _clip;

    /// <summary>The main clip; changing it stops the one that plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>The main clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed 0..3 (1 is normal); it also scales how fast <see cref="Time"/> advances.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>True while the main clip or a one-shot sounds and the source is not paused.</summary>
    public bool IsPlaying => !_paused && (_hasMain || _oneShots.Count > 0);

    public bool IsPaused => _paused;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>
    /// Position of the main clip in seconds. Set while it plays to jump there; set before
    /// <see cref="Play"/> to start from there.
    /// </summary>
    public float Time
    {
        get => _hasMain ? _main.Time : _startTime;
        set
        {
            var length = _clip?.Length ?? 0f;
            var time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, length);
            if (!_hasMain)
            {
                _startTime = time;
                return;
            }
            var backend = Audio.Backend;
            backend.StopVoice(_main.BackendId);
            _main.Time = time;
            _main.Start(backend, SettingsFor(_main, Loop));
        }
    }

    /// <summary>Starts the clip from the beginning (or from a position set beforehand); resumes a paused source.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        _paused = false;
        if (_clip is null) return;
        StopMain();
        _main = new AudioVoice(_clip, Math.Min(_startTime, _clip.Length), 1f);
        _startTime = 0f;
        _hasMain = true;
        _main.Start(Audio.Backend, SettingsFor(_main, Loop));
        SyncOneShots(Audio.Backend);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at its volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay("PlayOneShot")) return;
        var voice = new AudioVoice(clip, 0f, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        voice.Start(Audio.Backend, SettingsFor(voice, loop: false));
        _oneShots.Add(voice);
    }

    /// <summary>Stops the clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        StopMain();
        var backend = Audio.Backend;
        foreach (var voice in _oneShots) backend.StopVoice(voice.BackendId);
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds the clip and one-shots in place until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!_hasMain && _oneShots.Count == 0) return;
        _paused = true;
        Sync();
    }

    public void UnPause()
    {
        _paused = false;
        Sync();
    }

    protected override void OnEnable()
    {
        World.Current.GetSystem<AudioSystem>().Register(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        World.Current.FindSystem<AudioSystem>()?.Unregister(this);
    }

    /// <summary>Moves the clock on by <paramref name="deltaTime"/> seconds of real time and tells the backend what changed.</summary>
    internal void Advance(float deltaTime)
    {
        var step = _paused ? 0f : deltaTime * _pitch;
        var backend = Audio.Backend;
        if (_hasMain && step > 0f)
        {
            _main.Time += step;
            var length = _main.Clip.Length;
            if (_main.Time >= length)
            {
                if (Loop && length > 0f) _main.Time %= length;
                else StopMain();
            }
        }
        for (var i = _oneShots.Count - 1; i >= 0 && step > 0f; i--)
        {
            var voice = _oneShots[i];
            voice.Time += step;
            if (voice.Time >= voice.Clip.Length)
            {
                backend.StopVoice(voice.BackendId);
                _oneShots.RemoveAt(i);
            }
            else _oneShots[i] = voice;
        }
        Sync();
    }

    /// <summary>Stops every sounding voice on <paramref name="from"/> and starts it again on <paramref name="to"/> at its current position.</summary>
    internal void MoveVoices(IAudioBackend from, IAudioBackend to)
    {
        if (_hasMain)
        {
            from.StopVoice(_main.BackendId);
            _main.Start(to, SettingsFor(_main, Loop));
        }
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var voice = _oneShots[i];
            from.StopVoice(voice.BackendId);
            voice.Start(to, SettingsFor(voice, loop: false));
            _oneShots[i] = voice;
        }
    }

    private void Sync()
    {
        var backend = Audio.Backend;
        if (_hasMain) _main.Sync(backend, SettingsFor(_main, Loop));
        SyncOneShots(backend);
    }

    private void SyncOneShots(IAudioBackend backend)
    {
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var voice = _oneShots[i];
            voice.Sync(backend, SettingsFor(voice, loop: false));
            _oneShots[i] = voice;
        }
    }

    private VoiceSettings SettingsFor(in AudioVoice voice, bool loop) => new(
        Mute ? 0f : Math.Min(1f, _volume * voice.VolumeScale),
        _pitch,
        loop,
        _paused || AudioListener.Pause);

    private void StopMain()
    {
        if (!_hasMain) return;
        Audio.Backend.StopVoice(_main.BackendId);
        _hasMain = false;
        _main = default;
    }

    private bool CanPlay(string operation)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource.{operation} on '{Name}': the source is disabled or its object is inactive.");
        return false;
    }
}
