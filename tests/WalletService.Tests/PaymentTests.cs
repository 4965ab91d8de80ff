/*
 * Pays accounts through the running wallet's HTTP API, then reads the payee's balance to see what
 * really moved. The usual path is to sign up a payee, take a payments token, pay with an
 * idempotency key, and compare status, body and balance. 201 means that the key was new and a
 * payment was recorded, even a failed one; 200 means that the key's earlier payment is answered
 * again; 409 means that the key was reused for something else. Some tests change the server's
 * faults between calls, so the order of those calls matters.
 */
using System.Net;
using System.Text.Json;
using WalletService.Hosting;
using WalletService.Tests.Fixtures;

namespace WalletService.Tests;

/// <summary>The payments API: one payment per idempotency key whatever the timing, refusals that move nothing, and the fault settings.</summary>
public sealed class PaymentTests
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double ones insert a value. The tag
    /// is not escaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Body(string gamerTag, int amount) => $$"""{"gamertag":"{{gamerTag}}","amount":{{amount}},"description":"withdrawal"}""";

    /// <summary>
    /// The first request names the payee by tag in capitals, the second by account id and without a
    /// description. Both must count as the same payment, so requests are matched on the account
    /// found and the amount, not on the text of the body.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_new_key_pays_once_and_the_same_key_answers_the_same_payment(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var (accountId, browser) = await wallet.SignUpAsync("payee");
        var token = await wallet.PaymentsTokenAsync();

        var (created, first) = await wallet.PayAsync(token, "withdraw-1", Body("PAYEE", 150));
        var (replayed, again) = await wallet.PayAsync(token, "withdraw-1", $$"""{"accountId":"{{accountId}}","amount":150}""");

        Assert.Equal((201, 200), (created, replayed));
        Assert.Equal(first.GetProperty("id").GetString(), again.GetProperty("id").GetString());
        Assert.Equal((accountId, "payee", 150, "completed", "withdraw-1"), (first.GetProperty("accountId").GetString(), first.GetProperty("gamertag").GetString(),
            first.GetProperty("amount").GetInt32(), first.GetProperty("status").GetString(), first.GetProperty("idempotencyKey").GetString()));
        var wallet1 = await WalletLogin.WalletAsync(browser);
        Assert.Equal(150, wallet1.GetProperty("balance").GetInt64());
        // One entry in the history as well as one amount in the balance, so a replay may not leave
        // a second record either.
        Assert.Single(wallet1.GetProperty("payments").EnumerateArray());

        using var read = await wallet.GetWithTokenAsync("v0/payments/" + first.GetProperty("id").GetString(), token);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        // Another client with a good token of its own gets 404 and not 403, so it does not learn
        // that the payment exists.
        using var foreign = await wallet.GetWithTokenAsync("v0/payments/" + first.GetProperty("id").GetString(),
            await wallet.PaymentsTokenAsync(TestWallet.OtherClient, TestWallet.OtherSecret));
        Assert.Equal(HttpStatusCode.NotFound, foreign.StatusCode);
    }

    /// <summary>
    /// Sends one key many times at once, where a check followed by an insert could let two requests
    /// through. It depends on the database's own behaviour, so each store is tried.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Parallel_requests_with_one_key_pay_once(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var (_, browser) = await wallet.SignUpAsync("racer");
        var token = await wallet.PaymentsTokenAsync();

        // Task.Run starts the requests on pool threads so that they overlap, instead of each one
        // running up to its first wait in turn.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() => wallet.PayAsync(token, "same-key", Body("racer", 40)))));

        // One request creates the payment and the other 19 are answered with it, so none may fail
        // or report a conflict.
        Assert.Equal(1, answers.Count(a => a.Status == 201));
        Assert.Equal(19, answers.Count(a => a.Status == 200));
        Assert.Single(answers.Select(a => a.Body.GetProperty("id").GetString()).Distinct());
        // The balance is 40; twenty separate payments would have made 800.
        Assert.Equal(40, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
    }

    /// <summary>
    /// The theory spends key k1 on 50 for "payee" first, so the k1 rows clash with it, while k2 and
    /// k3 are still unused. The limits are tried one step outside: a key of 201 characters, and
    /// amounts of 0 and 1,000,001. The error is null for the missing token, where only the status
    /// is checked.
    /// </summary>
    public static TheoryData<string, string?, string, bool, int, string?> Refusals() => new()
    {
        // case, idempotency key, body ("{tag}" is the payee), payments token sent, status, error
        { "same key, other amount", "k1", Body("payee", 99), true, 409, "idempotency_key_reused" },
        { "same key, other account", "k1", Body("other", 50), true, 409, "idempotency_key_reused" },
        { "unknown gamer tag", "k2", Body("nobody", 50), true, 404, "account_not_found" },
        { "unknown account id", "k2", """{"accountId":"no-such-id","amount":50}""", true, 404, "account_not_found" },
        { "no key", null, Body("payee", 50), true, 400, "invalid_request" },
        { "key too long", new string('k', 201), Body("payee", 50), true, 400, "invalid_request" },
        { "key not printable", "k\tk", Body("payee", 50), true, 400, "invalid_request" },
        { "amount 0", "k3", Body("payee", 0), true, 400, "invalid_request" },
        { "amount over a million", "k3", Body("payee", 1_000_001), true, 400, "invalid_request" },
        { "fractional amount", "k3", """{"gamertag":"payee","amount":1.5}""", true, 400, "invalid_request" },
        { "both account and tag", "k3", """{"gamertag":"payee","accountId":"x","amount":5}""", true, 400, "invalid_request" },
        { "neither account nor tag", "k3", """{"amount":5}""", true, 400, "invalid_request" },
        { "not JSON", "k3", "amount=5", true, 400, "invalid_request" },
        { "no token", "k3", Body("payee", 50), false, 401, null },
    };

    [SkippableTheory, MemberData(nameof(Refusals))]
    public async Task Refused_payment_requests_move_nothing(string _, string? key, string body, bool withToken, int status, string? error)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (_, browser) = await wallet.SignUpAsync("payee");
        var (_, other) = await wallet.SignUpAsync("other");
        var token = await wallet.PaymentsTokenAsync();
        // This payment uses up k1 and gives the payee a balance, so a refusal that took money away
        // would be seen as well as one that paid.
        Assert.Equal(201, (await wallet.PayAsync(token, "k1", Body("payee", 50))).Status);

        var (answered, reply) = await wallet.PayAsync(withToken ? token : null, key, body);

        Assert.Equal(status, answered);
        if (error is not null)
            Assert.Equal(error, reply.GetProperty("error").GetString());
        // A malformed request is told what is wrong with it.
        if (status == 400)
            Assert.False(string.IsNullOrWhiteSpace(reply.GetProperty("error_description").GetString()));
        // The payee keeps the 50 from the first payment and the other account stays at 0,
        // whichever of them the refused request named.
        Assert.Equal((50, 0), ((await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64(), (await WalletLogin.WalletAsync(other)).GetProperty("balance").GetInt64()));
    }

    /// <summary>
    /// 5.0 and 5e0 equal five as numbers but are not written as integers, so the rule is about the
    /// JSON form and not the value. A lenient reader would also accept the string "5".
    /// </summary>
    [SkippableTheory]
    [InlineData("\"5\"")]
    [InlineData("5.0")]
    [InlineData("5e0")]
    [InlineData("true")]
    [InlineData("null")]
    public async Task An_amount_that_is_not_a_JSON_integer_pays_nothing_and_the_refusal_names_the_amount(string amount)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (_, browser) = await wallet.SignUpAsync("strict");
        var token = await wallet.PaymentsTokenAsync();

        var (status, reply) = await wallet.PayAsync(token, "strict-1", $$"""{"gamertag":"strict","amount":{{amount}}}""");

        Assert.Equal((400, "invalid_request"), (status, reply.GetProperty("error").GetString()));
        // The caller is told which field is wrong, so a general parsing message would not pass.
        Assert.Contains("'amount'", reply.GetProperty("error_description").GetString(), StringComparison.Ordinal);
        Assert.Equal(0, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
    }

    /// <summary>
    /// Crosses each store with the three histories a key can have: never used, paid, and failed.
    /// </summary>
    public static TheoryData<Store, string, int, string, int, long> LookUps()
    {
        // what the key did before ("paid", "failed", "never"), the look-up's status, its payment's state (or error),
        // a payment with the key afterwards, the payee's balance at the end
        var cases = new TheoryData<Store, string, int, string, int, long>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            // The first look-up answers 201 because it records a failed payment under the unused
            // key. The payment sent afterwards finds that record, gets 200 and moves nothing.
            cases.Add(store, "never", 201, "failed closed_by_lookup", 200, 0);
            // The payment stands, so the look-up reports it and the 70 stays paid just once.
            cases.Add(store, "paid", 200, "completed", 200, 70);
            // A failed payment keeps its key, so the later attempt is answered with the same
            // failure even though the faults are gone by then.
            cases.Add(store, "failed", 200, "failed wallet_unavailable", 200, 0);
        }
        return cases;
    }

    /// <summary>
    /// Gives the key its history, looks it up under heavy faults, then clears the faults and tries
    /// to pay with it. The look-up takes the same body as the payment, so that a key never seen can
    /// be closed for that account and amount.
    /// </summary>
    [SkippableTheory, MemberData(nameof(LookUps))]
    public async Task A_look_up_answers_a_keys_payment_and_closes_a_key_never_seen_so_it_never_pays(Store store, string before,
        int status, string state, int payAfter, long balance)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var (_, browser) = await wallet.SignUpAsync("asker");
        var token = await wallet.PaymentsTokenAsync();
        if (before == "failed")
            wallet.Server.SetFaults(new FaultSettings { FailureRate = 1 });
        // A payment made to fail still answers 201, because the failure itself is recorded under
        // the key.
        if (before != "never")
            Assert.Equal(201, (await wallet.PayAsync(token, "w-1", Body("asker", 70))).Status);
        // The look-up is never faulted: it is how a caller settles what a fault hid.
        wallet.Server.SetFaults(new FaultSettings { FailureRate = 1, Latency = TimeSpan.FromMinutes(10) });

        // The three look-ups run while the faults are on, so a look-up that was delayed would hold
        // the test for ten minutes. The second must answer 200 whatever the first did, and the
        // third changes the amount to 71 to cause the conflict.
        var (looked, payment) = await wallet.LookUpAsync(token, "w-1", Body("asker", 70));
        var (again, _) = await wallet.LookUpAsync(token, "w-1", Body("asker", 70));
        var (reused, conflict) = await wallet.LookUpAsync(token, "w-1", Body("asker", 71));
        // With the faults cleared, only the key's history can decide what the payment below
        // answers.
        wallet.Server.SetFaults(new FaultSettings());
        var (paid, after) = await wallet.PayAsync(token, "w-1", Body("asker", 70));

        // Status and reason are joined into one text. A completed payment has a null reason, which
        // becomes an empty string, and Trim removes the space left behind, giving "completed".
        Assert.Equal((status, state), (looked, $"{payment.GetProperty("status").GetString()} {payment.GetProperty("failureReason").GetString()}".Trim()));
        Assert.Equal((200, 409, "idempotency_key_reused"), (again, reused, conflict.GetProperty("error").GetString()));
        // The later payment must carry the look-up's id, which shows that it was answered from the
        // record and not made anew.
        Assert.Equal((payAfter, payment.GetProperty("id").GetString()), (paid, after.GetProperty("id").GetString()));
        Assert.Equal(balance, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
        // What the payee gained must have left the client's float: the opening float less 70 for a
        // paid key, and the whole of it otherwise.
        Assert.Equal(TestWallet.OpeningFloat - balance, (await wallet.FloatsAsync())["rope-delivery"]);
        Assert.Equal(401, (await wallet.LookUpAsync(null, "w-2", Body("asker", 70))).Status);
    }

    /// <summary>
    /// Tries both ways round the split between user and client: paying with a token from the login
    /// flow, and asking for the user scope with the client's credentials.
    /// </summary>
    [SkippableFact]
    public async Task A_user_token_cannot_pay()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (verifier, challenge) = WalletLogin.NewPkce();
        var browser = wallet.NewBrowser();
        var code = WalletLogin.Query(await WalletLogin.SignUpAndAnswerAsync(browser, WalletLogin.AuthorizeAddress(challenge, "s"), "sneaky"))["code"];
        var userToken = (await wallet.TokenAsync(Login.CodeExchange(code, verifier))).Body.GetProperty("access_token").GetString();

        // The token is valid for v0/user, so the 401 comes from what it was issued for and not
        // from a bad token.
        var (status, _) = await wallet.PayAsync(userToken, "self-pay", Body("sneaky", 1000));
        var (scope, refused) = await wallet.TokenAsync(new Dictionary<string, string>
        {
            ["grant_type"] = "client_credentials", ["client_id"] = "rope-delivery", ["client_secret"] = TestWallet.GameSecret, ["scope"] = "user",
        });

        Assert.Equal(401, status);
        Assert.Equal((400, "invalid_scope"), (scope, refused.GetProperty("error").GetString()));
        Assert.Equal(0, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
    }

    /// <summary>
    /// The wallet starts with every payment failing. Once the faults are off, the same key must
    /// still answer the old failure, and only a new key can pay.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_failed_payment_moves_nothing_and_is_answered_again_for_its_key(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store, o => o with { Faults = new FaultSettings { FailureRate = 1, Seed = 7 } });
        var (_, browser) = await wallet.SignUpAsync("unlucky");
        var token = await wallet.PaymentsTokenAsync();

        var (status, failed) = await wallet.PayAsync(token, "try-1", Body("unlucky", 25));
        wallet.Server.SetFaults(new FaultSettings());
        var (retried, again) = await wallet.PayAsync(token, "try-1", Body("unlucky", 25));

        Assert.Equal((201, "failed"), (status, failed.GetProperty("status").GetString()));
        Assert.False(string.IsNullOrEmpty(failed.GetProperty("failureReason").GetString()));
        // The same id and status come back with 200, so the caller can tell a repeated answer from
        // a second attempt.
        Assert.Equal((200, failed.GetProperty("id").GetString(), "failed"), (retried, again.GetProperty("id").GetString(), again.GetProperty("status").GetString()));
        Assert.Equal(0, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
        Assert.Equal(201, (await wallet.PayAsync(token, "try-2", Body("unlucky", 25))).Status);
        Assert.Equal(25, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
    }

    /// <summary>
    /// Checks that a seed makes the faults repeatable, by comparing two runs of twelve payments.
    /// </summary>
    [SkippableFact]
    public async Task A_seeded_failure_rate_repeats_its_draws_and_fails_only_some()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (_, browser) = await wallet.SignUpAsync("gambler");
        var token = await wallet.PaymentsTokenAsync();
        var faults = new FaultSettings { FailureRate = 0.5, Seed = 42 };

        // Setting the faults again at the start of each run restarts the draws from the seed. The
        // prefix gives each run its own keys; with shared keys the second run would be replays and
        // would match without drawing anything.
        async Task<List<string>> RunAsync(string prefix)
        {
            wallet.Server.SetFaults(faults);
            var statuses = new List<string>();
            // The payments go one at a time, because each takes the next draw and parallel calls
            // could take them in another order.
            for (var i = 0; i < 12; i++)
                statuses.Add((await wallet.PayAsync(token, prefix + i, Body("gambler", 1))).Body.GetProperty("status").GetString()!);
            return statuses;
        }
        var first = await RunAsync("a");
        var second = await RunAsync("b");

        Assert.Equal(first, second);
        // Both outcomes must appear, since a rate that failed everything or nothing would also
        // give two equal runs.
        Assert.Contains("failed", first);
        Assert.Contains("completed", first);
        // Each payment is worth 1 and both runs completed the same number, so the balance is twice
        // one run's count.
        Assert.Equal(first.Count(s => s == "completed") * 2, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
    }

    /// <summary>
    /// Every new payment has its answer held for ten minutes, which plays a client that times out.
    /// The payment must exist during the hold, and a retry must not be held as well.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_held_payment_is_made_before_its_answer_and_a_retry_learns_it_at_once(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store, o => o with { Faults = new FaultSettings { TimeoutRate = 1, TimeoutHold = TimeSpan.FromMinutes(10) } });
        var (_, browser) = await wallet.SignUpAsync("patient");
        var token = await wallet.PaymentsTokenAsync();
        // Continuations run asynchronously, so the rest of the test does not run inside the
        // server's event call.
        var held = new TaskCompletionSource<Payments.PaymentView>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before the payment is sent, or the event could be raised with nobody
        // listening. TrySetResult lets a further event pass without throwing.
        wallet.Server.PaymentHeld += p => held.TrySetResult(p);
        using var giveUp = new CancellationTokenSource();

        // Not awaited, because the answer is being held. The token lets the test drop the request
        // later.
        var first = wallet.PayAsync(token, "slow-1", Body("patient", 60), giveUp.Token);
        // Waits until the server reports the hold, so the read and the retry below surely come
        // after the payment was made. The limit of 30 s turns a missing event into a failure and
        // not a hang.
        var payment = await held.Task.WaitAsync(TimeSpan.FromSeconds(30));
        using var read = await wallet.GetWithTokenAsync("v0/payments/" + payment.Id, token);
        // Uses the same key while the first request is still waiting, and must get 200 without a
        // hold of its own.
        var (retried, again) = await wallet.PayAsync(token, "slow-1", Body("patient", 60));
        await giveUp.CancelAsync();

        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        Assert.Equal("completed", JsonDocument.Parse(await read.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString());
        Assert.Equal((200, payment.Id), (retried, again.GetProperty("id").GetString()));
        Assert.False(first.IsCompletedSuccessfully);
        // The first caller never receives an answer, only its own cancellation.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
        // The balance is 60 and not 120: neither the retry nor the dropped request paid a second
        // time or undid the payment.
        Assert.Equal(60, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
    }
}
