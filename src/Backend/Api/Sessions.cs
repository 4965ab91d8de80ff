using Backend.Accounts;
using Backend.Client;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Api;

/// <summary>Finds the player behind the request's session ticket ("Authorization: Bearer &lt;ticket&gt;").</summary>
internal static class Sessions
{
    public static async Task<PlayerKey> AuthenticateAsync(HttpContext context, BackendContext backend)
    {
        var hash = SessionTickets.Hash(TicketOf(context));
        var now = backend.Now;
        return await backend.Database.ReadAsync(connection => SessionRows.FindPlayerAsync(connection, hash, now)).ConfigureAwait(false)
            ?? throw InvalidSession();
    }

    /// <summary>The ticket of the Authorization header.</summary>
    public static string TicketOf(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        var prefix = BackendRoutes.SessionScheme + " ";
        var ticket = header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : "";
        if (ticket.Length == 0)
            throw new ApiException(StatusCodes.Status401Unauthorized, ErrorCodes.MissingSession, "Log in first: the request carries no session ticket.");
        return ticket.Length <= SessionTickets.MaxLength ? ticket : throw InvalidSession();
    }

    private static ApiException InvalidSession() =>
        new(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidSession, "The session ticket is unknown, expired or revoked: log in again.");
}
