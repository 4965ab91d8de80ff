/*
 * Registers the account routes and holds their handlers. Login turns a custom id into a player row
 * and a session row inside one write transaction, then hands out a ticket of which the session row
 * gets only the hash. The other calls need that ticket: logout authenticates by itself because it
 * must read the ticket again to revoke it, while account info and the display name change receive
 * a PlayerKey. Refusals are thrown as ApiException, so the result objects describe success only.
 */
using System.Data.Common;
using Backend.Accounts;
using Backend.Client;
using Backend.Client.Models;
using Backend.Economy;

namespace Backend.Api;

/// <summary>Login with a custom identifier, logout, account info and the display name.</summary>
internal static class AccountEndpoints
{
    private const int MaxCustomIdLength = 100;

    public static void MapAccountEndpoints(this IEndpointRouteBuilder app)
    {
        // Logins per address are counted before the body is read.
        app.MapCall<LoginWithCustomIdRequest, LoginResult>(BackendRoutes.LoginWithCustomId, LoginAsync).AddEndpointFilter(async (call, next) =>
        {
            await call.HttpContext.RequestServices.GetRequiredService<BackendContext>().RateLimits.TakeLoginFromAddressAsync(call.HttpContext).ConfigureAwait(false);
            return await next(call).ConfigureAwait(false);
        });
        app.MapPost("/" + BackendRoutes.Logout, async (HttpContext context) =>
        {
            var backend = context.RequestServices.GetRequiredService<BackendContext>();
            // Must come before LogoutAsync, which reads the ticket from the request again and
            // revokes its hash without checking it; the player found here is not needed.
            await Sessions.AuthenticateAsync(context, backend).ConfigureAwait(false);
            await JsonBody.ReadAsync<NoArguments>(context).ConfigureAwait(false);
            return Results.Json(await LogoutAsync(context, backend).ConfigureAwait(false), BackendJson.Options);
        });
        app.MapPlayerCall<NoArguments, GetAccountInfoResult>(BackendRoutes.GetAccountInfo, GetAccountInfoAsync);
        app.MapPlayerCall<UpdateUserTitleDisplayNameRequest, UpdateUserTitleDisplayNameResult>(BackendRoutes.UpdateUserTitleDisplayName, UpdateDisplayNameAsync);
    }

    private static async Task<LoginResult> LoginAsync(BackendContext backend, HttpContext context, LoginWithCustomIdRequest request)
    {
        if (request.TitleId != backend.Options.TitleId)
            throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.UnknownTitle, "This server does not serve the title named in the request.");
        var customId = request.CustomId;
        // A null or empty id fails the length pattern, so Any runs only on real text; 100
        // characters pass and 101 are refused.
        if (customId is not { Length: > 0 and <= MaxCustomIdLength } || customId.Any(char.IsControl))
            throw ApiException.InvalidArgument($"customId must be 1 to {MaxCustomIdLength} characters without control characters.");
        var customIdHash = backend.CustomIds.Hash(customId);
        // Taken after the checks above, so a malformed request does not count against an id. The
        // limit is keyed by the same hash the player row is found by.
        await backend.RateLimits.TakeLoginAsync(customIdHash).ConfigureAwait(false);

        // One clock reading serves the session's start, its expiry and the day, so they agree even
        // when the login crosses midnight. With a lifetime of one hour, expiresAt is now +
        // 3,600,000 ms.
        var now = backend.Now;
        var today = CashOutDay.Of(now);
        var expiresAt = now + (long)backend.Options.SessionLifetime.TotalMilliseconds;
        var (ticket, hash) = SessionTickets.Create();
        return await backend.Database.WriteAsync(async (connection, transaction) =>
        {
            var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, customIdHash).ConfigureAwait(false);
            var created = false;
            if (player is null)
            {
                if (!request.CreateAccount)
                    throw new ApiException(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "No account has this custom id; log in with createAccount true to make one.");
                // Only a login about to create an account reaches this limit; a returning player
                // is found above and skips it.
                await backend.RateLimits.TakeAccountCreationAsync(context).ConfigureAwait(false);
                player = await PlayerRows.InsertAsync(connection, transaction, SessionTickets.NewPublicId(), customIdHash, now, today,
                    backend.Credits.InitialAllowance).ConfigureAwait(false);
                // A null from InsertAsync means no row was added, so created stays false for the
                // login that lost the race and only the winner reports a new account.
                created = player is not null;
                // A concurrent login of the same id created it first.
                player ??= await PlayerRows.FindByCustomIdAsync(connection, transaction, customIdHash).ConfigureAwait(false)
                    ?? throw new InvalidOperationException("The account vanished during its login.");
            }
            // Uses the same transaction as the player row, so a new account and its first session
            // are committed together.
            await SessionRows.InsertAsync(connection, transaction, hash, player.Id, now, expiresAt).ConfigureAwait(false);

            CombinedInfoPayload? info = null;
            if (request.InfoRequestParameters?.GetUserVirtualCurrency == true)
            {
                var balances = await CurrencyRows.BalancesAsync(connection, transaction, player.Id, today).ConfigureAwait(false);
                info = new CombinedInfoPayload { UserVirtualCurrency = balances.ByCode() };
            }
            return new LoginResult
            {
                SessionTicket = ticket,
                PlayerId = player.PublicId,
                NewlyCreated = created,
                SessionExpiresAt = DateTimeOffset.FromUnixTimeMilliseconds(expiresAt),
                InfoResultPayload = info,
            };
        }).ConfigureAwait(false);
    }

    private static async Task<LogoutResult> LogoutAsync(HttpContext context, BackendContext backend)
    {
        var hash = SessionTickets.Hash(Sessions.TicketOf(context));
        var now = backend.Now;
        await backend.Database.WriteAsync((connection, transaction) => SessionRows.RevokeAsync(connection, transaction, hash, now, backend.RevocationChannel)).ConfigureAwait(false);
        // The store comes first: were the cache marked first and the write then failed, this
        // server would refuse a ticket that is still live in the store until the mark ran out.
        backend.Sessions.Revoke(hash, now);
        return new LogoutResult();
    }

    private static async Task<GetAccountInfoResult> GetAccountInfoAsync(BackendContext backend, PlayerKey player, NoArguments _)
    {
        var account = await backend.Database.ReadAsync(connection => PlayerRows.GetAccountAsync(connection, player.Id)).ConfigureAwait(false);
        return new GetAccountInfoResult
        {
            AccountInfo = new AccountInfo
            {
                PlayerId = account.PublicId,
                DisplayName = account.DisplayName,
                Created = DateTimeOffset.FromUnixTimeMilliseconds(account.CreatedAt),
            },
        };
    }

    private static async Task<UpdateUserTitleDisplayNameResult> UpdateDisplayNameAsync(BackendContext backend, PlayerKey player,
        UpdateUserTitleDisplayNameRequest request)
    {
        // A missing name becomes empty text, which Problem refuses as shorter than 3 characters.
        var name = request.DisplayName ?? "";
        if (DisplayNameRules.Problem(name) is { } problem)
            throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.InvalidDisplayName, problem);
        try
        {
            // No lookup goes before the write: the store's uniqueness rule decides, so two players
            // asking at once cannot both succeed. "Bob" and "BOB" both give the key "BOB" and
            // collide.
            await backend.Database.WriteAsync((connection, transaction) =>
                PlayerRows.SetDisplayNameAsync(connection, transaction, player.Id, name, DisplayNameRules.Key(name))).ConfigureAwait(false);
        }
        catch (DbException e) when (backend.Database.Dialect.IsUniqueViolation(e))
        {
            throw new ApiException(StatusCodes.Status409Conflict, ErrorCodes.DisplayNameTaken, "Another player has this display name.");
        }
        return new UpdateUserTitleDisplayNameResult { DisplayName = name };
    }
}
