using Microsoft.AspNetCore.Identity;
using WalletService.Accounts;

namespace WalletService.OAuth;

/// <summary>Who a "user" token belongs to: what the game's backend asks after exchanging the login code.</summary>
internal static class UserEndpoints
{
    public static void MapUserEndpoints(this WebApplication app) =>
        app.MapGet("/v0/user", async (HttpContext context, UserManager<WalletUser> users) =>
            await BearerTokens.UserAsync(context).ConfigureAwait(false) is { } id && await users.FindByIdAsync(id).ConfigureAwait(false) is { } user
                ? Results.Ok(new { id = user.Id, email = user.Email, gamertag = user.GamerTag })
                : BearerTokens.Challenge(context, ClientSeeder.UserScope));
}
