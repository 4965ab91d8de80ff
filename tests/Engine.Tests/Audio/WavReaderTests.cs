/*
 * Checks WavReader on WAVE files assembled in memory, so no sound files are needed. Wav writes the
 * header and chunks from its arguments, and the tests either compare the resulting clip's samples
 * or expect InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

public sealed class WavReaderTests
{
    /// <summary>A WAVE file with the given format fields, an optional chunk before the format, and the data bytes.</summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extraChunk = false, bool dataFirst = false)
    {
        using var stream = new MemoryStream();
        // Writes a tag, the body's length and the body. An odd body gets a padding byte that the
        // length does not count, so a reader has to skip it separately.
        void Chunk(string tag, byte[] body)
        {
            stream.Write(Encoding.ASCII.GetBytes(tag));
            stream.Write(BitConverter.GetBytes(body.Length));
            stream.Write(body);
            if (body.Length % 2 == 1) stream.WriteByte(0);
        }
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        // Bytes per second, then bytes per frame: 16-bit stereo at 8000 gives 32000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        stream.Write("RIFF"u8);
        // The overall size is left at zero, so the files that must read correctly also show that
        // the reader does not rely on it.
        stream.Write(new byte[4]);
        stream.Write("WAVE"u8);
        if (extraChunk) Chunk("LIST", [1, 2, 3]);
        if (dataFirst) Chunk("data", data);
        Chunk("fmt ", fmt);
        if (!dataFirst) Chunk("data", data);
        return stream.ToArray();
    }

    [Fact]
    public void Sixteen_bit_stereo_reads_as_it_is_past_an_odd_sized_chunk()
    {
        // Samples are little-endian pairs: FF 7F is 32767 and 00 80 is -32768. The three-byte LIST
        // chunk comes first and is padded to four.
        var clip = WavReader.Read("tone", Wav(1, 2, 8000, 16, [0x01, 0x00, 0xFF, 0x7F, 0x00, 0x80, 0x10, 0x00], extraChunk: true));
        Assert.Equal("tone", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal([1, 32767, -32768, 16], clip.Samples.ToArray());
    }

    [Fact]
    public void Eight_bit_samples_are_centred_on_128()
    {
        var clip = WavReader.Read("low", Wav(1, 1, 11025, 8, [128, 255, 0]));
        // Eight-bit samples are unsigned: 128 is subtracted and the rest scaled by 256, so 255
        // becomes 127 × 256 = 32512 and 0 becomes -32768.
        Assert.Equal([0, 127 << 8, -128 << 8], clip.Samples.ToArray());
    }

    /// <summary>
    /// Cutting 8 bytes removes the header of the empty data chunk, leaving none at all. Cutting 2
    /// leaves a chunk that claims four bytes but holds two.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not a wave", "RIFF\0\0\0\0AVI "u8.ToArray() },
        { "too short", "RIFF"u8.ToArray() },
        { "compressed", Wav(3, 1, 8000, 16, [0, 0]) },
        { "24-bit", Wav(1, 1, 8000, 24, [0, 0, 0]) },
        { "data before format", Wav(1, 1, 8000, 16, [0, 0], dataFirst: true) },
        { "no data", Wav(1, 1, 8000, 16, [])[..^8] },
        { "chunk past the end", Wav(1, 1, 8000, 16, [0, 0, 0, 0])[..^2] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Files_that_are_not_plain_pcm_are_refused(string why, byte[] file)
    {
        Assert.Throws<InvalidDataException>(() => WavReader.Read(why, file));
    }
}
