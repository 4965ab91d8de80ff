using Engine;
using VelmoraSDKSlim.GameManagerV1;

namespace VelmoraSDKSlim.SoundManagerV1;

/// <summary>Names for the three sources of the sound manager.</summary>
public enum eAudioSource
{
    Music = 0,
    Main = 1,
    Secondary = 2,
}

/// <summary>
/// Plays music, game sound effects and the interface click on three sources, and owns the two mute
/// switches, kept by the storage manager. A muted source keeps playing silently, so unmuting the music
/// resumes it where it is. The stored switches apply at creation, before anything plays.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.SoundManager)]
public class SoundManagerBase : Singleton<SoundManagerBase>
{
    public AudioSource? MusicSource;
    public AudioSource? SFXGameAudioSource;
    public AudioSource? SFXUIAudioSource;
    public AudioClip? UIClickSFX;

    public bool IsMusicMuted
    {
        get => Singleton<StorageManager>.Instance!.IsMusicMuted;
        set => Singleton<StorageManager>.Instance!.IsMusicMuted = value;
    }

    public bool IsSFXMuted
    {
        get => Singleton<StorageManager>.Instance!.IsSFXMuted;
        set => Singleton<StorageManager>.Instance!.IsSFXMuted = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (m_IsDestroyed) return;
        UpdateAudioSourcesMuteState();
    }

    protected override void OnEnable() => GameManagerBase.OnGameReset += OnGameReset;

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManagerBase.OnGameReset -= OnGameReset;
    }

    public virtual void PlayUIClickSound() => SFXUIAudioSource!.PlayOneShot(UIClickSFX!);

    public virtual void PlaySFX(AudioClip i_AudioClip, float i_VolumeScale = 1.0f)
    {
        if (i_VolumeScale > 0) SFXGameAudioSource!.PlayOneShot(i_AudioClip, i_VolumeScale);
    }

    public virtual void PlayMusic(AudioClip i_AudioClip)
    {
        MusicSource!.Clip = i_AudioClip;
        PlayMusic();
    }

    public virtual void PlayMusic() => MusicSource!.Play();

    public virtual void ToggleMusicMute() => SetMusicMute(!IsMusicMuted);

    public virtual void SetMusicMute(bool i_IsMute)
    {
        IsMusicMuted = i_IsMute;
        UpdateAudioSourcesMuteState();
    }

    public virtual void ToggleSFXMute() => SetSFXMute(!IsSFXMuted);

    public virtual void SetSFXMute(bool i_IsMute)
    {
        IsSFXMuted = i_IsMute;
        UpdateAudioSourcesMuteState();
    }

    /// <summary>A reset hook; nothing to do.</summary>
    protected void OnGameReset() { }

    protected void UpdateAudioSourcesMuteState()
    {
        MusicSource!.Mute = IsMusicMuted;
        var sfxMuted = IsSFXMuted;
        SFXGameAudioSource!.Mute = sfxMuted;
        SFXUIAudioSource!.Mute = sfxMuted;
    }
}
