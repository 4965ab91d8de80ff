using Engine;
using VelmoraSDKSlim;

namespace Game.Scenes;

/// <summary>
/// The sound manager of the gameplay scene on its own object: the music, game-effect, interface and
/// stretch sources, with the music looping and nothing playing on its own; beside it the components that
/// decide what sounds when (the moments of play, the music of the screen, the duck under adverts).
/// </summary>
public static class SoundObject
{
    public static SoundManager Build(Transform parent, VelmoraSDKSlim.MenuManagerV1.MenuScreensRefs screens)
    {
        var holder = new GameObject("Sound");
        holder.Transform.SetParent(parent, worldPositionStays: false);
        holder.SetActive(false);
        var sound = holder.AddComponent<SoundManager>();
        sound.MusicSource = Source(holder, loop: true);
        sound.SFXGameAudioSource = Source(holder, loop: false);
        sound.SFXUIAudioSource = Source(holder, loop: false);
        sound.StretchSource = Source(holder, loop: true);
        holder.AddComponent<SoundCues>();
        holder.AddComponent<MusicDirector>().Screens = screens;
        holder.AddComponent<AdvertDucking>();
        holder.SetActive(true);
        return sound;
    }

    private static AudioSource Source(GameObject holder, bool loop)
    {
        var source = holder.AddComponent<AudioSource>();
        source.Loop = loop;
        source.PlayOnAwake = false;
        return source;
    }
}
