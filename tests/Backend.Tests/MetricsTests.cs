using System.Net;
using System.Text.RegularExpressions;
using Backend.Payouts;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>
/// The operator's port: after a few calls its /metrics shows every series an operator watches, its /health the store's
/// and the wallet's checks, and the players' port serves neither.
/// </summary>
/// <remarks>
/// Meters are process-wide, so the collector of this server also counts what the other servers of this test process
/// record: these tests run alone, after the others have stopped theirs.
/// </remarks>
[Collection(nameof(MetricsTests))]
public sealed class MetricsTests
{
    private static readonly HttpClient Http = new();

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_operator_port_shows_the_named_series_and_checks_and_the_public_port_shows_neither(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with { MetricsUrls = "http://127.0.0.1:0", CallsPerPlayerPerMinute = 3 });
        var metrics = backend.MetricsAddress!;
        var player = await backend.LoginAsync("watched");
        using var settlements = backend.WatchSettlements();
        await player.PlayAsync(backend, 0, ticks: 60);
        await settlements.WaitForAsync(1, "verified");
        await backend.LinkWalletAsync("watched");
        await backend.SetBalancesAsync("watched", 30, 0);
        backend.Payouts.Outcome = PayoutOutcome.Unknown;
        await player.AmountAsync("withdraw", 30);
        // The calls limit refills in real time: the flood stops at its first refusal, within a few calls.
        var status = 200;
        for (var call = 0; call < 10 && status == 200; call++)
            status = (await backend.PostRawAsync("client/execute-function", """{"functionName":"getPoints"}""", player.Ticket)).Status;
        Assert.Equal(429, status);
        Assert.Equal(200, (await backend.PostRawAsync("client/get-leaderboard", """{"statisticName":"PlayerScore","maxResultsCount":10}""", player.Ticket)).Status);
        backend.Clock.Advance(TimeSpan.FromSeconds(90));
        await backend.Reconciler.RunRoundAsync();

        var text = await Http.GetStringAsync(new Uri(metrics, "metrics"));

        // Each series by its name and the labels that pick it out, with the value it must show (null: any).
        var lines = text.Split('\n');
        foreach (var (series, value) in new (string, string?)[]
        {
            ("http_server_request_duration_seconds_bucket{.*http_response_status_code=\"200\".*http_route=\"/client/execute-function\"", null),
            ("http_server_request_duration_seconds_count{.*http_response_status_code=\"429\".*http_route=\"/client/execute-function\"", "1"),
            ("http_server_request_duration_seconds_count{.*http_route=\"/client/get-leaderboard\"", "1"),
            ("rope_credits_total{.*outcome=\"verified\"", "1"),
            ("rope_withdrawals_total{.*outcome=\"unconfirmed\"", "1"),
            ("rope_payouts_pending{", "1"),
            ("rope_payouts_pending_oldest_age_seconds{", "90"),
            ("rope_limit_refusals_total{.*limit=\"calls-by-player\"", "1"),
            ("rope_verification_waiting{", null),
            ("rope_verification_latency_milliseconds_bucket{", null),
        })
        {
            var matching = lines.Where(l => Regex.IsMatch(l, "^" + series)).ToList();
            Assert.True(matching.Count > 0, $"/metrics shows no {series}");
            if (value is not null)
                Assert.Equal(value, SampleValue(Assert.Single(matching)));
        }
        var health = await Http.GetAsync(new Uri(metrics, "health"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Matches("\"store\":{\"status\":\"Healthy\"", await health.Content.ReadAsStringAsync());
        foreach (var path in new[] { "metrics", "health/ready" })
            Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(new Uri(backend.BaseAddress, path))).StatusCode);
    }

    [Fact]
    public async Task Without_the_setting_no_operator_port_listens()
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite);
        Assert.Null(backend.MetricsAddress);
        Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(new Uri(backend.BaseAddress, "metrics"))).StatusCode);
    }

    /// <summary>The sample's value: what follows the labels, without a timestamp.</summary>
    private static string SampleValue(string line) => line[(line.LastIndexOf('}') + 2)..].Split(' ')[0];
}

[CollectionDefinition(nameof(MetricsTests), DisableParallelization = true)]
public sealed class MetricsTestsCollection;
