namespace Engine;

/// <summary>
/// The backend when there is no sound device (tests, servers, CI): nothing is heard, while the sources
/// still advance by time, so game logic behaves exactly as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _nextVoice;

    public int StartVoice(AudioClip clip, float startTime, in VoiceSettings settings) => ++_nextVoice;

    public void UpdateVoice(int voice, in VoiceSettings settings) { }

    public void StopVoice(int voice) { }

    public void SetMasterVolume(float volume) { }

    public void Update() { }
}
