namespace Engine;

/// <summary>How one playing voice should sound right now.</summary>
/// <param name="Volume">Final volume 0..1 of the voice: source volume × one-shot scale, 0 while muted.</param>
/// <param name="Pitch">Playback speed; 1 is the clip's own rate.</param>
/// <param name="Loop">The voice starts over when it reaches the clip's end.</param>
/// <param name="Paused">The voice holds its place without sounding.</param>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, bool Paused);

/// <summary>
/// Where sound actually goes. The audio sources keep the play state and positions themselves; a backend
/// only mirrors it on a device. Voice ids are the backend's own; an id it does not know is ignored.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> from <paramref name="startTime"/> seconds; returns the voice's id.</summary>
    int StartVoice(AudioClip clip, float startTime, in VoiceSettings settings);

    void UpdateVoice(int voice, in VoiceSettings settings);

    void StopVoice(int voice);

    /// <summary>The listener's volume 0..1 applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame, after the sources have advanced.</summary>
    void Update();
}
