/*
 * Turns a replay into bytes and back, applying the same header bounds in both directions. Write
 * checks the header and inputs first, then appends the fields in a fixed order. TryRead walks the
 * same order with a Reader, a cursor over the caller's bytes: header first, then the input count
 * and the inputs. TryReadHeader stops after the header. Replay.Identity hashes the encoded bytes,
 * so a second accepted spelling of one recording would give it a second identity; the strict
 * number format, lower-case hex and refusal of leftover bytes serve that. Field order lives in
 * both Write and the private TryReadHeader and must change in both.
 */
using System.Buffers.Binary;
using System.Text;

namespace Replays;

/// <summary>
/// The replay's bytes: a fixed header ("RDRP", the format version, the claims of <see cref="ReplayHeader"/> in
/// little-endian order), then the inputs, each as the steps since the one before (a variable-length number), its kind
/// and two 32-bit floats. Reading checks every bound of <see cref="ReplayLimits"/> and refuses trailing bytes, so two
/// different byte strings never read as the same replay.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Stored as the byte right after the magic. The reader accepts this value alone, so raising it
    /// makes replays written earlier unreadable here.
    /// </summary>
    public const byte FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "RDRP"u8;

    /// <summary>
    /// Throws ArgumentException with the first problem found, before any byte is produced.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        var header = replay.Header;
        // CheckEvents runs only when the header passes, so it can rely on a valid Ticks. The
        // narrowing casts below depend on both checks.
        var problem = Check(header) ?? CheckEvents(replay.Events, header.Ticks);
        if (problem is not null) throw new ArgumentException(problem, nameof(replay));
        // Only a starting capacity: an input takes 10 bytes when its step difference fits one byte
        // (1 + 1 for the kind + 8 for the floats), and the list grows if differences are larger.
        var output = new List<byte>(128 + replay.Events.Count * 10);
        output.AddRange(Magic);
        output.Add(FormatVersion);
        output.AddRange(Convert.FromHexString(header.Build));
        output.Add((byte)header.AttemptId.Length);
        output.AddRange(Encoding.ASCII.GetBytes(header.AttemptId));
        // The reader takes these back by position as numbers[0] to numbers[4], so this order is
        // part of the format.
        foreach (var value in (int[])[header.Seed, header.Level, header.Template, header.BoxModel, header.ObstaclePattern]) AddInt(output, value);
        AddUShort(output, header.ScreenWidth);
        AddUShort(output, header.ScreenHeight);
        AddUShort(output, header.TickRate);
        AddInt(output, header.Ticks);
        output.Add((byte)header.Outcome);
        output.AddRange(Convert.FromHexString(header.FinalState));
        AddVarint(output, (uint)replay.Events.Count);
        var tick = 0;
        foreach (var input in replay.Events)
        {
            // Inputs at steps 5, 5 and 300 are stored as 5, 0 and 295. CheckEvents has ruled out a
            // step going backwards, which would wrap to a huge unsigned number here.
            AddVarint(output, (uint)(input.Tick - tick));
            tick = input.Tick;
            output.Add(input.Kind);
            AddFloat(output, input.X);
            AddFloat(output, input.Y);
        }
        return [.. output];
    }

    /// <summary>Reads a whole replay; false with the first fault found when the bytes are not one.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Replay replay, out string problem)
    {
        // Stays null on every failing path, so a caller may use it only after a true result.
        replay = null!;
        var reader = new Reader(bytes);
        if (!TryReadHeader(ref reader, out var header, out problem)) return false;
        // The count is bounded before it sizes the array below, so a few bytes claiming billions
        // of inputs cannot cause a huge allocation.
        if (!reader.TryVarint(out var count) || count > ReplayLimits.MaxEvents)
        {
            problem = count > ReplayLimits.MaxEvents ? $"The replay holds more than {ReplayLimits.MaxEvents} inputs." : "The replay's inputs are cut short.";
            return false;
        }
        var events = new ReplayEvent[count];
        // A long, because one difference can be as large as 4294967295. The sum is compared with
        // Ticks after each addition, so it fits an int by the time it is cast.
        var tick = 0L;
        for (var i = 0; i < count; i++)
        {
            if (!reader.TryVarint(out var delta) || !reader.TryByte(out var kind) || !reader.TryFloat(out var x) || !reader.TryFloat(out var y))
            {
                problem = "The replay's inputs are cut short.";
                return false;
            }
            // Differences are unsigned, so steps can repeat but never go back, and no separate
            // order check is needed.
            tick += delta;
            if (tick >= header.Ticks)
            {
                problem = "An input lies after the replay's end.";
                return false;
            }
            if (!float.IsFinite(x) || !float.IsFinite(y))
            {
                problem = "An input holds a value that is not a finite number.";
                return false;
            }
            events[i] = new ReplayEvent((int)tick, kind, x, y);
        }
        if (!reader.AtEnd)
        {
            problem = "The replay has bytes after its end.";
            return false;
        }
        replay = new Replay(header, events);
        return true;
    }

    /// <summary>Reads the claims alone, without the inputs; false with the first fault found.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> bytes, out ReplayHeader header, out string problem)
    {
        // True says nothing about the inputs: bytes after the header are not looked at, though
        // they do count towards the size limit.
        var reader = new Reader(bytes);
        return TryReadHeader(ref reader, out header, out problem);
    }

    /// <summary>
    /// The reader is passed by ref so that TryRead carries on where the header ended; a copy would
    /// leave its position at the start.
    /// </summary>
    private static bool TryReadHeader(ref Reader reader, out ReplayHeader header, out string problem)
    {
        header = null!;
        if (reader.Length > ReplayLimits.MaxBytes)
        {
            problem = $"The replay is larger than {ReplayLimits.MaxBytes} bytes.";
            return false;
        }
        if (!reader.TryBytes(Magic.Length, out var magic) || !magic.SequenceEqual(Magic))
        {
            problem = "These bytes are not a replay.";
            return false;
        }
        if (!reader.TryByte(out var version) || version != FormatVersion)
        {
            problem = "The replay is of a format this server does not read.";
            return false;
        }
        // Set ahead of the reads so that each early return below reports it. Later steps overwrite
        // it.
        problem = "The replay's header is cut short.";
        if (!reader.TryBytes(ReplayLimits.BuildIdLength, out var build) || !reader.TryByte(out var idLength) || !reader.TryBytes(idLength, out var id))
            return false;
        Span<int> numbers = stackalloc int[5];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (!reader.TryInt(out numbers[i])) return false;
        }
        if (!reader.TryUShort(out var width) || !reader.TryUShort(out var height) || !reader.TryUShort(out var rate) || !reader.TryInt(out var ticks) ||
            !reader.TryByte(out var outcome) || !reader.TryBytes(ReplayLimits.StateHashLength, out var state))
            return false;
        if (!IsTicketText(id))
        {
            problem = "The replay's attempt ticket is not one the server hands out.";
            return false;
        }
        // Any byte can be cast to the outcome; Check then refuses values other than Won and Lost.
        header = new ReplayHeader(Convert.ToHexStringLower(build), Encoding.ASCII.GetString(id), numbers[0], numbers[1], numbers[2], numbers[3], numbers[4],
            width, height, rate, ticks, (ReplayOutcome)outcome, Convert.ToHexStringLower(state));
        // On success this leaves problem null. On failure the header is already assigned, so
        // callers must go by the result.
        problem = Check(header)!;
        return problem is null;
    }

    /// <summary>The first claim outside the format's bounds, or null.</summary>
    private static string? Check(ReplayHeader header)
    {
        if (header.Build.Length != ReplayLimits.BuildIdLength * 2 || !IsHex(header.Build)) return "The replay's build identity is malformed.";
        if (header.FinalState.Length != ReplayLimits.StateHashLength * 2 || !IsHex(header.FinalState)) return "The replay's final state is malformed.";
        // A character outside ASCII becomes '?' in this conversion, which IsTicketText refuses.
        if (header.AttemptId.Length is 0 or > ReplayLimits.MaxAttemptIdLength || !IsTicketText(Encoding.ASCII.GetBytes(header.AttemptId)))
            return "The replay's attempt ticket is not one the server hands out.";
        if (header.Level < 0 || header.Template < 0 || header.BoxModel < 0 || header.ObstaclePattern < 0) return "The replay's level or its choices are negative.";
        if (header.ScreenWidth is < 1 or > ReplayLimits.MaxScreenSide || header.ScreenHeight is < 1 or > ReplayLimits.MaxScreenSide)
            return "The replay's screen size is outside what a window can have.";
        if (header.TickRate is < 1 or > 1000) return "The replay's step rate is outside what the game runs at.";
        // The product is taken as a long so that it cannot wrap. TickRate has been bounded just
        // before.
        if (header.Ticks < 1 || header.Ticks > (long)ReplayLimits.MaxSeconds * header.TickRate)
            return $"The replay is empty or longer than {ReplayLimits.MaxSeconds / 60} minutes of play.";
        if (header.Outcome is not (ReplayOutcome.Won or ReplayOutcome.Lost)) return "The replay's outcome is neither a win nor a loss.";
        return null;
    }

    /// <summary>
    /// With 100 ticks, steps 0, 99, 99 pass, while 100 fails, as does any step below the one before
    /// it.
    /// </summary>
    private static string? CheckEvents(IReadOnlyList<ReplayEvent> events, int ticks)
    {
        if (events.Count > ReplayLimits.MaxEvents) return $"The replay holds more than {ReplayLimits.MaxEvents} inputs.";
        var tick = 0;
        foreach (var input in events)
        {
            if (input.Tick < tick || input.Tick >= ticks) return "The replay's inputs are not in step order within its length.";
            if (!float.IsFinite(input.X) || !float.IsFinite(input.Y)) return "An input holds a value that is not a finite number.";
            tick = input.Tick;
        }
        return null;
    }

    // Tickets are URL-safe Base64 text.
    private static bool IsTicketText(ReadOnlySpan<byte> text)
    {
        if (text.Length is 0 or > ReplayLimits.MaxAttemptIdLength) return false;
        foreach (var c in text)
        {
            if (!(c is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'_')) return false;
        }
        return true;
    }

    /// <summary>
    /// Upper case is refused because reading yields lower-case hex; accepting it would let a header
    /// come back different from the one written.
    /// </summary>
    private static bool IsHex(string text) => text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static void AddInt(List<byte> output, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        output.AddRange(bytes);
    }

    /// <summary>
    /// A value outside 0 to 65535 throws OverflowException instead of silently losing its high
    /// bits.
    /// </summary>
    private static void AddUShort(List<byte> output, int value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, checked((ushort)value));
        output.AddRange(bytes);
    }

    private static void AddFloat(List<byte> output, float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        output.AddRange(bytes);
    }

    /// <summary>
    /// Seven bits per byte, lowest first, with the top bit set while more follow: 300 becomes AC
    /// 02, and values below 128 take one byte.
    /// </summary>
    private static void AddVarint(List<byte> output, uint value)
    {
        while (value >= 0x80)
        {
            output.Add((byte)(value | 0x80));
            value >>= 7;
        }
        output.Add((byte)value);
    }

    /// <summary>
    /// Holds a position that moves with each successful read, so it must be shared by ref, not
    /// copied.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly int Length => _bytes.Length;

        public readonly bool AtEnd => _at == _bytes.Length;

        public bool TryBytes(int count, out ReadOnlySpan<byte> taken)
        {
            taken = default;
            // Comparing with what remains avoids the overflow that adding count to the position
            // could bring. A failed read leaves the position where it was.
            if (_bytes.Length - _at < count) return false;
            // A view into the caller's bytes, not a copy.
            taken = _bytes.Slice(_at, count);
            _at += count;
            return true;
        }

        public bool TryByte(out byte value)
        {
            value = 0;
            if (_at >= _bytes.Length) return false;
            value = _bytes[_at++];
            return true;
        }

        public bool TryInt(out int value)
        {
            value = 0;
            if (!TryBytes(4, out var taken)) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(taken);
            return true;
        }

        public bool TryUShort(out int value)
        {
            value = 0;
            if (!TryBytes(2, out var taken)) return false;
            value = BinaryPrimitives.ReadUInt16LittleEndian(taken);
            return true;
        }

        public bool TryFloat(out float value)
        {
            value = 0f;
            if (!TryBytes(4, out var taken)) return false;
            value = BinaryPrimitives.ReadSingleLittleEndian(taken);
            return true;
        }

        // At most five bytes for 32 bits; a longer or overlong number is a fault.
        public bool TryVarint(out uint value)
        {
            value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (!TryByte(out var b)) return false;
                // The fifth byte has room for only four bits (32 − 28). A larger value would
                // overflow the number or announce a sixth byte.
                if (shift == 28 && b > 0x0F) return false;
                value |= (uint)(b & 0x7F) << shift;
                // A closing zero byte after the first adds nothing: 85 00 would read as 5, just
                // like 05. Refusing it leaves one spelling per number, while a lone 00 is still
                // zero.
                if ((b & 0x80) == 0) return b != 0 || shift == 0;
            }
            return false;
        }
    }
}
