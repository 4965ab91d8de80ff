/*
 * Checks how AudioClip turns float samples into 16-bit ones, and that the clips offered by
 * AudioClips have sensible lengths, levels and edges.
 */
namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Create_converts_to_16_bit_frames_and_clips_out_of_range_values()
    {
        // Six values in two channels make three frames, which last one second at a frequency of 3.
        var clip = AudioClip.Create("stereo", [0f, 1f, -1f, 0.5f, 2f, float.NaN], channels: 2, frequency: 3);

        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(1f, clip.Length);
        // Full scale is 32767 both ways, so -1 gives -32767. 0.5 gives 16383.5 and rounds up, 2 is
        // clipped to 1, and NaN becomes silence.
        Assert.Equal([0, 32767, -32767, 16384, 32767, 0], clip.Samples.ToArray());
    }

    /// <summary>
    /// Each row breaks one rule: three channels, a zero frequency, and five samples that do not
    /// fill whole stereo frames.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 6)]
    [InlineData(1, 0, 6)]
    [InlineData(2, 44100, 5)]
    public void Create_rejects_impossible_layouts(int channels, int frequency, int sampleCount)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[sampleCount], channels, frequency));
    }

    public static TheoryData<string, float, float> GeneratedClips => new()
    {
        { nameof(AudioClips.Click), 0.03f, 0.15f },
        { nameof(AudioClips.Chime), 0.8f, 2f },
        { nameof(AudioClips.Lose), 0.6f, 1.5f },
        { nameof(AudioClips.Whoosh), 0.2f, 0.8f },
        { nameof(AudioClips.WheelTick), 0.01f, 0.06f },
    };

    [Theory]
    [MemberData(nameof(GeneratedClips))]
    public void Generated_clips_are_moderate_in_level_and_start_and_end_softly(string name, float minLength, float maxLength)
    {
        var clip = (AudioClip)typeof(AudioClips).GetProperty(name)!.GetValue(null)!;
        var samples = clip.Samples;

        Assert.InRange(clip.Length, minLength, maxLength);
        var peak = 0;
        // Widening to int matters because Math.Abs throws for the short value -32768.
        foreach (var sample in samples) peak = Math.Max(peak, Math.Abs((int)sample));
        // The loudest sample must lie between 8191 and 21844.
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue * 2 / 3);
        Assert.True(Math.Abs((int)samples[0]) < 1000, "starts without a step");
        Assert.True(Math.Abs((int)samples[^1]) < 200, "ends without a step");
        // Reading the property again must return the same clip, not a newly generated one.
        Assert.Same(clip, typeof(AudioClips).GetProperty(name)!.GetValue(null));
    }
}
