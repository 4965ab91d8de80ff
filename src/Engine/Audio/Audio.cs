namespace Engine;

/// <summary>
/// The process-wide audio backend. It is silent until a presentation layer installs a real one; the
/// device outlives any one world, so a new world keeps the backend that is installed.
/// </summary>
public static class Audio
{
    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Makes <paramref name="backend"/> the one that plays sounds from now on.</summary>
    public static void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        if (World.HasCurrent) World.Current.FindSystem<AudioSystem>()?.MoveTo(backend);
        Backend = backend;
        backend.SetMasterVolume(AudioListener.Volume);
    }

    /// <summary>Returns to the silent backend.</summary>
    public static void UseSilence() => UseBackend(new SilentAudioBackend());
}
