using Backend.Client;
using Backend.Client.Models;
using Backend.Invites;

namespace Backend.Api;

/// <summary>The player's invite code and count, and entering another player's code.</summary>
internal static class InviteEndpoints
{
    public static void MapInviteEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPlayerCall<NoArguments, GetInvitesResult>(BackendRoutes.GetInvites, (backend, player, _) => Invitations.GetAsync(backend, player));
        app.MapPlayerCall<RedeemInviteRequest, RedeemInviteResult>(BackendRoutes.RedeemInvite, Invitations.RedeemAsync);
    }
}
