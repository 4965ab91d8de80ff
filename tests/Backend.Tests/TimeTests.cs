/*
 * Moves the server's clock to a known moment and checks that both time pages tell it, one as JSON
 * with milliseconds and an offset, the other as bare text in whole seconds.
 */
using System.Globalization;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>The network time pages tell the server's clock.</summary>
public sealed class TimeTests
{
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task Both_time_pages_tell_the_server_clock()
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite);
        // The step is 9 h 55 min 7.25 s, which takes a clock standing at 00:05 to 10:00:07.250.
        backend.Clock.Advance(new TimeSpan(0, 10, 0, 7, 250) - TimeSpan.FromMinutes(5));

        var json = await Http.GetStringAsync(new Uri(backend.BaseAddress, BackendRoutes.NetworkTime));
        var page = await Http.GetStringAsync(new Uri(backend.BaseAddress, BackendRoutes.TimePage));

        var reply = JsonSerializer.Deserialize<NetworkTimeReply>(json, BackendJson.Options)!;
        Assert.Equal("2026-03-10T10:00:07.250+00:00", reply.Datetime);
        // The exact match relies on the clock moving by Advance alone, not between request and
        // check.
        Assert.Equal(backend.Clock.GetUtcNow(), DateTimeOffset.Parse(reply.Datetime, CultureInfo.InvariantCulture));
        Assert.Equal("2026-03-10/10:00:07", page);
    }
}
