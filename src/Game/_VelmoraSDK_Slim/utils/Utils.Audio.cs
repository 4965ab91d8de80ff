using Engine;

namespace VelmoraSDKSlim;

public static partial class Utils
{
    /// <summary>The sources the last <see cref="MuteAllAudioSources"/> muted; none before the first call.</summary>
    private static AudioSource[]? m_AudioSources;

    static Utils() => StaticState.Register(() => m_AudioSources = null);

    /// <summary>Mutes every source that is playing and audible, and remembers them.</summary>
    public static void MuteAllAudioSources()
    {
        m_AudioSources = Array.FindAll(EngineObject.FindObjectsByType<AudioSource>(), source => source.IsPlaying && !source.Mute);
        foreach (var source in m_AudioSources) source.Mute = true;
    }

    /// <summary>Unmutes the remembered sources that still exist.</summary>
    public static void UnMuteAllAudioSources()
    {
        if (m_AudioSources is null) return;
        foreach (var source in m_AudioSources)
        {
            if (source.IsAlive()) source.Mute = false;
        }
    }
}
