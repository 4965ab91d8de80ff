/*
 * Drives the game without a window and checks the sounds it starts, as recorded by the HeardSounds
 * backend. The moments of play run in the gameplay scene through GameplayRun, either by planned
 * throws or by raising a GameManager flag; the switches, screen music and advert duck run in a
 * SoundScene on a private data folder. Clips are compared by name, so the two File helpers turn
 * eSFX and eMusic values into the library's file names. Where the sounds of setting up would blur
 * the result, a test clears the recorder just before the moment it examines.
 */
using Engine;
using Engine.Ads;
using Game.Tests.Gameplay;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Audio;

/// <summary>What the player hears: which clip each moment plays, the mute switches, the music of each screen, the duck under adverts.</summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly string _folder = TestFolders.New();
    /// <summary>
    /// Constructing the recorder installs it as the audio backend, so it is already listening when
    /// a test body builds its scene.
    /// </summary>
    private readonly HeardSounds _heard = new();

    /// <summary>
    /// Runs after the test body, whose using scenes have ended by then, so the folder goes only
    /// once the last run has flushed its preferences into it.
    /// </summary>
    public void Dispose()
    {
        _heard.Dispose();
        TestFolders.Remove(_folder);
    }

    private static string File(eSFX effect) => SoundLibrary.FileName(effect);

    private static string File(eMusic music) => SoundLibrary.FileName(music);

    /// <summary>
    /// Matches expected as a subsequence: other clips may sound in between, but the order must
    /// hold. With expected [A, B], heard [A, X, A, B] moves next to 1 at the first A and to 2 at B,
    /// and passes; heard [B, A] stops at 1 and fails.
    /// </summary>
    private static void AssertInOrder(IReadOnlyList<string> heard, params string[] expected)
    {
        var next = 0;
        foreach (var name in heard)
        {
            if (next < expected.Length && name == expected[next]) next++;
        }
        Assert.True(next == expected.Length, $"expected [{string.Join(", ", expected)}] in order, heard [{string.Join(", ", heard)}]");
    }

    [Fact]
    public void A_won_throw_plays_the_rope_its_rising_stretch_the_throw_the_catch_the_delivery_and_the_win()
    {
        var plans = Autopilot.PlanLevel(0);
        using var run = new GameplayRun();
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        _heard.Clear();
        foreach (var plan in plans) driver.Throw(plan);
        Assert.True(run.Until(() => run.Game.Win, 10f), "the planned throws did not win");
        // Win turns true before the win sting is due, so the run goes on for a second to let the
        // delayed clip start.
        run.Seconds(1f);

        AssertInOrder(_heard.Audible, File(eSFX.RopePlace), File(eSFX.RopeStretch), File(eSFX.Throw), File(eSFX.Catch), File(eSFX.Delivery), File(eSFX.Win));
        // HighestPitch begins equal to StartPitch and only grows through later voice updates, so
        // the strict comparison holds only if the pitch was raised while the hum was playing.
        var stretch = _heard.Started.First(v => v.Clip.Name == File(eSFX.RopeStretch));
        Assert.True(stretch.HighestPitch > stretch.StartPitch, $"the stretch stayed at pitch {stretch.StartPitch}");
        Assert.True(stretch.Stopped, "the stretch hum outlived the throw");
    }

    /// <summary>
    /// The last column is cumulative, because the recorder is not cleared between the two looks: a
    /// lost level is heard as the box break, then as the box break and the sting. Launcher has no
    /// sting, so its half second checks that nothing follows the throw.
    /// </summary>
    public static TheoryData<string, float, string[], string[]> Moments => new()
    {
        // flag raised, seconds to the second look, heard at once, heard by the second look
        { nameof(GameManager.Lose), SoundCues.LoseDelay, [File(eSFX.BoxBreak)], [File(eSFX.BoxBreak), File(eSFX.Lose)] },
        { nameof(GameManager.Win), SoundCues.WinDelay, [File(eSFX.Delivery)], [File(eSFX.Delivery), File(eSFX.Win)] },
        { nameof(GameManager.Launcher), 0.5f, [File(eSFX.Throw)], [File(eSFX.Throw)] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_moment_of_play_plays_its_clips_at_once_and_its_sting_after_its_delay(string flag, float delay, string[] atOnce, string[] later)
    {
        using var run = new GameplayRun();
        Assert.True(run.Until(ThrowDriver.Ready, 12f));
        _heard.Clear();
        // Raises the flag by its field name, without the play that would normally lead to it.
        // GetField finds public fields only, so a flag turned into a property would make this line
        // throw.
        typeof(GameManager).GetField(flag)!.SetValue(run.Game, true);
        run.Host.Step();
        Assert.Equal(atOnce, _heard.Audible);
        // The extra 0.05 s puts the second look just past the delay, so a sting that starts on the
        // next whole frame is still counted.
        run.Seconds(delay + 0.05f);
        Assert.Equal(later, _heard.Audible);
    }

    [Fact]
    public void The_settings_switches_silence_music_effects_and_clicks_and_a_relaunch_keeps_them()
    {
        // The first scene must be disposed before the second opens: its end flushes the switches
        // to the shared folder, where the second run reads them as a relaunch would.
        using (var scene = new SoundScene(_folder))
        {
            scene.Sound.PlayMusic(eMusic.Play);
            scene.Open(nameof(Screen_Settings));
            _heard.Clear();
            scene.Click(scene.Settings.MusicToggle!);
            Assert.Equal([File(eSFX.UIClick)], _heard.Audible);
            Assert.True(scene.Sound.MusicSource!.Mute);
            Assert.True(scene.Sound.MusicSource.IsPlaying, "muted music must keep its place");

            scene.Click(scene.Settings.EffectsToggle!);
            scene.Sound.Play(eSFX.Win);
            // The effects switch's own click already falls silent.
            Assert.Equal([File(eSFX.UIClick)], _heard.Audible);
            // Muted effects still start voices, at volume zero. The two clicks and the Win clip
            // make three started voices, of which only the first click was audible.
            Assert.Equal(3, _heard.Started.Count);
        }

        _heard.Clear();
        using (var scene = new SoundScene(_folder))
        {
            Assert.True(scene.Sound.IsMusicMuted);
            Assert.True(scene.Sound.IsSFXMuted);
            Assert.True(scene.Sound.SFXGameAudioSource!.Mute && scene.Sound.SFXUIAudioSource!.Mute && scene.Sound.StretchSource!.Mute);
            scene.Open(nameof(Screen_Settings));
            Assert.True(scene.Settings.MusicToggle!.OffImage!.GameObject.ActiveSelf);
            Assert.True(scene.Settings.EffectsToggle!.OffImage!.GameObject.ActiveSelf);

            // Switching effects back on is audible at once: this click is heard, while the click
            // that switched them off was not, so the new setting applies before the click plays.
            scene.Click(scene.Settings.EffectsToggle);
            scene.Sound.Play(eSFX.Lose);
            Assert.Equal([File(eSFX.UIClick), File(eSFX.Lose)], _heard.Audible);
            Assert.True(scene.Settings.EffectsToggle.OnImage!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Music_follows_the_screen_calm_under_the_menus_and_bright_in_play()
    {
        using var scene = new SoundScene(_folder, openWelcome: true);
        scene.Host.Step();
        Assert.Equal(eMusic.Menu, scene.Sound.CurrentMusic);

        scene.Menu.CloseMenuScreen(nameof(Screen_Welcome));
        // The welcome screen closes with an animation, so the change of music is awaited rather
        // than expected on the next frame.
        Assert.True(scene.Host.RunUntil(() => scene.Sound.CurrentMusic == eMusic.Play, 1f));
        scene.Open(nameof(Screen_Settings));
        Assert.Equal(eMusic.Menu, scene.Sound.CurrentMusic);
        // The recorder was not cleared in this test, so the list covers the whole run and also
        // shows that no track was started a second time in between.
        Assert.Equal([File(eMusic.Menu), File(eMusic.Play), File(eMusic.Menu)], _heard.Audible);
    }

    [Fact]
    public void A_full_screen_advert_ducks_the_music_and_effects_until_it_goes()
    {
        using var scene = new SoundScene(_folder);
        AdSdk.Settings = new AdSettings { LoadLatency = 0f, CloseDelay = 0f };
        AdSdk.SetSdkKey(HomeScreen.SdkKey);
        AdSdk.InitializeSdk();
        Assert.True(scene.Host.RunUntil(AdSdk.IsInitialized, 2f));
        AdSdk.LoadInterstitial(HomeScreen.InterstitialAdUnitId);
        Assert.True(scene.Host.RunUntil(() => AdSdk.IsInterstitialReady(HomeScreen.InterstitialAdUnitId), 2f));
        scene.Sound.PlayMusic(eMusic.Play);

        AdSdk.ShowInterstitial(HomeScreen.InterstitialAdUnitId);
        // Game time stands still while the advert shows, so the duck has to reach its full depth
        // within these 60 frames without relying on scaled time.
        Time.TimeScale = 0f;
        scene.Host.RunFrames(60);
        Assert.Equal(SoundManager.DuckedGain, scene.Sound.Gain);
        Assert.Equal(SoundManager.MusicVolume * SoundManager.DuckedGain, scene.Sound.MusicSource!.Volume, 3);
        Assert.Equal(SoundManager.GameVolume * SoundManager.DuckedGain, scene.Sound.SFXGameAudioSource!.Volume, 3);

        // Once the advert is closed the gain must return to exactly 1, which brings the music back
        // to its plain volume.
        AdSdk.ShowingAd!.Close();
        Time.TimeScale = 1f;
        scene.Host.RunFrames(60);
        Assert.Equal(1f, scene.Sound.Gain);
        Assert.Equal(SoundManager.MusicVolume, scene.Sound.MusicSource.Volume, 3);
    }
}
