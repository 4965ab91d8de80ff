namespace Engine;

/// <summary>
/// Advances every enabled audio source once per frame on unscaled time, as sound is not slowed or frozen
/// by the game's time scale; while <see cref="AudioListener.Pause"/> holds, nothing advances.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly List<AudioSource> _sources = [];

    public int Order => 200;

    /// <summary>The enabled sources on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        var step = AudioListener.Pause ? 0f : unscaledDeltaTime;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Advance(step);
        Audio.Backend.Update();
    }

    internal void MoveTo(IAudioBackend backend)
    {
        var previous = Audio.Backend;
        foreach (var source in _sources) source.MoveVoices(previous, backend);
    }

    public void Shutdown()
    {
        foreach (var source in _sources.ToArray()) source.Stop();
    }
}
