/*
 * Turns the Authorization header into a PlayerKey, or throws a 401. TicketOf extracts the ticket,
 * and its hash is the key for both the cache and the store. A store hit is remembered in the cache
 * until the session expires, so later calls can skip the query.
 */
using Backend.Accounts;
using Backend.Client;

namespace Backend.Api;

/// <summary>
/// Finds the player behind the request's session ticket ("Authorization: Bearer &lt;ticket&gt;"), from the session
/// cache when it knows the ticket, else from the store.
/// </summary>
internal static class Sessions
{
    public static async Task<PlayerKey> AuthenticateAsync(HttpContext context, BackendContext backend)
    {
        var hash = SessionTickets.Hash(TicketOf(context));
        var now = backend.Now;
        // A cached entry without a player is a remembered refusal, answered without asking the
        // store.
        if (backend.Sessions.Find(hash, now) is { } known)
            return known.Player ?? throw InvalidSession();
        // Read before the query, so the value given to Remember dates from before the store was
        // read.
        var spell = backend.Sessions.Spell;
        var session = await backend.Database.ReadAsync(connection => SessionRows.FindLiveAsync(connection, hash, now)).ConfigureAwait(false)
            ?? throw InvalidSession();
        backend.Sessions.Remember(hash, session.Player, session.ExpiresAt, now, spell);
        return session.Player;
    }

    /// <summary>The ticket of the Authorization header.</summary>
    public static string TicketOf(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        var prefix = BackendRoutes.SessionScheme + " ";
        // The scheme matches in any case; another scheme counts as no ticket.
        var ticket = header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : "";
        if (ticket.Length == 0)
            throw new ApiException(StatusCodes.Status401Unauthorized, ErrorCodes.MissingSession, "Log in first: the request carries no session ticket.");
        return ticket.Length <= SessionTickets.MaxLength ? ticket : throw InvalidSession();
    }

    private static ApiException InvalidSession() =>
        new(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidSession, "The session ticket is unknown, expired or revoked: log in again.");
}
