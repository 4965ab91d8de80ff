/*
 * Tests the backend as several server processes sharing one PostgreSQL schema, with requests sent
 * over real HTTP. Each test gets its own set from StartAsync, which turns the settings into one
 * argument list. Requests go through the set's proxy when it should not matter who answers, and
 * straight to an instance's address when the test must choose. The two load tests keep a
 * CreditLoad running while an instance is killed or stopped, then wait for further acknowledged
 * credits before they judge.
 */
using System.Diagnostics;
using System.Text.Json;
using Backend.Client;
using Backend.Tests.Fixtures;
using Flood = Backend.Tests.RateLimitTests.Flood;

namespace Backend.Tests;

/// <summary>
/// Backend instances on one PostgreSQL store behind HAProxy, as scripts/scaled-set starts them: the limits hold as on
/// one instance, a logout on one instance counts on the others at once, and an instance killed under load loses no
/// acknowledged credit while HAProxy sends its players to the others.
/// </summary>
public sealed class ScaledSetTests
{
    private const string Points = """{"functionName":"getPoints"}""";

    /// <summary>
    /// A value added to Flood joins the theory by itself, and would then take the default arms of
    /// the switches in the test below, so it needs arms of its own there.
    /// </summary>
    public static TheoryData<Flood, int> LimitsByInstances()
    {
        var data = new TheoryData<Flood, int>();
        foreach (var flood in Enum.GetValues<Flood>())
            foreach (var instances in new[] { 1, 2 })
                data.Add(flood, instances);
        return data;
    }

    [SkippableTheory, MemberData(nameof(LimitsByInstances))]
    public async Task A_limit_lets_the_same_number_through_whatever_the_number_of_instances(Flood flood, int instances)
    {
        // Refills of 20 a minute come every three seconds, so a flood at loopback speed meets the limit within one request past it.
        const int limit = 20;
        // One limit at a time is tightened, for example "--Backend:LoginsPerAddressPerMinute=20";
        // the rest keep the generous settings from StartAsync.
        await using var set = await StartAsync(instances, flood switch
        {
            Flood.LoginsFromOneAddress => "--Backend:LoginsPerAddressPerMinute=",
            Flood.LoginsOfOneCustomId => "--Backend:LoginsPerCustomIdPerMinute=",
            Flood.AccountsFromOneAddress => "--Backend:AccountsPerAddressPerHour=",
            Flood.LeaderboardReadsOfOnePlayer => "--Backend:LeaderboardReadsPerPlayerPerMinute=",
            _ => "--Backend:CallsPerPlayerPerMinute=",
        } + limit);
        // Login floods get no ticket, because the login that fetches it would use up one of the 20
        // being counted.
        var ticket = flood is Flood.CallsOfOnePlayer or Flood.LeaderboardReadsOfOnePlayer ? await LoginAsync(set.Proxy, "flooder") : null;
        var route = flood switch
        {
            Flood.CallsOfOnePlayer => BackendRoutes.ExecuteFunction,
            Flood.LeaderboardReadsOfOnePlayer => BackendRoutes.GetLeaderboard,
            _ => BackendRoutes.LoginWithCustomId,
        };
        // The default arm gives each login a fresh custom id ("new-0", "new-1"), so a flood from
        // one address does not meet the limit on one custom id.
        string Request(int i) => flood switch
        {
            Flood.LoginsOfOneCustomId => RateLimitTests.Login("flooder"),
            Flood.CallsOfOnePlayer => Points,
            Flood.LeaderboardReadsOfOnePlayer => RateLimitTests.TopTen,
            _ => RateLimitTests.Login("new-" + i),
        };

        var passed = 0;
        var reply = (Status: 200, Error: "", RetryAfter: (TimeSpan?)null);
        // Stops at the first refusal, or after 60 passes: a limit that never bites then fails the
        // assertion below instead of looping for ever.
        while (passed < 3 * limit && (reply = await RateLimitTests.SendAsync(set.Proxy, route, Request(passed), ticket)).Status == 200)
            passed++;

        Assert.Equal((429, "rate_limited"), (reply.Status, reply.Error));
        // The 21st pass allows for one refill during the flood. Two instances counting separately
        // could let through about 40.
        Assert.InRange(passed, limit, limit + 1);
    }

    [SkippableFact]
    public async Task A_logout_on_one_instance_is_refused_by_the_other_within_100_ms()
    {
        await using var set = await StartAsync(2);
        var (first, second) = (set.Instances[0].Address, set.Instances[1].Address);
        var ticket = await LoginAsync(first, "two-instances");
        // The second instance accepts the ticket before the logout, so the 401 later on cannot
        // come from a ticket it never knew.
        for (var call = 0; call < 3; call++)
            Assert.Equal(200, (await RateLimitTests.SendAsync(second, BackendRoutes.ExecuteFunction, Points, ticket)).Status);

        Assert.Equal(200, (await RateLimitTests.SendAsync(first, BackendRoutes.Logout, "{}", ticket)).Status);
        var refused = Stopwatch.StartNew();
        var reply = await RateLimitTests.SendAsync(second, BackendRoutes.ExecuteFunction, Points, ticket);
        // Polls well past the 100 ms allowed, so a late refusal is reported with its measured time
        // and not just as a call that still passed.
        while (reply.Status == 200 && refused.Elapsed < TimeSpan.FromSeconds(5))
            reply = await RateLimitTests.SendAsync(second, BackendRoutes.ExecuteFunction, Points, ticket);

        Assert.Equal((401, "invalid_session"), (reply.Status, reply.Error));
        Assert.True(refused.Elapsed < TimeSpan.FromMilliseconds(100), $"refused after {refused.Elapsed.TotalMilliseconds:0} ms");
    }

    [SkippableFact]
    public async Task An_instance_killed_under_load_loses_no_acknowledged_credit_and_its_players_go_on_through_the_other()
    {
        const int players = 12;
        // The schema is made here because it must outlive the set: the server started at the end
        // opens it again.
        var schema = await Stores.NewPostgresSchemaAsync();
        CreditLoad load;
        var atKill = new int[players];
        await using (var set = await StartAsync(2, schema: schema, settings:
            ["--Backend:VerifierPath=" + TestBackend.StandInPath, "--Backend:VerifierWorkers=4", "--Backend:VerifierTimeout=00:00:01"]))
        {
            var logins = new TestPlayer[players];
            for (var i = 0; i < players; i++)
                logins[i] = await TestPlayer.LoginAsync(set.Proxy, TestBackend.TitleId, "killed-" + i);
            // Calls under way on the killed instance may fail, so the load must carry on after a
            // failure.
            load = new CreditLoad(logins, goOnAfterFailure: true);
            await load.AcknowledgedAsync(600, TimeSpan.FromSeconds(60));
            set.Kill(0);
            // Copied after the kill, while the load goes on counting: a credit acknowledged before
            // the kill then cannot pass for progress after it.
            load.Acknowledged.ToArray().CopyTo(atKill, 0);
            await load.AcknowledgedAsync(20 * players, TimeSpan.FromSeconds(30));
            await load.StopAsync();
        }

        Assert.All(Enumerable.Range(0, players), i => Assert.True(load.Acknowledged[i] > atKill[i], $"player {i} got no credit after the kill"));
        // Starts only once the set is disposed, with a credit allowance far above what the load
        // can earn.
        await using var restarted = await TestBackend.StartAsync(Store.Postgres, o => o with
        {
            PostgresConnectionString = schema,
            CreditBurst = 100_000_000,
            CreditRefillPerMinute = 100_000_000,
        });
        await load.AssertSettledAsync(restarted);
    }

    [SkippableFact]
    public async Task An_instance_stopped_under_load_drains_first_so_no_call_fails()
    {
        const int players = 8;
        await using var set = await StartAsync(2, settings:
            ["--Backend:VerifierPath=" + TestBackend.StandInPath, "--Backend:VerifierWorkers=2", "--Backend:VerifierTimeout=00:00:01"]);
        var logins = new TestPlayer[players];
        for (var i = 0; i < players; i++)
            logins[i] = await TestPlayer.LoginAsync(set.Proxy, TestBackend.TitleId, "drained-" + i);
        var load = new CreditLoad(logins, goOnAfterFailure: true);
        await load.AcknowledgedAsync(200, TimeSpan.FromSeconds(60));

        // The load keeps running during the stop, and the wait after it brings in calls made once
        // the instance has gone.
        await set.StopAsync(0);
        await load.AcknowledgedAsync(10 * players, TimeSpan.FromSeconds(30));
        await load.StopAsync();

        // Going on after a failure does not hide it: the load counts failures, and a single one
        // fails the test.
        Assert.Equal(0, load.Failures);
    }

    /// <summary>
    /// The skip check comes before this method makes a schema or takes Redis as present.
    /// </summary>
    private static async Task<ScaledSet> StartAsync(int instances, string? setting = null, string? schema = null, string[]? settings = null)
    {
        ScaledSet.SkipUnavailable();
        // On a .NET command line the last value of a repeated key wins, so the caller's settings
        // come after the generous ones.
        string[] all = [.. ServerProgram.GenerousSettings, "--Backend:TitleId=" + TestBackend.TitleId, "--Backend:CustomIdSecret=" + TestBackend.CustomIdSecret,
            .. setting is null ? Array.Empty<string>() : [setting], .. settings ?? []];
        return await ScaledSet.StartAsync(instances, Path.Combine(AppContext.BaseDirectory, "Backend.dll"),
            schema ?? await Stores.NewPostgresSchemaAsync(), ScaledSet.Redis!, all);
    }

    private static async Task<string> LoginAsync(Uri server, string customId)
    {
        using var http = new HttpClient();
        using var reply = await http.PostAsync(new Uri(server, BackendRoutes.LoginWithCustomId),
            new StringContent(RateLimitTests.Login(customId), System.Text.Encoding.UTF8, "application/json"));
        reply.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return body.RootElement.GetProperty("sessionTicket").GetString()!;
    }
}
