using Replays;
using RopeDelivery;
using Verifier.Tests;

namespace Game.Tests.Rewards;

/// <summary>
/// A won level's recorded attempt as the win screen hands it to the rewards layer: its replay as standard base64, and
/// the identity the server keeps its credit under.
/// </summary>
public sealed class RecordedWin
{
    private readonly Replay _played;

    public RecordedWin(Replay played)
    {
        _played = played;
        var bytes = ReplayCodec.Write(played);
        Base64 = Convert.ToBase64String(bytes);
        Identity = Replay.Identity(bytes);
    }

    public ReplayHeader Header => _played.Header;

    public string Base64 { get; }

    public string Identity { get; }

    /// <summary>
    /// The autopilot's win of <paramref name="level"/>, played headless from its spawn under <paramref name="ticket"/>.
    /// It plays in a world of its own, which replaces the current one: record before the game under test starts.
    /// </summary>
    public static RecordedWin Record(int level, AttemptTicket ticket) => new(RecordedPlays.Record(level, losing: false, (ticket.Id, ticket.Seed)));

    /// <summary>The same play with a header that claims otherwise, as an out-of-date or a forged game would send it.</summary>
    public RecordedWin Claiming(Func<ReplayHeader, ReplayHeader> change) => new(_played with { Header = change(_played.Header) });
}
