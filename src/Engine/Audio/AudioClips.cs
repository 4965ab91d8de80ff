namespace Engine;

/// <summary>
/// Small sounds made in code, soft-edged and moderate in level: a button click, a win jingle, a lose
/// sound, a whoosh for a throw and a wheel tick. The named clips are made once and shared.
/// </summary>
public static class AudioClips
{
    public const int SampleRate = 44100;

    private static AudioClip? s_click;
    private static AudioClip? s_chime;
    private static AudioClip? s_lose;
    private static AudioClip? s_whoosh;
    private static AudioClip? s_wheelTick;

    /// <summary>A rounded "tock" for buttons.</summary>
    public static AudioClip Click => s_click ??= Render("Click", 0.07f, 0.5f, static t =>
        Bell(t, 1320f, 0.012f) + 0.35f * Bell(t, 2640f, 0.006f));

    /// <summary>A rising major arpeggio with a bell-like ring, for a won level.</summary>
    public static AudioClip Chime => s_chime ??= Render("Chime", 1.4f, 0.6f, static t =>
    {
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var sum = 0f;
        for (var i = 0; i < notes.Length; i++)
        {
            var local = t - i * 0.12f;
            if (local < 0f) break;
            sum += Bell(local, notes[i], 0.45f) + 0.25f * Bell(local, notes[i] * 2f, 0.2f);
        }
        return sum;
    });

    /// <summary>Three gentle falling notes, for a lost level.</summary>
    public static AudioClip Lose => s_lose ??= Render("Lose", 1.1f, 0.55f, static t =>
    {
        ReadOnlySpan<float> notes = [392f, 329.63f, 261.63f];
        var sum = 0f;
        for (var i = 0; i < notes.Length; i++)
        {
            var local = t - i * 0.22f;
            if (local < 0f) break;
            var last = i == notes.Length - 1;
            // The last note sags a little in pitch and rings longer.
            var frequency = notes[i] * (last ? 1f - 0.03f * Math.Min(local, 0.6f) : 1f);
            var vibrato = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * local);
            sum += Soft(local, frequency * vibrato) * Envelope(local, 0.01f, last ? 0.5f : 0.16f);
        }
        return sum;
    });

    /// <summary>Air that swells and fades, for the box leaving the rope.</summary>
    public static AudioClip Whoosh => MakeWhoosh();

    /// <summary>A short, light tick for each peg the wheel's pointer passes.</summary>
    public static AudioClip WheelTick => s_wheelTick ??= Render("WheelTick", 0.03f, 0.45f, static t =>
        Bell(t, 2900f, 0.003f) + 0.5f * Bell(t, 880f, 0.006f));

    /// <summary>A sine tone of <paramref name="seconds"/> with a short fade in and out, at peak <paramref name="volume"/>.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f)
    {
        if (frequency <= 0f) throw new ArgumentOutOfRangeException(nameof(frequency), "A tone needs a frequency above zero.");
        if (seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds), "A tone needs a length above zero.");
        var fade = Math.Min(0.01f, seconds / 4f);
        return Render(name, seconds, volume, t =>
            MathF.Sin(2f * MathF.PI * frequency * t) * Math.Min(1f, Math.Min(t, seconds - t) / fade));
    }

    private static AudioClip MakeWhoosh()
    {
        if (s_whoosh is not null) return s_whoosh;
        const float seconds = 0.45f;
        var samples = new float[(int)(seconds * SampleRate)];
        var noise = 0x9E3779B9u;
        float low = 0f, band = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var shape = MathF.Sin(MathF.PI * t / seconds);
            // A state-variable filter swept up and back gives the rushing-air colour.
            var cutoff = 2f * MathF.Sin(MathF.PI * (300f + 1500f * shape) / SampleRate);
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            var white = noise / (float)uint.MaxValue * 2f - 1f;
            low += cutoff * band;
            var high = white - low - 0.6f * band;
            band += cutoff * high;
            samples[i] = band * shape * shape;
        }
        Normalize(samples, 0.5f);
        return s_whoosh = AudioClip.Create("Whoosh", samples, 1, SampleRate);
    }

    private static AudioClip Render(string name, float seconds, float peak, Func<float, float> wave)
    {
        var samples = new float[Math.Max(1, (int)(seconds * SampleRate))];
        for (var i = 0; i < samples.Length; i++) samples[i] = wave((float)i / SampleRate);
        // A short fade at the very end so no clip stops on a step.
        var tail = Math.Min(samples.Length, SampleRate / 200);
        for (var i = 0; i < tail; i++) samples[samples.Length - 1 - i] *= (float)i / tail;
        Normalize(samples, peak);
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    private static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var sample in samples) max = Math.Max(max, MathF.Abs(sample));
        if (max <= 0f) return;
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>A struck partial: a 2 ms attack, then an exponential decay with time constant <paramref name="decay"/>.</summary>
    private static float Bell(float t, float frequency, float decay) =>
        MathF.Sin(2f * MathF.PI * frequency * t) * Envelope(t, 0.002f, decay);

    /// <summary>A mellow tone: the fundamental with quiet odd harmonics.</summary>
    private static float Soft(float t, float frequency)
    {
        var phase = 2f * MathF.PI * frequency * t;
        return MathF.Sin(phase) + 0.12f * MathF.Sin(3f * phase) + 0.04f * MathF.Sin(5f * phase);
    }

    private static float Envelope(float t, float attack, float decay) =>
        t < 0f ? 0f : Math.Min(1f, t / attack) * MathF.Exp(-t / decay);
}
