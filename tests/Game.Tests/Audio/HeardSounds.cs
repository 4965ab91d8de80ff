using Engine;

namespace Game.Tests.Audio;

/// <summary>
/// Installed as the audio backend for one test: remembers every voice started, in order, with the
/// settings it had then and the highest pitch it reached, so a test can tell what a player would hear.
/// </summary>
public sealed class HeardSounds : IAudioBackend, IDisposable
{
    public sealed class Voice(AudioClip clip, VoiceSettings settings)
    {
        public AudioClip Clip { get; } = clip;
        public VoiceSettings Settings { get; set; } = settings;
        public float StartPitch { get; } = settings.Pitch;
        public float StartVolume { get; } = settings.Volume;
        public float HighestPitch { get; set; } = settings.Pitch;
        public bool Stopped { get; set; }
    }

    private readonly Dictionary<int, Voice> _voices = [];

    public HeardSounds() => Engine.Audio.UseBackend(this);

    public List<Voice> Started { get; } = [];

    /// <summary>The clip names started, in order.</summary>
    public List<string> Names => Started.ConvertAll(v => v.Clip.Name);

    /// <summary>The clip names that started with a volume above zero.</summary>
    public List<string> Audible => Started.FindAll(v => v.StartVolume > 0f).ConvertAll(v => v.Clip.Name);

    public float MasterVolume { get; private set; } = 1f;

    public void Clear() => Started.Clear();

    public int StartVoice(AudioClip clip, float startTime, in VoiceSettings settings)
    {
        var voice = new Voice(clip, settings);
        Started.Add(voice);
        _voices[Started.Count] = voice;
        return Started.Count;
    }

    public void UpdateVoice(int voice, in VoiceSettings settings)
    {
        if (!_voices.TryGetValue(voice, out var playing)) return;
        playing.Settings = settings;
        playing.HighestPitch = MathF.Max(playing.HighestPitch, settings.Pitch);
    }

    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var playing)) playing.Stopped = true;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update() { }

    public void Dispose() => Engine.Audio.UseSilence();
}
