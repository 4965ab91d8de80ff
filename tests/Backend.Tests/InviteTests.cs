/*
 * Exercises the invite calls of the client against a backend started anew for each case, on SQLite
 * and on Postgres. Players come from logging in under custom ids, and the backend's clock is moved
 * between logins so that one account is newer than another, which redeeming depends on.
 * InvitesAsync and RedeemAsync turn the client's callbacks into tasks, so a refusal reaches the
 * test as a BackendFailure carrying the HTTP status and error code.
 */
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>Invite codes and the invitations that count, on a real loopback server over each store.</summary>
public sealed class InviteTests
{
    /// <summary>
    /// The second login uses the same custom id, so equal answers from two sessions show that the
    /// code belongs to the player and not to the session.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_player_keeps_one_code_and_starts_with_nobody_invited(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("owner");

        var first = await InvitesAsync(player);
        var again = await InvitesAsync(await backend.LoginAsync("owner"));

        // Eight characters, with 0, 1, I, L and O left out of the allowed set.
        Assert.Matches("^[2-9A-HJKMNP-Z]{8}$", first.Code);
        Assert.Equal(first, again);
        Assert.Equal((0, false), (first.Invited, first.CodeEntered));
    }

    /// <summary>
    /// The second column is only a label, which the test's switch turns into a player and a code.
    /// "malformed" has no arm of its own there and takes the default one.
    /// </summary>
    public static TheoryData<Store, string, int, string> Refusals()
    {
        // who enters which code: the status and error code of the refusal
        var cases = new TheoryData<Store, string, int, string>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, "newcomer-again", 409, "invite_code_already_entered");
            cases.Add(store, "self", 422, "self_invite");
            cases.Add(store, "older", 422, "invitee_not_newer");
            cases.Add(store, "unknown", 404, "invite_not_found");
            cases.Add(store, "malformed", 400, "invalid_argument");
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(Refusals))]
    public async Task A_code_counts_one_newer_player_once_and_every_other_use_is_refused(Store store, string attempt, int status, string error)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var older = await backend.LoginAsync("older");
        // The minute between logins sets the order older, owner, newcomer. The newcomer may redeem
        // the owner's code because of it, and the "older" case is refused because of it.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        var owner = await backend.LoginAsync("owner");
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        var newcomer = await backend.LoginAsync("newcomer");
        var code = (await InvitesAsync(owner)).Code;
        var other = (await InvitesAsync(older)).Code;
        // Well formed, so that the refusal is 404 and not 400. The second value steps in should
        // the owner's code happen to be the first.
        var unknown = code == "23456789" ? "98765432" : "23456789";

        // Runs before the refused attempt in every case, so the counts checked at the end are the
        // same for all. Lower case and outer spaces must not stop a code from matching.
        var redeemed = await RedeemAsync(newcomer, " " + code.ToLowerInvariant() + " ");
        // The repeated entry uses another player's valid code, so it is refused because the
        // newcomer has already entered one. The malformed code keeps its eight characters but ends
        // in 0, which no code contains.
        var (who, entered) = attempt switch
        {
            "newcomer-again" => (newcomer, other),
            "self" => (owner, code),
            "older" => (older, code),
            "unknown" => (owner, unknown),
            _ => (owner, code[..7] + "0"),
        };
        var refused = await Assert.ThrowsAsync<BackendFailure>(() => RedeemAsync(who, entered));

        Assert.Equal(owner.Login.PlayerId, redeemed.InviterId);
        Assert.Equal((status, error), (refused.Error.HttpStatus, refused.Error.Error));
        // The refused attempt must leave the one good redemption as it was: the owner counts 1 and
        // the newcomer alone has entered a code.
        Assert.Equal((1, false), ((await InvitesAsync(owner)).Invited, (await InvitesAsync(owner)).CodeEntered));
        Assert.Equal((0, true), ((await InvitesAsync(newcomer)).Invited, (await InvitesAsync(newcomer)).CodeEntered));
        Assert.Equal(0, (await InvitesAsync(older)).Invited);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Parallel_redemptions_of_one_code_count_each_new_player_once(Store store)
    {
        const int newcomers = 24;
        await using var backend = await TestBackend.StartAsync(store);
        var owner = await backend.LoginAsync("owner");
        var code = (await InvitesAsync(owner)).Code;
        // Makes the newcomers' accounts later than the owner's; otherwise their redemptions could
        // be refused as not newer.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        var players = await Task.WhenAll(Enumerable.Range(0, newcomers).Select(i => backend.LoginAsync("newcomer-" + i)));

        // Each newcomer enters the code twice at once: one entry is taken, the other refused.
        var outcomes = await Task.WhenAll(players.Concat(players).Select(async player =>
        {
            // Turns both endings into a status that can be counted. An exception of another type
            // still fails the test.
            try
            {
                await RedeemAsync(player, code);
                return 200;
            }
            catch (BackendFailure failure)
            {
                return failure.Error.HttpStatus;
            }
        }));

        // 24 players entering twice make 48 outcomes; 24 accepted and 24 refused with 409 leave no
        // room for any other status.
        Assert.Equal(newcomers, outcomes.Count(status => status == 200));
        Assert.Equal(newcomers, outcomes.Count(status => status == 409));
        Assert.Equal(newcomers, (await InvitesAsync(owner)).Invited);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Invite_calls_need_a_session(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);

        Assert.Equal((401, "missing_session"), await backend.PostRawAsync("client/get-invites", "{}", ticket: null));
        // The code is well formed, so the refusal comes from the ticket and not from the argument.
        Assert.Equal((401, "invalid_session"), await backend.PostRawAsync("client/redeem-invite", "{\"code\":\"23456789\"}", ticket: "forged"));
    }

    private static Task<GetInvitesResult> InvitesAsync(TestPlayer player) =>
        Calls.Await<GetInvitesResult>((ok, fail) => player.Client.GetInvites(ok, fail));

    private static Task<RedeemInviteResult> RedeemAsync(TestPlayer player, string code) =>
        Calls.Await<RedeemInviteResult>((ok, fail) => player.Client.RedeemInvite(new RedeemInviteRequest { Code = code }, ok, fail));
}
