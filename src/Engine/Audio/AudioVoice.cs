/*
 * Ties a clip's position to its backend voice; as this is a mutable struct, a copy taken from a
 * list must be stored back after Start or Sync.
 */
namespace Engine;

/// <summary>One clip sounding on a source: the main clip or a one-shot.</summary>
internal struct AudioVoice(AudioClip clip, float time, float volumeScale)
{
    public readonly AudioClip Clip = clip;
    public readonly float VolumeScale = volumeScale;
    public float Time = time;
    public int BackendId;
    public VoiceSettings Sent;

    public void Start(IAudioBackend backend, in VoiceSettings settings)
    {
        // Overwrites the previous id, so a voice already sounding must be stopped first.
        BackendId = backend.StartVoice(Clip, Time, settings);
        Sent = settings;
    }

    public void Sync(IAudioBackend backend, in VoiceSettings settings)
    {
        // Frames with unchanged settings make no backend call.
        if (settings == Sent) return;
        backend.UpdateVoice(BackendId, settings);
        Sent = settings;
    }
}
