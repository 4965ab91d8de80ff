using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Plays the audio sources through raylib's audio device. Each clip is loaded once as a sound; each
/// voice plays on an alias of it (aliases share the samples), or, when it starts part-way through, on a
/// sound made from the rest of the clip. Install it with <see cref="TryInstall"/> at start-up and remove
/// it with <see cref="Uninstall"/> before the window closes.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private static RaylibAudioBackend? s_installed;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Stack<Voice> _spareVoices = new();
    private int _nextVoice;

    private RaylibAudioBackend()
    {
    }

    /// <summary>
    /// Opens the default audio device and makes it the engine's audio backend. Where there is no device
    /// (a server, CI, a display without sound) it returns false and the silent backend stays; it never throws.
    /// </summary>
    public static bool TryInstall()
    {
        if (s_installed is not null) return true;
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Info("No audio device: sound stays silent.");
                return false;
            }
            s_installed = new RaylibAudioBackend();
            Audio.UseBackend(s_installed);
            return true;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            Log.Warning($"Audio is unavailable ({exception.GetType().Name}: {exception.Message}); sound stays silent.");
            return false;
        }
    }

    /// <summary>Returns to the silent backend, unloads every sound and closes the device.</summary>
    public static void Uninstall()
    {
        if (s_installed is not { } backend) return;
        s_installed = null;
        Audio.UseSilence();
        backend.UnloadAll();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    public int StartVoice(AudioClip clip, float startTime, in VoiceSettings settings)
    {
        var sounds = SoundsFor(clip);
        var startFrame = Math.Clamp((int)(startTime * clip.Frequency), 0, clip.FrameCount);
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Clip = sounds;
        voice.FromOffset = startFrame > 0;
        voice.Sound = voice.FromOffset ? LoadFrames(clip, startFrame) : sounds.RentAlias();
        voice.Settings = settings;
        Apply(voice, settings);
        Raylib_cs.Raylib.PlaySound(voice.Sound);
        if (settings.Paused) Raylib_cs.Raylib.PauseSound(voice.Sound);
        _voices[++_nextVoice] = voice;
        return _nextVoice;
    }

    public void UpdateVoice(int voice, in VoiceSettings settings)
    {
        if (!_voices.TryGetValue(voice, out var playing)) return;
        Apply(playing, settings);
        if (settings.Paused && !playing.Settings.Paused) Raylib_cs.Raylib.PauseSound(playing.Sound);
        else if (!settings.Paused && playing.Settings.Paused) Raylib_cs.Raylib.ResumeSound(playing.Sound);
        playing.Settings = settings;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var playing)) return;
        Raylib_cs.Raylib.StopSound(playing.Sound);
        Release(playing);
    }

    public void SetMasterVolume(float volume) => Raylib_cs.Raylib.SetMasterVolume(volume);

    /// <summary>Starts looping voices over when the device has played them to the end.</summary>
    public void Update()
    {
        foreach (var voice in _voices.Values)
        {
            if (!voice.Settings.Loop || voice.Settings.Paused || Raylib_cs.Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (voice.FromOffset)
            {
                Raylib_cs.Raylib.UnloadSound(voice.Sound);
                voice.Sound = voice.Clip.RentAlias();
                voice.FromOffset = false;
                Apply(voice, voice.Settings);
            }
            Raylib_cs.Raylib.PlaySound(voice.Sound);
        }
    }

    private ClipSounds SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds)) return sounds;
        sounds = new ClipSounds(LoadFrames(clip, 0));
        _clips[clip] = sounds;
        return sounds;
    }

    /// <summary>A sound of the clip from <paramref name="startFrame"/> to its end; raylib copies the samples.</summary>
    private static Sound LoadFrames(AudioClip clip, int startFrame)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)Math.Max(1, clip.FrameCount - startFrame),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples + Math.Min(startFrame, clip.FrameCount - 1) * clip.Channels,
            };
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
    }

    private static void Apply(Voice voice, in VoiceSettings settings)
    {
        Raylib_cs.Raylib.SetSoundVolume(voice.Sound, settings.Volume);
        // raylib ignores a pitch of zero; a very slow voice is the nearest it can play.
        Raylib_cs.Raylib.SetSoundPitch(voice.Sound, Math.Max(0.01f, settings.Pitch));
    }

    private void Release(Voice voice)
    {
        if (voice.FromOffset) Raylib_cs.Raylib.UnloadSound(voice.Sound);
        else voice.Clip.ReturnAlias(voice.Sound);
        voice.Sound = default;
        _spareVoices.Push(voice);
    }

    private void UnloadAll()
    {
        foreach (var voice in _voices.Values)
        {
            Raylib_cs.Raylib.StopSound(voice.Sound);
            Release(voice);
        }
        _voices.Clear();
        foreach (var sounds in _clips.Values) sounds.Unload();
        _clips.Clear();
    }

    /// <summary>A voice that sounds on the device.</summary>
    private sealed class Voice
    {
        public ClipSounds Clip = null!;
        public Sound Sound;
        public bool FromOffset;
        public VoiceSettings Settings;
    }

    /// <summary>A clip's loaded sound and the aliases of it that are free for new voices.</summary>
    private sealed class ClipSounds(Sound sound)
    {
        private readonly Stack<Sound> _freeAliases = new();
        private readonly List<Sound> _aliases = [];

        public Sound RentAlias()
        {
            if (_freeAliases.TryPop(out var alias)) return alias;
            alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
            _aliases.Add(alias);
            return alias;
        }

        public void ReturnAlias(Sound alias) => _freeAliases.Push(alias);

        public void Unload()
        {
            foreach (var alias in _aliases) Raylib_cs.Raylib.UnloadSoundAlias(alias);
            Raylib_cs.Raylib.UnloadSound(sound);
        }
    }
}
