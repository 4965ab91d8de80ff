using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads uncompressed RIFF/WAVE sound files (8- or 16-bit PCM, mono or stereo) into clips. Chunks other
/// than "fmt " and "data" are skipped; anything else a file holds is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class WavReader
{
    private const ushort PcmFormat = 1;

    /// <summary>The clip in the file at <paramref name="path"/>, named after the file without its extension.</summary>
    public static AudioClip Load(string path) => Read(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw new InvalidDataException($"'{name}' is not a WAVE file.");
        int channels = 0, frequency = 0, bits = 0;
        var position = 12;
        while (position + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[(position + 4)..]);
            var body = position + 8;
            if (size < 0 || body + size > file.Length) throw new InvalidDataException($"'{name}' has a chunk that runs past the end of the file.");
            var chunk = file.Slice(body, size);
            if (Tag(file, position, "fmt "))
            {
                if (size < 16) throw new InvalidDataException($"'{name}' has a short format chunk.");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != PcmFormat || bits is not (8 or 16) || channels is not (1 or 2) || frequency <= 0)
                    throw new InvalidDataException($"'{name}' is not 8- or 16-bit PCM in one or two channels (format {format}, {bits} bits, {channels} channels).");
            }
            else if (Tag(file, position, "data"))
            {
                if (channels == 0) throw new InvalidDataException($"'{name}' has its data before its format.");
                return AudioClip.FromPcm(name, Samples(chunk, bits, channels), channels, frequency);
            }
            // Chunks are padded to an even length.
            position = body + size + (size & 1);
        }
        throw new InvalidDataException($"'{name}' has no sound data.");
    }

    private static short[] Samples(ReadOnlySpan<byte> data, int bits, int channels)
    {
        var bytesPerFrame = bits / 8 * channels;
        var samples = new short[data.Length / bytesPerFrame * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // 8-bit samples are unsigned around 128.
            samples[i] = bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) : (short)((data[i] - 128) << 8);
        }
        return samples;
    }

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag)
    {
        for (var i = 0; i < 4; i++)
        {
            if (file[at + i] != tag[i]) return false;
        }
        return true;
    }
}
