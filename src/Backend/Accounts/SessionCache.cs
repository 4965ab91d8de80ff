using System.Collections.Concurrent;

namespace Backend.Accounts;

/// <summary>
/// Tickets recently found live in the store, kept in memory for a short while so a busy player's calls skip the
/// session lookup. An entry never outlives its ticket. A logout on this server marks the ticket revoked here at
/// once, and the mark outlasts any lookup that raced with the logout, so such a lookup cannot bring the ticket back.
/// A ticket revoked by another server on the same store stops working here as soon as that server's revocation is
/// heard (<see cref="SessionRevocations"/>), or within the cache lifetime where there is nothing to hear it by.
/// </summary>
/// <remarks>
/// A cache that is told of other servers' revocations trusts its live entries only while it hears them: it starts
/// deaf, <see cref="Deafen"/> drops every live entry, and an entry counts only in the hearing spell its lookup began
/// in, so a lookup that read the store before a revocation went unheard never puts its ticket back.
/// </remarks>
internal sealed class SessionCache
{
    private readonly long lifetimeMs;
    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private long nextSweepAt;

    // Even while revocations are heard (or there is nothing to hear), odd while they are not; every change counts up.
    private int spell;

    /// <param name="hearsRevocations">Whether another server's revocations reach this cache; it then starts deaf until <see cref="Hear"/>.</param>
    public SessionCache(TimeSpan lifetime, bool hearsRevocations = false)
    {
        lifetimeMs = (long)lifetime.TotalMilliseconds;
        spell = hearsRevocations ? 1 : 0;
    }

    /// <summary>The hearing spell a lookup begins in: pass it to <see cref="Remember"/>.</summary>
    public int Spell => Volatile.Read(ref spell);

    /// <summary>What the cache knows of the ticket at <paramref name="now"/>: null when it must be looked up.</summary>
    public Entry? Find(string ticketHash, long now)
    {
        if (!entries.TryGetValue(ticketHash, out var entry) || now >= entry.Until)
            return null;
        if (entry.Player is null)
            return entry;
        var current = Spell;
        return current % 2 == 0 && entry.Spell == current ? entry : null;
    }

    /// <summary>Keeps a ticket just found live, unless it was revoked here meanwhile or its lookup began in another spell.</summary>
    public void Remember(string ticketHash, PlayerKey player, long expiresAt, long now, int lookupSpell)
    {
        if (lookupSpell != Spell || lookupSpell % 2 != 0)
            return;
        var entry = new Entry(player, Math.Min(expiresAt, now + lifetimeMs), lookupSpell);
        entries.AddOrUpdate(ticketHash, entry, (_, old) => old.Player is null && now < old.Until ? old : entry);
        SweepIfDue(now);
    }

    /// <summary>Call once the revocation has committed, here or (heard) on another server.</summary>
    public void Revoke(string ticketHash, long now)
    {
        entries[ticketHash] = new Entry(null, now + lifetimeMs, 0);
        SweepIfDue(now);
    }

    /// <summary>Revocations are heard from now on.</summary>
    public void Hear()
    {
        int current;
        do
            current = Spell;
        while (current % 2 != 0 && Interlocked.CompareExchange(ref spell, current + 1, current) != current);
    }

    /// <summary>Revocations may go unheard from now on: every ticket is looked up until <see cref="Hear"/>.</summary>
    public void Deafen()
    {
        int current;
        do
            current = Spell;
        while (current % 2 == 0 && Interlocked.CompareExchange(ref spell, current + 1, current) != current);
        foreach (var (hash, entry) in entries)
        {
            if (entry.Player is not null)
                entries.TryRemove(new KeyValuePair<string, Entry>(hash, entry));
        }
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
    /// <param name="Spell">The hearing spell the ticket's lookup began in.</param>
    public sealed record Entry(PlayerKey? Player, long Until, int Spell);
}
