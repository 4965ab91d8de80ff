using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class AttemptTicketsTests
{
    [Fact]
    public async Task Tickets_come_with_the_login_are_handed_out_once_each_and_a_refill_leaves_out_the_waiting_credits_and_the_level_in_play()
    {
        // The third level is won; the others are lost.
        await using var scene = await RewardsScene.StartAsync(flaky: true, wins: [(0, 2)]);
        var proxy = scene.Flaky!;
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        var tickets = scene.Controller.Tickets;
        var issued = await UnusedOnServer(scene);
        // The server tops a player's unused tickets up to eight, and the game holds them all.
        Assert.Equal((8, 8), (issued.Count, tickets.Count));
        // What the preferences keep is what a game started again holds.
        Assert.Equal(issued.Count, new AttemptTickets(() => []).Count);

        var taken = new List<AttemptTicket>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(tickets.TryTake(out var ticket));
            taken.Add(ticket);
        }
        // The third level's credit cannot land yet: its ticket stays unused on the server.
        var win = scene.Wins[0];
        Assert.Equal(taken[2].Id, win.Header.AttemptId);
        proxy.FailCredits(503, "queue_full", TimeSpan.FromSeconds(60));
        scene.Controller.CreditLevelWin(win.Base64);
        Assert.True(scene.RunUntilSent(1f));
        scene.Deliver(1);
        var sent = BackendSettings.Client.RequestsSent;
        Assert.True(tickets.TryTake(out var fifth));
        taken.Add(fifth);
        Assert.Equal(sent + 1, BackendSettings.Client.RequestsSent);
        scene.Deliver(1);

        Assert.Equal([win.Identity], proxy.CreditRequests);
        Assert.Equal(issued.Take(5), taken.Select(ticket => ticket.Id));
        Assert.Equal(issued, await UnusedOnServer(scene));
        // Lost levels' tickets come back; the waiting credit's and the one in play do not.
        var left = new List<string>();
        proxy.Down = true;
        for (var i = 0; i < 10 && tickets.TryTake(out var ticket); i++) left.Add(ticket.Id);
        Assert.Equal([issued[0], issued[1], issued[3], issued[5], issued[6], issued[7]], left);
        Assert.False(tickets.TryTake(out var none));
        Assert.Equal(default, none);
    }

    [Theory]
    [InlineData("""{"type":"getAttempts","success":true,"data":"[{\"id\":\"AAAAAAAAAAAAAAAAAAAAAA\",\"seed\":7},{\"id\":\"has space\",\"seed\":1},{\"id\":\"\",\"seed\":2},{\"id\":\"BBBBBBBBBBBBBBBBBBBBBB\",\"seed\":-3}]"}""",
        "AAAAAAAAAAAAAAAAAAAAAA:7 BBBBBBBBBBBBBBBBBBBBBB:-3")]
    [InlineData("""{"type":"getAttempts","success":true,"data":"not a list"}""", "kept:1")]
    [InlineData("""{"type":"getAttempts","success":false,"data":"[]"}""", "kept:1")]
    [InlineData("""{"type":"getPoints","success":true,"data":"[]"}""", "kept:1")]
    public void An_answer_keeps_only_tickets_the_server_could_have_issued_and_an_unreadable_one_leaves_the_kept_tickets(string answer, string held)
    {
        using var scene = new WalletScene();
        // The stand-in answers every function with this.
        scene.AnswerUserData(200, answer);
        Preferences.SetString(AttemptTickets.PreferencesKey, """[{"id":"kept","seed":1}]""");
        scene.LogInToBackend();
        var tickets = new AttemptTickets(() => []);

        tickets.Refill();
        scene.Deliver(1);

        var handed = new List<string>();
        for (var i = 0; i < 10 && tickets.Count > 0 && tickets.TryTake(out var ticket); i++) handed.Add(ticket.Id + ":" + ticket.Seed);
        Assert.Equal(held, string.Join(' ', handed));
    }

    private static async Task<List<string>> UnusedOnServer(RewardsScene scene) =>
        [.. (await scene.Backend.AttemptsAsync(scene.DeviceId)).Select(ticket => ticket.Id)];
}
