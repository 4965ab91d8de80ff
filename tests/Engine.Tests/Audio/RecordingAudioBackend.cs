/*
 * Keeps a table of sounding voices that tests inspect: starting adds an entry, updating replaces
 * only its settings, stopping removes it.
 */
namespace Engine.Tests.Audio;

/// <summary>A backend that remembers what it was told, for checking what a device would hear.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int _next;

    public Dictionary<int, (AudioClip Clip, float StartTime, VoiceSettings Settings)> Live { get; } = [];

    /// <summary>
    /// Starts at -1, outside the listener's range of 0 to 1, so a volume that was not passed on
    /// shows up.
    /// </summary>
    public float MasterVolume { get; private set; } = -1f;

    public int StartVoice(AudioClip clip, float startTime, in VoiceSettings settings)
    {
        Live[++_next] = (clip, startTime, settings);
        return _next;
    }

    public void UpdateVoice(int voice, in VoiceSettings settings)
    {
        Assert.True(Live.ContainsKey(voice), $"voice {voice} was updated after it stopped");
        Live[voice] = Live[voice] with { Settings = settings };
    }

    public void StopVoice(int voice) => Live.Remove(voice);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update() { }
}
