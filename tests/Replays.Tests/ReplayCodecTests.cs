/*
 * Pins the binary replay format from both sides: a sample replay must survive a round trip
 * unchanged, damaged bytes must be refused with an exact message, and a replay outside the bounds
 * must make the writer throw. The tests share one valid sample and derive their cases from it by
 * changing copies, so a failure points at the change made.
 */
namespace Replays.Tests;

public sealed class ReplayCodecTests
{
    private static readonly ReplayHeader Header = new(new string('a', 64), "Ab3_-xYz0123456789abcd", -7, 12, 3, 4, 1, 540, 960, 60, 900,
        ReplayOutcome.Won, new string('f', 64));

    /// <summary>
    /// Two inputs share step 300, so equal steps must be accepted, and the last one, at step 301,
    /// is what the bounds cases below rely on.
    /// </summary>
    private static readonly Replay Sample = new(Header, [new(0, 9, 2f, 0f), new(300, 1, 120.5f, 600f), new(300, 3, 130f, 610f), new(301, 2, 130f, 610f)]);

    [Fact]
    public void A_replay_reads_back_as_written_and_its_identity_follows_its_bytes()
    {
        var bytes = ReplayCodec.Write(Sample);
        Assert.True(ReplayCodec.TryRead(bytes, out var read, out var problem), problem);
        Assert.Equal(Sample.Header, read.Header);
        Assert.Equal(Sample.Events, read.Events);
        Assert.True(ReplayCodec.TryReadHeader(bytes, out var header, out _));
        Assert.Equal(Sample.Header, header);
        // 900 steps at 60 a second make 15 seconds.
        Assert.Equal(TimeSpan.FromSeconds(15), header.PlayTime);

        // Only the last input is dropped and the header stays the same, so a differing identity
        // must come from the inputs.
        var other = ReplayCodec.Write(Sample with { Events = [.. Sample.Events.Take(3)] });
        Assert.Equal(Replay.Identity(bytes), Replay.Identity(ReplayCodec.Write(Sample)));
        Assert.NotEqual(Replay.Identity(bytes), Replay.Identity(other));
    }

    /// <summary>
    /// Each function gets freshly written bytes and returns the damaged ones. The oversized case
    /// also has bytes after its end, so its message holds only if size is checked first.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "These bytes are not a replay." },
        { "another file", _ => "PNG\r\n..."u8.ToArray(), "These bytes are not a replay." },
        { "a later format", b => With(b, 4, 2), "The replay is of a format this server does not read." },
        { "cut in its header", b => b[..40], "The replay's header is cut short." },
        { "cut in its inputs", b => b[..^3], "The replay's inputs are cut short." },
        { "bytes after its end", b => [.. b, 0], "The replay has bytes after its end." },
        { "larger than the limit", b => [.. b, .. new byte[ReplayLimits.MaxBytes]], $"The replay is larger than {ReplayLimits.MaxBytes} bytes." },
        { "a ticket with a character tickets never have", b => With(b, 38, (byte)'/'), "The replay's attempt ticket is not one the server hands out." },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Bytes_that_are_not_a_whole_replay_are_refused_with_what_is_wrong(string _, Func<byte[], byte[]> damage, string problem)
    {
        Assert.False(ReplayCodec.TryRead(damage(ReplayCodec.Write(Sample)), out var ignored, out var found));
        Assert.Equal(problem, found);
    }

    /// <summary>
    /// With 301 steps the sample's input at step 301 is already too late: steps count from 0, so
    /// the last valid one is 300. The case without steps also empties the inputs, which would
    /// otherwise break that same rule.
    /// </summary>
    public static TheoryData<string, Replay> OutOfBounds => new()
    {
        { "no steps", Sample with { Header = Header with { Ticks = 0 }, Events = [] } },
        { "longer than half an hour", Sample with { Header = Header with { Ticks = ReplayLimits.MaxSeconds * 60 + 1 } } },
        { "an input after its end", Sample with { Header = Header with { Ticks = 301 } } },
        { "inputs out of order", Sample with { Events = [new(5, 1, 0f, 0f), new(4, 2, 0f, 0f)] } },
        { "a value that is not a number", Sample with { Events = [new(5, 1, float.NaN, 0f)] } },
        { "a negative level", Sample with { Header = Header with { Level = -1 } } },
        { "a window of no size", Sample with { Header = Header with { ScreenWidth = 0 } } },
        { "neither a win nor a loss", Sample with { Header = Header with { Outcome = (ReplayOutcome)7 } } },
        { "a malformed build", Sample with { Header = Header with { Build = "abc" } } },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_replay_outside_the_bounds_is_never_written(string _, Replay replay) =>
        Assert.Throws<ArgumentException>(() => ReplayCodec.Write(replay));

    [Fact]
    public void A_step_count_written_in_more_bytes_than_it_needs_is_refused()
    {
        var bytes = ReplayCodec.Write(Sample with { Events = [new(0, 9, 2f, 0f)] });
        // The event count (1) is the byte before the first event; write it again as 0x81 0x00, an overlong 1.
        var at = bytes.Length - 10;
        // 0x81 carries the low bits 1 and a flag that another byte follows; 0x00 adds nothing, so
        // both spellings mean 1. Accepting both would give one replay two identities.
        byte[] overlong = [.. bytes[..at], 0x81, 0x00, .. bytes[(at + 1)..]];
        Assert.False(ReplayCodec.TryRead(overlong, out var ignored, out var problem));
        Assert.Equal("The replay's inputs are cut short.", problem);
    }

    private static byte[] With(byte[] bytes, int index, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] = value;
        return copy;
    }
}
