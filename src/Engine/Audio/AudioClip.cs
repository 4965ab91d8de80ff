namespace Engine;

/// <summary>
/// A sound held in memory as interleaved 16-bit PCM, mono or stereo. Clips never change once made, so
/// one clip can be shared by any number of sources and backends.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    private AudioClip(string name, short[] samples, int channels, int frequency)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left sample first).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>
    /// A clip from interleaved samples between -1 and 1; values outside are clipped to that range.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Check(samples.Length, channels, frequency);

        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var value = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(value * short.MaxValue);
        }
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>A clip that takes <paramref name="samples"/> as they are: interleaved 16-bit PCM, a whole number of frames.</summary>
    public static AudioClip FromPcm(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Check(samples.Length, channels, frequency);
        return new AudioClip(name, samples, channels, frequency);
    }

    private static void Check(int sampleCount, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be above zero.");
        if (sampleCount % channels != 0) throw new ArgumentException("The sample count must be a whole number of frames.", "samples");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
