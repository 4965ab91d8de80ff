using System.Text.Json;
using Backend.Accounts;
using Backend.Client;
using Backend.Functions;
using Backend.Tests.Fixtures;
using ServerWalletLogin = Backend.Accounts.WalletLogin;
using WalletLogin = TestSupport.WalletLogin;
using Dapper;

namespace Backend.Tests;

/// <summary>"getUserData" against the wallet stand-in: the code exchange, the link it makes and what it refuses.</summary>
public sealed class WalletLoginTests
{
    /// <summary>
    /// The reply is compared as raw JSON because "data" is an object here, while other replies
    /// carry a plain string in that place.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_good_exchange_links_the_wallet_account_and_answers_the_user_as_an_object(Store store)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        wallet.AddAccount("acc-ann", "ann@example.com", "ann");
        await using var backend = await TestBackend.StartAsync(store, wallet);
        var player = await backend.LoginAsync("ann-phone");

        var reply = await player.LoginWalletAsync(wallet, "acc-ann");

        Assert.Equal("""{"type":"getUserData","success":true,"data":{"email":"ann@example.com","gamertag":"ann"}}""", reply);
        // The link row holds the wallet's account id and gamertag beside the player. The email is
        // in the reply, but LinksAsync does not read one from the link.
        Assert.Equal([("ann-phone", "acc-ann", "ann")], await LinksAsync(backend, "ann-phone"));
    }

    public enum ExchangeFault
    {
        UnknownCode,
        WrongVerifier,
        UserRefused,
        Unreachable,
    }

    /// <summary>
    /// Two stores times four faults give eight cases. An unknown code and a wrong verifier expect
    /// the same text, since the wallet answers both with invalid_grant.
    /// </summary>
    public static TheoryData<Store, ExchangeFault, string> FailedExchanges()
    {
        var cases = new TheoryData<Store, ExchangeFault, string>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, ExchangeFault.UnknownCode, "refused the login: stand-in refuses: invalid_grant");
            cases.Add(store, ExchangeFault.WrongVerifier, "refused the login: stand-in refuses: invalid_grant");
            cases.Add(store, ExchangeFault.UserRefused, "would not name the signed-in user (HTTP 401)");
            cases.Add(store, ExchangeFault.Unreachable, "did not answer in time");
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(FailedExchanges))]
    public async Task A_failed_exchange_answers_a_clear_refusal_and_links_nothing(Store store, ExchangeFault fault, string text)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        wallet.AddAccount("acc-bo", "bo@example.com", "bo");
        // Only the user lookup is refused. The code exchange before it still works, so this case
        // reaches the second step of the login.
        wallet.RefuseUsers = fault == ExchangeFault.UserRefused;
        // A port that was just free: nothing answers there.
        var closed = new Uri($"http://127.0.0.1:{FreePort()}/");
        await using var backend = await TestBackend.StartAsync(store, wallet,
            o => fault == ExchangeFault.Unreachable ? o with { WalletUrl = closed } : o);
        var player = await backend.LoginAsync("bo-phone");
        // The code is bound to TestPlayer.Verifier even in the wrong-verifier case, where 43 times
        // "w" is sent instead. 43 characters is the shortest verifier PKCE allows, so the form
        // check passes and the mismatch is left for the wallet to find.
        var code = fault == ExchangeFault.UnknownCode ? "never-issued" : wallet.IssueCode("acc-bo", TestPlayer.Verifier);
        // The login the player started names the verifier sent, so that the wallet service is the one to judge it.
        var sent = fault == ExchangeFault.WrongVerifier ? new string('w', 43) : TestPlayer.Verifier;
        var state = WalletLogin.NewState();
        Assert.True((await player.StartWalletLoginAsync(state, sent)).Success);
        // Taken after the start, so that whatever the start stored is part of the baseline and
        // only the failed exchange could change it.
        var before = await backend.FingerprintAsync();

        var reply = await player.CallAsync("getUserData", TestPlayer.WalletLogin(code, sent, state));

        // A failed exchange is an ordinary reply with success false, whereas malformed arguments
        // raise a BackendFailure.
        Assert.Equal(("getUserData", false), (reply.Type, reply.Success));
        Assert.Contains(text, reply.Data, StringComparison.Ordinal);
        // The refusal quotes the wallet's own words, so the test also makes sure that the client
        // secret does not travel along with them.
        Assert.DoesNotContain(WalletStandIn.ClientSecret, reply.Data, StringComparison.Ordinal);
        Assert.Equal(before, await backend.FingerprintAsync());
    }

    /// <summary>
    /// Each row is a client id, a grant type and the argument the refusal must name. The last row
    /// has nothing wrong in its first two values: the test reads "code_verifier" and sends a
    /// verifier that is too short.
    /// </summary>
    public static TheoryData<string, string, string> BadArguments() => new()
    {
        { "someone-else", "authorization_code", "client_id" },
        { WalletStandIn.ClientId, "client_credentials", "grant_type" },
        { WalletStandIn.ClientId, "authorization_code", "code_verifier" },
    };

    /// <summary>
    /// No login is started and the account "acc" is never added, yet the refusal is a 400 naming
    /// the argument. The arguments are therefore checked before the start is looked up and before
    /// any token request.
    /// </summary>
    [Theory, MemberData(nameof(BadArguments))]
    public async Task A_wrong_client_grant_or_verifier_is_refused_without_asking_the_wallet(string clientId, string grantType, string named)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        await using var backend = await TestBackend.StartAsync(Store.Sqlite, wallet);
        var player = await backend.LoginAsync("careless");
        var verifier = named == "code_verifier" ? "short" : TestPlayer.Verifier;

        var refused = await Assert.ThrowsAsync<BackendFailure>(() => player.CallAsync("getUserData",
            TestPlayer.WalletLogin(wallet.IssueCode("acc", verifier), verifier, WalletLogin.NewState(), clientId, grantType)));

        Assert.Equal((400, "invalid_argument"), (refused.Error.HttpStatus, refused.Error.Error));
        Assert.Contains(named, refused.Error.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(0, wallet.TokenRequests);
    }

    /// <summary>
    /// A wallet account is linked to one player at a time, and the latest login wins. Payments
    /// follow the link, so the player who lost it cannot withdraw until logging in again.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_second_players_login_moves_the_link_and_the_first_must_log_in_again(Store store)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        wallet.AddAccount("acc-cy", "cy@example.com", "cy");
        await using var backend = await TestBackend.StartAsync(store, wallet);
        var first = await backend.LoginAsync("cy-phone");
        var second = await backend.LoginAsync("cy-tablet");
        await backend.SetBalancesAsync("cy-phone", 30, 0);
        await backend.SetBalancesAsync("cy-tablet", 30, 0);

        await first.LoginWalletAsync(wallet, "acc-cy");
        await second.LoginWalletAsync(wallet, "acc-cy");

        // Both custom ids are passed, so a link left behind on the phone would show up as a second
        // row.
        Assert.Equal([("cy-tablet", "acc-cy", "cy")], await LinksAsync(backend, "cy-phone", "cy-tablet"));
        // The refused withdrawal must leave the phone's 30 sats in place, because the same
        // withdrawal has to succeed once the link is back.
        Assert.Equal(new("withdraw", false, "please login with ZEBEDEE"), await first.AmountAsync("withdraw", 30));
        Assert.True((await second.AmountAsync("withdraw", 30)).Success);
        await first.LoginWalletAsync(wallet, "acc-cy");
        Assert.True((await first.AmountAsync("withdraw", 30)).Success);
        // Both players' 30 sats went to the same account: 30 from the tablet, then 30 from the
        // phone, makes 60.
        Assert.Equal(new Dictionary<string, long> { ["acc-cy"] = 60 }, wallet.PaidByAccount());
        Assert.Equal(3 + 1, wallet.TokenRequests); // three logins; one payments token serves both payments
        await backend.AssertSettledBooksAsync();
    }

    /// <summary>
    /// Two players are asked the same question after each step, so one list shows the link appear,
    /// move from phone to tablet and persist across sessions.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_wallet_link_answers_the_linked_gamer_tag_follows_a_moved_link_and_never_the_email(Store store)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        wallet.AddAccount("acc-dee", "dee@example.com", "dee");
        await using var backend = await TestBackend.StartAsync(store, wallet);
        var phone = await backend.LoginAsync("dee-phone");
        var tablet = await backend.LoginAsync("dee-tablet");
        var unlinked = new Backend.Functions.ResponseData("getWalletLink", true, """{"linked":false,"gamertag":""}""");
        var linked = new Backend.Functions.ResponseData("getWalletLink", true, """{"linked":true,"gamertag":"dee"}""");
        // Compared again after the first round of questions, to show that asking for the link
        // stores nothing.
        var before = await backend.FingerprintAsync();
        // Asks both players in turn and labels the answers with the step, so that a failed
        // comparison tells where the sequence went astray.
        async Task<(string, Backend.Functions.ResponseData, Backend.Functions.ResponseData)> Ask(string step, TestPlayer first, TestPlayer second) =>
            (step, await first.CallAsync("getWalletLink"), await second.CallAsync("getWalletLink"));

        var steps = new List<(string, Backend.Functions.ResponseData, Backend.Functions.ResponseData)> { await Ask("none yet", phone, tablet) };
        Assert.Equal(before, await backend.FingerprintAsync());
        // The raw JSON is kept as well, since a field that ResponseData does not know would be
        // lost when the reply is read into it.
        var replies = new List<string> { await phone.CallJsonAsync("getWalletLink") };
        await phone.LoginWalletAsync(wallet, "acc-dee");
        steps.Add(await Ask("phone linked", phone, tablet));
        replies.Add(await phone.CallJsonAsync("getWalletLink"));
        await tablet.LoginWalletAsync(wallet, "acc-dee");
        steps.Add(await Ask("moved to the tablet", phone, tablet));
        // A fresh session of the same player finds the link the server kept.
        steps.Add(await Ask("tablet again", phone, await backend.LoginAsync("dee-tablet")));

        Assert.Equal(
            [("none yet", unlinked, unlinked), ("phone linked", linked, unlinked), ("moved to the tablet", unlinked, linked), ("tablet again", unlinked, linked)],
            steps);
        Assert.All(replies, reply => Assert.DoesNotContain("dee@example", reply, StringComparison.Ordinal));
    }

    /// <summary>
    /// The full success reply for "acc-ann". The account must be added with exactly this email and
    /// gamertag for the text to match.
    /// </summary>
    private const string Linked = """{"type":"getUserData","success":true,"data":{"email":"ann@example.com","gamertag":"ann"}}""";

    /// <summary>Who sends the code of the owner's login, and after what.</summary>
    public enum Redemption
    {
        TheOwner,
        AnotherPlayer,
        /// <summary>
        /// This player already holds the state and verifier and tries to register them first, which
        /// must fail because the owner's start has taken them.
        /// </summary>
        AnotherPlayerWhoTriedToStartItToo,
        /// <summary>
        /// The code and verifier are right, but the state sent is a new one that nobody started.
        /// </summary>
        TheOwnerWithAnotherState,
        TheOwnerWithoutAStart,
        TheOwnerAfterTheStartExpired,
        /// <summary>
        /// Redeems the same start again with a newly issued code.
        /// </summary>
        TheOwnerASecondTime,
    }

    /// <summary>
    /// Takes every value of Redemption on both stores, 2 times 7 cases. A value added to the enum
    /// is tested without a change here, and is expected to be refused unless the test says
    /// otherwise.
    /// </summary>
    public static TheoryData<Store, Redemption> Redemptions()
    {
        var cases = new TheoryData<Store, Redemption>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            foreach (var redemption in Enum.GetValues<Redemption>())
                cases.Add(store, redemption);
        }
        return cases;
    }

    /// <summary>
    /// Only TheOwner is expected to succeed at the first try. Every other case must get the same
    /// refusal text, leave the store as it was and cause no token request.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Redemptions))]
    public async Task A_login_links_only_for_the_player_who_started_it_with_its_state_and_challenge_once(Store store, Redemption redemption)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        wallet.AddAccount("acc-ann", "ann@example.com", "ann");
        await using var backend = await TestBackend.StartAsync(store, wallet);
        var owner = await backend.LoginAsync("ann-phone");
        var thief = await backend.LoginAsync("mal-phone");
        var (state, verifier) = (WalletLogin.NewState(), WalletLogin.NewPkce().Verifier);
        if (redemption != Redemption.TheOwnerWithoutAStart)
            Assert.Equal(new("startWalletLogin", true, ""), await owner.StartWalletLoginAsync(state, verifier));
        var code = wallet.IssueCode("acc-ann", verifier);
        switch (redemption)
        {
            case Redemption.AnotherPlayerWhoTriedToStartItToo:
                // With the stolen state and verifier in hand, the thief cannot start a login of his own for them.
                Assert.Equal(new("startWalletLogin", false, WalletLoginStart.TakenText), await thief.StartWalletLoginAsync(state, verifier));
                break;
            case Redemption.TheOwnerAfterTheStartExpired:
                // One millisecond beyond the lifetime, so the start is surely over while the code
                // itself is newly issued.
                backend.Clock.Advance(WalletLoginStart.Lifetime + TimeSpan.FromMilliseconds(1));
                break;
            case Redemption.TheOwnerASecondTime:
                Assert.Contains(Linked, await owner.CallJsonAsync("getUserData", TestPlayer.WalletLogin(code, verifier, state)), StringComparison.Ordinal);
                // A second code is issued so that the refusal can only come from the start being
                // used up, not from a spent code.
                code = wallet.IssueCode("acc-ann", verifier);
                break;
        }
        // Measured after the switch, because the second-time case has already made one successful
        // exchange, which must not count against the refused one.
        var (tokens, before) = (wallet.TokenRequests, await backend.FingerprintAsync());
        var sender = redemption is Redemption.AnotherPlayer or Redemption.AnotherPlayerWhoTriedToStartItToo ? thief : owner;
        var sentState = redemption == Redemption.TheOwnerWithAnotherState ? WalletLogin.NewState() : state;

        var reply = await sender.CallJsonAsync("getUserData", TestPlayer.WalletLogin(code, verifier, sentState));

        if (redemption == Redemption.TheOwner)
        {
            Assert.Contains(Linked, reply, StringComparison.Ordinal);
            Assert.Equal([("ann-phone", "acc-ann", "ann")], await LinksAsync(backend, "ann-phone", "mal-phone"));
            return;
        }
        Assert.Equal(new("getUserData", false, ServerWalletLogin.NotStartedText), JsonSerializer.Deserialize<ResponseData>(reply, BackendJson.Options));
        // Refused before the wallet service is asked: the code is not spent, and nothing is linked.
        Assert.Equal(tokens, wallet.TokenRequests);
        Assert.Equal(before, await backend.FingerprintAsync());
        // In these three cases the owner's start is still open, so the refused attempt must not
        // have used it up: the owner can finish with the very same code. In the other refused
        // cases the owner has no open start left to finish.
        if (redemption is Redemption.AnotherPlayer or Redemption.AnotherPlayerWhoTriedToStartItToo or Redemption.TheOwnerWithAnotherState)
        {
            Assert.Contains(Linked, await owner.CallJsonAsync("getUserData", TestPlayer.WalletLogin(code, verifier, state)), StringComparison.Ordinal);
            Assert.Equal([("ann-phone", "acc-ann", "ann")], await LinksAsync(backend, "ann-phone", "mal-phone"));
        }
    }

    /// <summary>
    /// The last two rows spoil a good challenge. One appends a padding character; the other swaps
    /// the first character for "+", which keeps the length, so only the alphabet of base64url rules
    /// it out.
    /// </summary>
    public static TheoryData<string, string, string> BadStarts() => new()
    {
        { "short-state", WalletLogin.ChallengeOf(TestPlayer.Verifier), "state" },
        { "a state with spaces in it", WalletLogin.ChallengeOf(TestPlayer.Verifier), "state" },
        { WalletLogin.NewState(), "abcde", "code_challenge" },
        { WalletLogin.NewState(), WalletLogin.ChallengeOf(TestPlayer.Verifier) + "=", "code_challenge" },
        { WalletLogin.NewState(), "+" + WalletLogin.ChallengeOf(TestPlayer.Verifier)[1..], "code_challenge" },
    };

    [Theory, MemberData(nameof(BadStarts))]
    public async Task A_start_with_a_malformed_state_or_challenge_is_refused_and_records_nothing(string state, string challenge, string named)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        await using var backend = await TestBackend.StartAsync(Store.Sqlite, wallet);
        var player = await backend.LoginAsync("sloppy");
        var before = await backend.FingerprintAsync();

        var refused = await Assert.ThrowsAsync<BackendFailure>(() => player.CallAsync("startWalletLogin", WalletLogin.StartArgument(state, challenge)));

        Assert.Equal((400, "invalid_argument"), (refused.Error.HttpStatus, refused.Error.Error));
        // The message opens with the argument's name, so a bad challenge cannot pass the test by
        // being reported as a bad state.
        Assert.StartsWith(named + " must", refused.Error.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(before, await backend.FingerprintAsync());
    }

    /// <summary>
    /// The limit counts open starts per player: one more than MaxOpenPerPlayer is refused, while
    /// another player can still start.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_player_may_have_only_so_many_logins_waiting_and_an_expired_one_makes_room(Store store)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        await using var backend = await TestBackend.StartAsync(store, wallet);
        var player = await backend.LoginAsync("impatient");
        var other = await backend.LoginAsync("patient");
        for (var start = 0; start < WalletLoginStart.MaxOpenPerPlayer; start++)
            await player.StartedWalletLoginAsync();

        var refused = await player.StartWalletLoginAsync(WalletLogin.NewState(), WalletLogin.NewPkce().Verifier);

        Assert.Equal(new("startWalletLogin", false, WalletLoginStart.TooManyText), refused);
        await other.StartedWalletLoginAsync();
        // Exactly one lifetime is enough for the waiting starts to stop counting. No purge is run
        // in between, so the room does not depend on rows being deleted.
        backend.Clock.Advance(WalletLoginStart.Lifetime);
        await player.StartedWalletLoginAsync();
    }

    /// <summary>
    /// A challenge stays taken for as long as its start is kept, even for a new state. Offering the
    /// old verifiers again therefore shows which starts the purge deleted.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_purge_deletes_starts_a_day_old_and_keeps_younger_ones_with_their_challenges_taken(Store store)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        // The session must outlive the time the test skips, or the player's last calls would fail
        // for lack of a login.
        await using var backend = await TestBackend.StartAsync(store, wallet, o => o with { SessionLifetime = TimeSpan.FromDays(2) });
        var player = await backend.LoginAsync("forgetful");
        var (_, old) = await player.StartedWalletLoginAsync();
        backend.Clock.Advance(WalletLoginStart.KeptFor - TimeSpan.FromMinutes(1));
        var (_, young) = await player.StartedWalletLoginAsync();
        // The first start is now KeptFor plus one minute old and the second two minutes old, so
        // they lie on either side of the purge's limit.
        backend.Clock.Advance(TimeSpan.FromMinutes(2));

        await backend.Purge.RunRoundAsync();

        Assert.True((await player.StartWalletLoginAsync(WalletLogin.NewState(), old)).Success);
        Assert.Equal(new("startWalletLogin", false, WalletLoginStart.TakenText),
            await player.StartWalletLoginAsync(WalletLogin.NewState(), young));
    }

    /// <summary>
    /// The backend is started without a wallet. The player gets a plain refusal at the start,
    /// before being sent to log in anywhere.
    /// </summary>
    [Fact]
    public async Task A_start_is_refused_until_a_wallet_service_is_connected()
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite);
        var player = await backend.LoginAsync("early");

        var refused = await player.StartWalletLoginAsync(WalletLogin.NewState(), TestPlayer.Verifier);

        Assert.Equal(new("startWalletLogin", false, ServerWalletLogin.UnavailableText), refused);
    }

    /// <summary>Every wallet link, its player named by custom id (of those given; any other reads as "?").</summary>
    private static async Task<List<(string, string, string?)>> LinksAsync(TestBackend backend, params string[] customIds)
    {
        // Players are stored under a hash of their custom id, so the names are keyed by that hash
        // to turn rows back into readable ids. The ids given must differ, as ToDictionary throws
        // on a repeated key.
        var names = customIds.ToDictionary(backend.HashOf);
        // The query has no filter, so a link of a player the test did not name is returned too and
        // makes the comparison fail.
        var links = await backend.ReadAsync(connection => connection.QueryAsync<(string Hash, string Account, string? Gamertag)>(
            "SELECT p.custom_id_hash, l.wallet_user_id, l.gamertag FROM wallet_links l JOIN players p ON p.id = l.player_id"));
        // Sorted, because the query promises no order and the tests compare whole lists.
        return [.. links.Select(l => (names.GetValueOrDefault(l.Hash, "?"), l.Account, l.Gamertag)).Order()];
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is closed on return, which leaves
    /// the port with nobody listening.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
