using Backend.Api;
using Backend.Client;
using Backend.Client.Models;

namespace Backend.Invites;

/// <summary>
/// Who invited whom. A player counts for an inviter at most once (the invitation is keyed by the invited player),
/// never for itself, and only when its account is newer than the inviter's, so an old account cannot be
/// "invited" after the fact. Entering a code credits nothing.
/// </summary>
internal static class Invitations
{
    public const string InviteNotFound = "invite_not_found";
    public const string SelfInvite = "self_invite";
    public const string InviteeNotNewer = "invitee_not_newer";
    public const string CodeAlreadyEntered = "invite_code_already_entered";

    // Codes are random; a clash with an existing code is merely retried, and this many clashes in a row mean a fault.
    private const int CodeAttempts = 8;

    public static Task<GetInvitesResult> GetAsync(BackendContext backend, PlayerKey player) =>
        backend.Database.WriteAsync(async (connection, transaction) =>
        {
            var code = await InviteRows.FindCodeAsync(connection, transaction, player.Id).ConfigureAwait(false);
            for (var attempt = 0; code is null && attempt < CodeAttempts; attempt++)
            {
                await InviteRows.InsertCodeAsync(connection, transaction, player.Id, InviteCodes.New(), backend.Now).ConfigureAwait(false);
                code = await InviteRows.FindCodeAsync(connection, transaction, player.Id).ConfigureAwait(false);
            }
            return new GetInvitesResult
            {
                Code = code ?? throw new InvalidOperationException($"No free invite code was found in {CodeAttempts} attempts."),
                Invited = await InviteRows.CountInvitedAsync(connection, transaction, player.Id).ConfigureAwait(false),
                CodeEntered = await InviteRows.HasEnteredCodeAsync(connection, transaction, player.Id).ConfigureAwait(false),
            };
        });

    public static Task<RedeemInviteResult> RedeemAsync(BackendContext backend, PlayerKey player, RedeemInviteRequest request)
    {
        var code = InviteCodeFormat.Normalize(request.Code)
            ?? throw ApiException.InvalidArgument(InviteCodeFormat.Problem(request.Code) ?? $"Invite codes have {InviteCodeFormat.Length} characters.");
        return backend.Database.WriteAsync(async (connection, transaction) =>
        {
            var inviter = await InviteRows.FindInviterAsync(connection, transaction, code).ConfigureAwait(false)
                ?? throw new ApiException(StatusCodes.Status404NotFound, InviteNotFound, "No player has this invite code.");
            if (inviter.Id == player.Id)
                throw new ApiException(StatusCodes.Status422UnprocessableEntity, SelfInvite, "A player cannot enter its own invite code.");
            var joined = await InviteRows.CreatedAtAsync(connection, transaction, player.Id).ConfigureAwait(false);
            if (joined <= inviter.CreatedAt)
                throw new ApiException(StatusCodes.Status422UnprocessableEntity, InviteeNotNewer,
                    "Only a player who joined after the code's owner can enter the code.");
            if (!await InviteRows.InsertInvitationAsync(connection, transaction, player.Id, inviter.Id, backend.Now).ConfigureAwait(false))
                throw new ApiException(StatusCodes.Status409Conflict, CodeAlreadyEntered, "This player has already entered an invite code.");
            return new RedeemInviteResult { InviterId = inviter.PublicId };
        });
    }
}
