namespace Engine;

/// <summary>The listener's master switches, applied on top of every audio source.</summary>
public static class AudioListener
{
    private static float s_volume = 1f;

    static AudioListener() => StaticState.Register(() =>
    {
        s_volume = 1f;
        Pause = false;
        Audio.Backend.SetMasterVolume(s_volume);
    });

    /// <summary>Master volume 0..1 (values outside are clamped); 0 silences everything while sources keep playing.</summary>
    public static float Volume
    {
        get => s_volume;
        set
        {
            s_volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Audio.Backend.SetMasterVolume(s_volume);
        }
    }

    /// <summary>While true every source holds its place and is not heard.</summary>
    public static bool Pause { get; set; }
}
