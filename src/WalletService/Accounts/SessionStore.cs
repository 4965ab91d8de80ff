/*
 * Serves ASP.NET Core's cookie authentication through ITicketStore: storing a ticket returns a
 * random key for the cookie, and retrieving, renewing or removing takes that key back. The
 * overloads differ in whether they bring a request or a cancellation token, and all end in one
 * method per operation. The database sees only a hash of the key, made by Id, which is also the
 * row's id. Storing and retrieving leave that id in the request's Items, where CurrentId reads it.
 * ListAsync and EndAllAsync work by account instead, and EndAllAsync can spare one such id.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;
using WalletService.Storage;

namespace WalletService.Accounts;

/// <summary>
/// Keeps the Identity cookie's tickets in the store (<see cref="SignInSession"/>), so a session ends on the server:
/// a removed or expired row no longer opens anything, whoever presents the cookie.
/// Each call works in a scope of its own, apart from the request's context, so it saves nothing of the request's.
/// The last-seen time is written at most once a minute per session.
/// </summary>
public sealed class SessionStore(IServiceScopeFactory scopes, TimeProvider clock) : ITicketStore
{
    /// <summary>
    /// A request 59,999 ms after the recorded time writes nothing, one at 60,000 ms does, so the
    /// order in ListAsync is only as fine as this.
    /// </summary>
    private static readonly TimeSpan SeenResolution = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Compared by reference, so no other entry in HttpContext.Items can collide with it.
    /// </summary>
    private static readonly object CurrentKey = new();

    /// <summary>The id of the session the request was authenticated with, once the cookie has been read.</summary>
    public static string? CurrentId(HttpContext context) => context.Items[CurrentKey] as string;

    /// <summary>
    /// With no request at hand, the row gets an empty Device and Address, and CurrentId is not set.
    /// </summary>
    public Task<string> StoreAsync(AuthenticationTicket ticket) => StoreCoreAsync(ticket, null, CancellationToken.None);

    public Task<string> StoreAsync(AuthenticationTicket ticket, CancellationToken cancellationToken) => StoreCoreAsync(ticket, null, cancellationToken);

    public Task<string> StoreAsync(AuthenticationTicket ticket, HttpContext httpContext, CancellationToken cancellationToken) =>
        StoreCoreAsync(ticket, httpContext, cancellationToken);

    private async Task<string> StoreCoreAsync(AuthenticationTicket ticket, HttpContext? httpContext, CancellationToken cancellationToken)
    {
        // The plain key exists only here and in the return value; the row holds its hash, so a
        // lost key cannot be read back from the store.
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var userId = UserId(ticket);
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<WalletDbContext>();
        // An account's expired sessions go when it signs in again, so its list stays short.
        await db.SignInSessions.Where(s => s.UserId == userId && s.ExpiresAt <= now).ExecuteDeleteAsync(cancellationToken).ConfigureAwait(false);
        // Created and last seen start equal. Device is cut to the same constant that sizes its
        // column.
        db.SignInSessions.Add(new SignInSession
        {
            Id = Id(key),
            UserId = userId,
            CreatedAt = now,
            LastSeenAt = now,
            ExpiresAt = Expiry(ticket),
            Device = Shorten(httpContext?.Request.Headers.UserAgent.ToString() ?? "", SignInSession.DeviceLength),
            Address = httpContext?.Connection.RemoteIpAddress?.ToString() ?? "",
            Ticket = TicketSerializer.Default.Serialize(ticket),
        });
        await db.SaveChangesAsync(cancellationToken).ConfigureAwait(false);
        // The request that signs in did not get this session from its cookie, so the id is noted
        // here for code later in the same request. It comes after the save, so a failed insert
        // leaves no id behind.
        if (httpContext is not null)
            httpContext.Items[CurrentKey] = Id(key);
        return key;
    }

    public Task RenewAsync(string key, AuthenticationTicket ticket) => RenewAsync(key, ticket, CancellationToken.None);

    /// <summary>
    /// The request is not needed: the row keeps its id, and Device and Address stay as recorded at
    /// sign-in.
    /// </summary>
    public Task RenewAsync(string key, AuthenticationTicket ticket, HttpContext httpContext, CancellationToken cancellationToken) =>
        RenewAsync(key, ticket, cancellationToken);

    /// <summary>A refreshed or extended ticket replaces the row's; a row removed meanwhile stays removed.</summary>
    public async Task RenewAsync(string key, AuthenticationTicket ticket, CancellationToken cancellationToken)
    {
        var id = Id(key);
        var userId = UserId(ticket);
        var expires = Expiry(ticket);
        var bytes = TicketSerializer.Default.Serialize(ticket);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var scope = scopes.CreateAsyncScope();
        // One UPDATE statement instead of load and save: if the row has been deleted, it matches
        // nothing and raises no error, so a late renewal cannot revive an ended session. It runs
        // at once, without SaveChanges.
        await scope.ServiceProvider.GetRequiredService<WalletDbContext>().SignInSessions.Where(s => s.Id == id)
            .ExecuteUpdateAsync(set => set.SetProperty(s => s.UserId, userId).SetProperty(s => s.ExpiresAt, expires)
                .SetProperty(s => s.Ticket, bytes).SetProperty(s => s.LastSeenAt, now), cancellationToken)
            .ConfigureAwait(false);
    }

    public Task<AuthenticationTicket?> RetrieveAsync(string key) => RetrieveCoreAsync(key, null, CancellationToken.None);

    public Task<AuthenticationTicket?> RetrieveAsync(string key, CancellationToken cancellationToken) => RetrieveCoreAsync(key, null, cancellationToken);

    public Task<AuthenticationTicket?> RetrieveAsync(string key, HttpContext httpContext, CancellationToken cancellationToken) =>
        RetrieveCoreAsync(key, httpContext, cancellationToken);

    private async Task<AuthenticationTicket?> RetrieveCoreAsync(string key, HttpContext? httpContext, CancellationToken cancellationToken)
    {
        var id = Id(key);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var scope = scopes.CreateAsyncScope();
        var sessions = scope.ServiceProvider.GetRequiredService<WalletDbContext>().SignInSessions;
        var session = await sessions.AsNoTracking().FirstOrDefaultAsync(s => s.Id == id, cancellationToken).ConfigureAwait(false);
        // A session whose expiry equals now is already over, the same boundary as in
        // StoreCoreAsync and ListAsync. The expired row is left for the account's next sign-in to
        // delete. A null ticket leaves the request unauthenticated.
        if (session is null || session.ExpiresAt <= now)
            return null;
        // The row was read untracked, so the new time is written by a separate statement rather
        // than through the entity.
        if (now - session.LastSeenAt >= SeenResolution.TotalMilliseconds)
            await sessions.Where(s => s.Id == id).ExecuteUpdateAsync(set => set.SetProperty(s => s.LastSeenAt, now), cancellationToken).ConfigureAwait(false);
        // Set only past the expiry check, so a missing or expired session never becomes the
        // current one.
        if (httpContext is not null)
            httpContext.Items[CurrentKey] = id;
        return TicketSerializer.Default.Deserialize(session.Ticket);
    }

    public Task RemoveAsync(string key) => RemoveAsync(key, CancellationToken.None);

    public Task RemoveAsync(string key, HttpContext httpContext, CancellationToken cancellationToken) => RemoveAsync(key, cancellationToken);

    public async Task RemoveAsync(string key, CancellationToken cancellationToken)
    {
        var id = Id(key);
        await using var scope = scopes.CreateAsyncScope();
        // Deleting a row that is already gone affects nothing and does not throw, so signing out
        // after EndAllAsync is harmless.
        await scope.ServiceProvider.GetRequiredService<WalletDbContext>().SignInSessions.Where(s => s.Id == id)
            .ExecuteDeleteAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The account's live sessions, the most recently seen first.</summary>
    public async Task<List<SignInSession>> ListAsync(string userId, CancellationToken cancellationToken)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<WalletDbContext>().SignInSessions.AsNoTracking()
            .Where(s => s.UserId == userId && s.ExpiresAt > now)
            .OrderByDescending(s => s.LastSeenAt)
            .ThenByDescending(s => s.CreatedAt)
            .ToListAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Ends every session of the account except <paramref name="keptId"/> (none when null).</summary>
    public async Task EndAllAsync(string userId, string? keptId, CancellationToken cancellationToken)
    {
        await using var scope = scopes.CreateAsyncScope();
        // keptId is a row id as CurrentId gives it, not the cookie's key. EF Core follows C# null
        // comparison, so with null the second condition holds for every row and all the account's
        // sessions go.
        await scope.ServiceProvider.GetRequiredService<WalletDbContext>().SignInSessions
            .Where(s => s.UserId == userId && s.Id != keptId)
            .ExecuteDeleteAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// 32 hash bytes become 64 lower-case hexadecimal digits, exactly the column's length. Changing
    /// the form would make every stored session unfindable.
    /// </summary>
    private static string Id(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>
    /// Identity puts the user's id in this claim by default, the same value that callers pass to
    /// ListAsync and EndAllAsync.
    /// </summary>
    private static string UserId(AuthenticationTicket ticket) => ticket.Principal.FindFirstValue(ClaimTypes.NameIdentifier) ?? "";

    /// <summary>
    /// A ticket without an expiry gets eight hours from now, counted afresh on each renewal,
    /// because the row must hold a time to compare with.
    /// </summary>
    private long Expiry(AuthenticationTicket ticket) =>
        (ticket.Properties.ExpiresUtc ?? clock.GetUtcNow().AddHours(8)).ToUnixTimeMilliseconds();

    private static string Shorten(string text, int length) => text.Length <= length ? text : text[..length];
}
