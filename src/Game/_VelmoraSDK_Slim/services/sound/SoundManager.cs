using Engine;
using VelmoraSDKSlim.SoundManagerV1;

namespace VelmoraSDKSlim;

/// <summary>
/// The sound manager placed in the scene, with the game's own clips: effects and music by name, the
/// rope's stretch hum on a fourth source whose pitch rises with the stretch, the click of every button,
/// and ducking while a full-screen advert plays. The stretch source follows the effects' mute switch.
/// </summary>
public class SoundManager : SoundManagerBase
{
    public const float MusicVolume = 0.55f;
    public const float GameVolume = 1f;
    public const float UIVolume = 0.8f;

    /// <summary>The share of the volume left while ducked.</summary>
    public const float DuckedGain = 0.25f;

    /// <summary>Gain change per second of real time when ducking starts or ends.</summary>
    private const float DuckRate = 4f;

    public SoundLibrary? Clips;

    /// <summary>The rope's hum; without it the stretch is silent.</summary>
    public AudioSource? StretchSource;

    /// <summary>While true the music and effects fall to <see cref="DuckedGain"/> of their volume.</summary>
    public bool Ducked;

    private float m_Gain = 1f;
    private float m_StretchVolume;
    private UiSystem? m_Ui;

    /// <summary>The loop the music source plays, if any.</summary>
    public eMusic? CurrentMusic { get; private set; }

    /// <summary>0 (no duck) to 1 of the volume, moving towards the duck target each frame.</summary>
    public float Gain => m_Gain;

    /// <summary>
    /// Plays <paramref name="effect"/> through the scene's sound manager; nothing when the scene has none,
    /// so game code never has to ask.
    /// </summary>
    public static void PlayEffect(eSFX effect, float i_VolumeScale = 1f)
    {
        if (!IsInstanceNull && Instance is SoundManager sound) sound.Play(effect, i_VolumeScale);
    }

    protected override void Awake()
    {
        Clips ??= SoundLibrary.Shared;
        UIClickSFX ??= Clips[eSFX.UIClick];
        base.Awake();
        if (m_IsDestroyed) return;
        ApplyStretchMute();
        ApplyVolumes();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Ui = World.Current.GetSystem<UiSystem>();
        m_Ui.ButtonClicked += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Ui is not null) m_Ui.ButtonClicked -= OnButtonClicked;
        m_Ui = null;
    }

    protected override void Update()
    {
        var target = Ducked ? DuckedGain : 1f;
        var step = DuckRate * Time.UnscaledDeltaTime;
        m_Gain = m_Gain < target ? MathF.Min(target, m_Gain + step) : MathF.Max(target, m_Gain - step);
        ApplyVolumes();
    }

    /// <summary>The effect on the source it belongs to: the click on the interface source, the rest on the game source.</summary>
    public void Play(eSFX effect, float i_VolumeScale = 1f)
    {
        if (effect == eSFX.UIClick) PlayUIClickSound();
        else PlaySFX(Clips![effect], i_VolumeScale);
    }

    /// <summary>Starts <paramref name="music"/> unless it is the loop already playing, which goes on uninterrupted.</summary>
    public void PlayMusic(eMusic music)
    {
        if (CurrentMusic == music && MusicSource!.IsPlaying) return;
        CurrentMusic = music;
        PlayMusic(Clips![music]);
    }

    /// <summary>
    /// The rope's hum for a stretch from 0 (slack: silent) to 1 (as far as it goes): the pitch and the
    /// volume rise with it.
    /// </summary>
    public void SetStretch(float amount)
    {
        if (StretchSource is not { } source) return;
        if (!(amount > 0f))
        {
            m_StretchVolume = 0f;
            if (source.IsPlaying) source.Stop();
            return;
        }
        amount = MathF.Min(1f, amount);
        source.Pitch = 0.8f + 0.9f * amount;
        m_StretchVolume = 0.25f + 0.5f * amount;
        source.Volume = m_StretchVolume * m_Gain;
        if (!source.IsPlaying)
        {
            source.Clip = Clips![eSFX.RopeStretch];
            source.Loop = true;
            source.Play();
        }
    }

    public override void SetSFXMute(bool i_IsMute)
    {
        base.SetSFXMute(i_IsMute);
        ApplyStretchMute();
    }

    private void OnButtonClicked(Button button) => PlayUIClickSound();

    private void ApplyStretchMute() => StretchSource?.Mute = IsSFXMuted;

    private void ApplyVolumes()
    {
        MusicSource!.Volume = MusicVolume * m_Gain;
        SFXGameAudioSource!.Volume = GameVolume * m_Gain;
        SFXUIAudioSource!.Volume = UIVolume * m_Gain;
        StretchSource?.Volume = m_StretchVolume * m_Gain;
    }
}
