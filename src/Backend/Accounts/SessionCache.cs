using System.Collections.Concurrent;

namespace Backend.Accounts;

/// <summary>
/// Tickets recently found live in the store, kept in memory for a short while so a busy player's calls skip the
/// session lookup. An entry never outlives its ticket. A logout on this server marks the ticket revoked here at
/// once, and the mark outlasts any lookup that raced with the logout, so such a lookup cannot bring the ticket back.
/// A ticket revoked by another server on the same store stops working here within the cache lifetime.
/// </summary>
internal sealed class SessionCache(TimeSpan lifetime)
{
    private readonly long lifetimeMs = (long)lifetime.TotalMilliseconds;
    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private long nextSweepAt;

    /// <summary>What the cache knows of the ticket at <paramref name="now"/>: null when it must be looked up.</summary>
    public Entry? Find(string ticketHash, long now) =>
        entries.TryGetValue(ticketHash, out var entry) && now < entry.Until ? entry : null;

    /// <summary>Keeps a ticket just found live, unless it was revoked here meanwhile.</summary>
    public void Remember(string ticketHash, PlayerKey player, long expiresAt, long now)
    {
        var entry = new Entry(player, Math.Min(expiresAt, now + lifetimeMs));
        entries.AddOrUpdate(ticketHash, entry, (_, old) => old.Player is null && now < old.Until ? old : entry);
        SweepIfDue(now);
    }

    /// <summary>Call once the revocation has committed.</summary>
    public void Revoke(string ticketHash, long now)
    {
        entries[ticketHash] = new Entry(null, now + lifetimeMs);
        SweepIfDue(now);
    }

    private void SweepIfDue(long now)
    {
        var due = Interlocked.Read(ref nextSweepAt);
        if (now < due || Interlocked.CompareExchange(ref nextSweepAt, now + Math.Max(lifetimeMs, 1000), due) != due)
            return;
        foreach (var (hash, entry) in entries)
        {
            if (entry.Until <= now)
                entries.TryRemove(new KeyValuePair<string, Entry>(hash, entry));
        }
    }

    /// <param name="Player">The ticket's player; null when the ticket was revoked.</param>
    /// <param name="Until">Until when (Unix milliseconds) the entry holds.</param>
    public sealed record Entry(PlayerKey? Player, long Until);
}
