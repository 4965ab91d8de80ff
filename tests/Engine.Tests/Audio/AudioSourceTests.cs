/*
 * Checks AudioSource and AudioListener against a backend that records voices instead of playing
 * them. The constructor loads a scene, installs the recording backend and creates one source with
 * a one-second clip. Tests control the source, advance the host, and compare the source's own
 * state with the voices left in the backend's Live table. The backend is chosen through static
 * calls, so Dispose puts the silent one back for whatever runs next.
 */
using static Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// One step is a tenth of a second, so the expected times below can be counted in steps.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioClip _oneSecond = AudioClips.Tone("beep", 440f, 1f);
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        SceneManager.Define("Empty", () => { });
        _host.LoadScene("Empty");
        UseBackend(_backend);
        _source = new GameObject("speaker").AddComponent<AudioSource>();
        _source.Clip = _oneSecond;
        _source.PlayOnAwake = false;
    }

    public void Dispose()
    {
        _host.Dispose();
        UseSilence();
    }

    /// <summary>
    /// On a one-second clip, 2.6 seconds of looping leaves the position at 0.6. Without a loop, 1.3
    /// seconds runs past the end: the source stops, its time returns to 0 and its voice is gone.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true, 0.5f)]
    [InlineData(false, 1.3f, false, 0f)]
    [InlineData(true, 1.3f, true, 0.3f)]
    [InlineData(true, 2.6f, true, 0.6f)]
    public void A_clip_ends_at_its_length_unless_it_loops(bool loop, float seconds, bool playing, float time)
    {
        _source.Loop = loop;
        _source.Play();
        _host.RunSeconds(seconds);

        Assert.Equal(playing, _source.IsPlaying);
        Assert.Equal(time, _source.Time, 3);
        Assert.Equal(playing ? 1 : 0, _backend.Live.Count);
    }

    [Fact]
    public void A_muted_source_keeps_its_place_and_is_heard_again_from_there()
    {
        _source.Volume = 0.8f;
        _source.Play();
        _host.RunSeconds(0.2f);
        _source.Mute = true;
        _host.RunSeconds(0.3f);

        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Time, 3);
        // Muting sends volume 0 to the same live voice instead of stopping it, so the position
        // keeps advancing: 0.2 + 0.3 = 0.5.
        Assert.Equal(0f, _backend.Live.Values.Single().Settings.Volume);

        _source.Mute = false;
        _host.Step();
        Assert.Equal(0.8f, _backend.Live.Values.Single().Settings.Volume);
        Assert.Equal(0.6f, _source.Time, 3);
    }

    [Fact]
    public void Sound_runs_on_real_time_while_game_time_is_frozen_but_holds_while_paused()
    {
        _source.Play();
        // A zero time scale freezes game time, yet the clip must still advance by the real 0.3
        // seconds.
        Time.TimeScale = 0f;
        _host.RunSeconds(0.3f);
        Assert.Equal(0.3f, _source.Time, 3);

        _source.Pause();
        _host.RunSeconds(0.3f);
        Assert.False(_source.IsPlaying);
        // A paused voice stays live in the backend with its Paused flag set, although the source
        // no longer counts as playing.
        Assert.True(_backend.Live.Values.Single().Settings.Paused);
        Assert.Equal(0.3f, _source.Time, 3);

        _source.UnPause();
        // The source itself is running again, so only the listener's pause holds the position
        // here.
        AudioListener.Pause = true;
        _host.RunSeconds(0.3f);
        Assert.Equal(0.3f, _source.Time, 3);

        AudioListener.Pause = false;
        _host.RunSeconds(0.2f);
        Assert.Equal(0.5f, _source.Time, 3);
        Assert.False(_backend.Live.Values.Single().Settings.Paused);
    }

    [Fact]
    public void One_shots_overlap_the_clip_with_their_own_volume_scale_and_end_on_their_own()
    {
        var click = AudioClips.Click;
        _source.Volume = 0.5f;
        _source.Play();
        _source.PlayOneShot(click, 0.6f);
        _source.PlayOneShot(click);

        Assert.Equal(2, _source.OneShotCount);
        // Volumes are the source's times the shot's scale: 0.5 × 0.6 = 0.3 and 0.5 × 1 = 0.5.
        // Sorting makes the check independent of the dictionary's order.
        var volumes = _backend.Live.Values.Where(v => v.Clip == click).Select(v => v.Settings.Volume).Order();
        Assert.Equal([0.3f, 0.5f], volumes);

        // One step of 0.1 seconds outlasts both clicks, while the one-second clip plays on as the
        // single live voice.
        _host.Step();
        Assert.Equal(0, _source.OneShotCount);
        Assert.Single(_backend.Live);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_and_stop_silences_everything()
    {
        _source.PlayOneShot(_oneSecond);
        Assert.True(_source.IsPlaying);

        _source.Play();
        // Stop has to end the one-shot as well as the clip, and it rewinds the position to 0.
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Empty(_backend.Live);
        Assert.Equal(0f, _source.Time);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var gameObject = new GameObject("music");
        // The object is inactive before the source is added, so the clip and loop are set by the
        // time activation triggers play on awake.
        gameObject.SetActive(false);
        var music = gameObject.AddComponent<AudioSource>();
        music.Clip = _oneSecond;
        music.Loop = true;
        Assert.False(music.IsPlaying);

        gameObject.SetActive(true);
        Assert.True(music.IsPlaying);

        gameObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Empty(_backend.Live);
    }

    [Fact]
    public void Setting_the_time_jumps_a_playing_clip_and_sets_where_the_next_play_starts()
    {
        _source.Time = 0.4f;
        _source.Play();
        Assert.Equal(0.4f, _backend.Live.Values.Single().StartTime);

        _source.Time = 0.7f;
        // The recording backend stores a start time only in StartVoice, so a new value means the
        // jump started a new voice. Single() proves that the old one was stopped.
        Assert.Equal(0.7f, _backend.Live.Values.Single().StartTime);
        _host.Step();
        Assert.Equal(0.8f, _source.Time, 3);

        _source.Stop();
        // A time past the end is limited to the clip's length of one second.
        _source.Time = 5f;
        Assert.Equal(1f, _source.Time);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Master_volume_is_clamped_and_reaches_the_backend(float requested, float expected)
    {
        AudioListener.Volume = requested;
        Assert.Equal(expected, AudioListener.Volume);
        Assert.Equal(expected, _backend.MasterVolume);
    }

    [Fact]
    public void A_new_world_starts_at_full_master_volume()
    {
        AudioListener.Volume = 0f;
        AudioListener.Pause = true;
        // Constructing a host is enough to reset the listener's volume and pause.
        using var next = new HeadlessHost();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Changing_backend_carries_sounding_voices_over_at_their_position()
    {
        _source.Loop = true;
        _source.Play();
        _host.RunSeconds(0.3f);
        var next = new RecordingAudioBackend();

        UseBackend(next);

        // The old backend must be told to stop its voices. The new one starts them at 0.3 with
        // their settings, so the loop flag survives.
        Assert.Empty(_backend.Live);
        Assert.Equal(0.3f, next.Live.Values.Single().StartTime, 3);
        Assert.True(next.Live.Values.Single().Settings.Loop);
    }

    [Fact]
    public void The_silent_backend_tracks_play_state_by_time()
    {
        UseSilence();
        _source.Play();
        // The clip is still playing at 0.9 seconds and has run past its one-second end at 1.1.
        _host.RunSeconds(0.9f);
        Assert.True(_source.IsPlaying);
        _host.RunSeconds(0.2f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Advancing_playing_sources_allocates_nothing_after_warm_up()
    {
        // The recording backend would spoil the count, since its UpdateVoice builds a message
        // string on each call.
        UseSilence();
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(AudioClips.Chime);
        var system = World.Current.GetSystem<AudioSystem>();
        // One update before measuring lets first-time allocations happen outside the count.
        system.Update(0.01f, 0.01f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // With the warm-up this adds up to about 1.01 seconds, enough for the clip to wrap round
        // its loop once. Toggling mute changes the voice settings on every pass.
        for (var i = 0; i < 100; i++)
        {
            _source.Mute = i % 2 == 0;
            system.Update(0.01f, 0.01f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, _source.OneShotCount);
    }
}
