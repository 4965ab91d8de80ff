/*
 * Checks that the sound manager's mute switches are stored and restored, that muting leaves music
 * playing, and that effects need a positive volume. Every scene started within a test uses the
 * same folder, which is how a stored switch reaches the next scene. The folder is removed only
 * after the last scene has been disposed.
 */
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class SoundTests : IDisposable
{
    private readonly string _folder = TestFolders.New();
    private FrameworkScene? _scene;

    public void Dispose()
    {
        _scene?.Dispose();
        TestFolders.Remove(_folder);
    }

    private SoundManager Start(Action? beforeScene = null)
    {
        // Ends any earlier scene first, so a test can call this twice to imitate a restart on the
        // same stored data.
        _scene?.Dispose();
        SoundManager sound = null!;
        _scene = new FrameworkScene(_folder, extra: () =>
        {
            beforeScene?.Invoke();
            var holder = new GameObject("Sound");
            // Keeps the manager from running its creation step until its sources are assigned,
            // since that step applies the stored switches to them.
            holder.SetActive(false);
            sound = holder.AddComponent<SoundManager>();
            sound.MusicSource = holder.AddComponent<AudioSource>();
            sound.SFXGameAudioSource = holder.AddComponent<AudioSource>();
            sound.SFXUIAudioSource = holder.AddComponent<AudioSource>();
            sound.UIClickSFX = AudioClips.Click;
            holder.SetActive(true);
        });
        return sound;
    }

    [Fact]
    public void Stored_switches_apply_at_creation_to_the_right_sources()
    {
        var first = Start();
        first.SetSFXMute(true);
        _scene!.Dispose();

        var sound = Start();
        Assert.True(sound.SFXGameAudioSource!.Mute);
        Assert.True(sound.SFXUIAudioSource!.Mute);
        Assert.False(sound.MusicSource!.Mute);
    }

    [Fact]
    public void Toggling_music_twice_restores_the_stored_value_and_keeps_it_playing()
    {
        var sound = Start();
        sound.PlayMusic(AudioClips.Tone("music", 220f, 5f));
        sound.ToggleMusicMute();
        Assert.True(sound.MusicSource!.Mute);
        // Muting silences the source without stopping it, so the track carries on when unmuted.
        Assert.True(sound.MusicSource.IsPlaying);
        sound.ToggleMusicMute();
        Assert.False(sound.IsMusicMuted);
        Assert.False(sound.MusicSource.Mute);
        Assert.True(sound.MusicSource.IsPlaying);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void Effects_play_only_with_a_positive_volume_scale(float scale, bool plays)
    {
        var sound = Start();
        sound.PlaySFX(AudioClips.Click, scale);
        Assert.Equal(plays, sound.SFXGameAudioSource!.IsPlaying);
    }
}
