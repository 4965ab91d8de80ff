/*
 * Runs the client library against a test backend, or against an address where no server answers,
 * and checks how results and failures come back to the caller. One test passes its own queue as
 * the dispatcher and drains it by hand. The others wait through Calls.Await or a player's
 * CallAsync, where a failure surfaces as a BackendFailure whose Error can be inspected.
 */
using System.Collections.Concurrent;
using Backend.Client;
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>The client library hands every reply and failure to its dispatcher, the game's main-thread queue.</summary>
public sealed class ClientTests
{
    [Fact]
    public async Task Replies_and_failures_run_only_when_the_dispatcher_runs_them()
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite);
        var queue = new ConcurrentQueue<Action>();
        var client = new BackendClient(queue.Enqueue) { TitleId = TestBackend.TitleId, ServerAddress = backend.BaseAddress };
        var heard = new List<string>();

        await client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "queued", CreateAccount = true },
            result => heard.Add("login " + result.NewlyCreated), error => heard.Add(error.Error));
        await client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = "nope" }, _ => heard.Add("ran"), error => heard.Add(error.Error));
        // Both awaited calls have finished here, yet nothing is heard: their callbacks sit in the
        // queue until the loop below runs them on the test's own thread.
        Assert.Empty(heard);

        while (queue.TryDequeue(out var callback))
            callback();
        // The login's callback was queued first and so runs first; the unknown function ends in
        // the error callback, so "ran" is absent.
        Assert.Equal(["login True", "unknown_function"], heard);
    }

    [Fact]
    public async Task A_refusal_to_come_back_later_carries_the_servers_retry_after_and_other_refusals_none()
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite, o => o with { CallsPerPlayerPerMinute = 1 });
        var player = await backend.LoginAsync("hurried");

        // The allowance is one call a minute, and this call uses it up although it fails, so
        // getPoints is the one turned away.
        var unknown = await Assert.ThrowsAsync<BackendFailure>(() => player.CallAsync("nope"));
        var limited = await Assert.ThrowsAsync<BackendFailure>(() => player.CallAsync("getPoints"));

        Assert.Equal((404, "unknown_function", null), (unknown.Error.HttpStatus, unknown.Error.Error, unknown.Error.RetryAfter));
        Assert.Equal((429, "rate_limited"), (limited.Error.HttpStatus, limited.Error.Error));
        Assert.InRange(limited.Error.RetryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
    }

    [Fact]
    public async Task Calls_fail_through_the_error_callback_when_no_server_answers_or_no_login_exists()
    {
        var nobody = new BackendClient { TitleId = "T", ServerAddress = new Uri("http://127.0.0.1:9/") };
        var unreachable = await Assert.ThrowsAsync<BackendFailure>(() => Calls.Await<LoginResult>((ok, fail) =>
            nobody.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "x", CreateAccount = true }, ok, fail)));
        // The login above failed and left no session, so this call is refused as not logged in
        // rather than as a network error.
        var notLoggedIn = await Assert.ThrowsAsync<BackendFailure>(() => Calls.Await<GetAccountInfoResult>((ok, fail) => nobody.GetAccountInfo(ok, fail)));

        Assert.Equal((0, BackendError.NetworkError), (unreachable.Error.HttpStatus, unreachable.Error.Error));
        Assert.Equal(BackendError.NotLoggedIn, notLoggedIn.Error.Error);
    }
}
