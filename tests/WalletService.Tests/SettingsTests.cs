/*
 * Checks how configuration becomes WalletOptions, what the server does with those options, and
 * which values stop it from starting. Read builds options from in-memory keys, without files or
 * environment variables, and most tests go through it. Some tests stop at the options, while
 * others start a real server and look at its pages, its announcement or its token endpoint. The
 * Refused table pairs bad settings with a fragment of the message that must name them.
 */
using Microsoft.Extensions.Configuration;
using WalletService.Hosting;
using WalletService.Tests.Fixtures;

namespace WalletService.Tests;

/// <summary>Settings as the standalone program reads them, and the ones it refuses to start with.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Keys use the configuration path form, where a number is a list index:
    /// "Wallet:Clients:0:ClientSecret" is the secret of the first client.
    /// </summary>
    private static WalletOptions Read(params (string Key, string Value)[] settings) =>
        WalletOptions.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(settings.Select(s => new KeyValuePair<string, string?>(s.Key, s.Value))).Build());

    [Fact]
    public void A_secret_alone_registers_the_games_client_with_its_two_redirect_addresses()
    {
        var options = Read(("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:Faults:FailureRate", "0.25"), ("Wallet:Faults:TimeoutHold", "00:00:05"));

        var client = Assert.Single(options.Clients);
        // Record equality compares ordinary lists by reference, so the addresses are copied over
        // to take them out of this comparison. The next assertion checks them by content and
        // order.
        Assert.Equal(ClientRegistration.Game("a-long-enough-secret") with { RedirectUris = client.RedirectUris }, client);
        Assert.Equal(["http://127.0.0.1/wallet-login", "io.ropedelivery.game:/wallet-login"], client.RedirectUris);
        Assert.Equal(new FaultSettings { FailureRate = 0.25, TimeoutHold = TimeSpan.FromSeconds(5) }, options.Faults);
    }

    [Fact]
    public void The_embedded_server_makes_one_game_secret_per_data_folder_readable_by_its_owner_only()
    {
        var root = TestFolders.New();
        try
        {
            // The first call has to create the secret and the second has to find it again, so it
            // must outlast the options object. Folder "b" then shows that the secret belongs to
            // the folder and not to the machine or the process.
            var first = WalletOptions.Embedded(Path.Combine(root, "a")).Clients.Single().ClientSecret;
            var again = WalletOptions.Embedded(Path.Combine(root, "a")).Clients.Single().ClientSecret;
            var elsewhere = WalletOptions.Embedded(Path.Combine(root, "b")).Clients.Single().ClientSecret;

            Assert.Equal(first, again);
            Assert.NotEqual(first, elsewhere);
            Assert.True(first!.Length >= 40);
            // Unix file modes cannot be read on Windows. Elsewhere the mode must be exactly read
            // and write for the owner, so any group or other bit fails the test.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(root, "a", "game-client-secret")));
        }
        finally
        {
            TestFolders.Remove(root);
        }
    }

    [Fact]
    public void Printed_settings_hold_no_secret()
    {
        // Both kinds of secret are set, the client's and the password inside the connection
        // string, so that neither can slip into the printed text. The client's id must still be
        // printed, which shows that the clients are not simply left out.
        var options = Read(("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:PostgresConnectionString", "Host=db;Password=hunter2-db"));

        var printed = options.ToString();

        Assert.Contains("rope-delivery", printed);
        Assert.DoesNotContain("a-long-enough-secret", printed);
        Assert.DoesNotContain("hunter2-db", printed);
    }

    /// <summary>
    /// After the first two rows, which are about the secret itself, the rows carry a valid
    /// 20-character secret, so that the setting under test is the only reason to refuse. The second
    /// column must occur in the exception's message.
    /// </summary>
    public static TheoryData<(string, string)[], string> Refused() => new()
    {
        { [], "has no ClientSecret" },
        { [("Wallet:Clients:0:ClientSecret", "short")], "at least 16 characters" },
        { [("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:Clients:0:RedirectUris:0", "http://game.example/cb")], "plain http off the loopback" },
        { [("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:Faults:FailureRate", "2")], "FailureRate" },
        { [("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:Faults:Latency", "soon")], "Latency" },
        { [("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:OperatorKeyHash", "the-operator-key-itself")], "OperatorKeyHash must be the SHA-256" },
        { [("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:Clients:0:OpeningFloat", "-5")], "OpeningFloat" },
        { [("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:DisplayName", new string('W', 41))], "DisplayName" },
        { [("Wallet:Clients:0:ClientSecret", "a-long-enough-secret"), ("Wallet:TrustedProxies:0", "the-proxy")], "TrustedProxies" },
    };

    // The name the service goes by is public: the game and its backend read it to name the wallet the player is sent to.
    [Theory]
    [InlineData(null, WalletOptions.DefaultDisplayName)]
    [InlineData("Corner Shop Wallet", "Corner Shop Wallet")]
    [InlineData("  Padded  ", "Padded")]
    public async Task The_service_announces_its_display_name_to_anyone_without_a_login_and_its_pages_carry_it(string? setting, string announced)
    {
        // Only the display name is taken from Read; the other test options stay as they are. A
        // null setting becomes a configuration with no keys at all, which tests the default name
        // rather than an empty one.
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite,
            o => o with { DisplayName = Read(setting is null ? [] : [("Wallet:DisplayName", setting)]).DisplayName });
        // A plain client with no account and no token stands for the game or its backend.
        using var anonymous = new HttpClient { BaseAddress = wallet.BaseAddress };

        using var answer = await anonymous.GetAsync("v0/service");
        Assert.Equal(200, (int)answer.StatusCode);
        using var document = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(announced, document.RootElement.GetProperty("displayName").GetString());
        var page = await anonymous.GetStringAsync("account/sign-in");
        Assert.Contains($"<p class=\"brand\">{announced}</p>", page);
        Assert.Contains($" · {announced}</title>", page);
    }

    [Theory, MemberData(nameof(Refused))]
    public async Task The_server_refuses_to_start_with_settings_it_cannot_serve_and_says_which((string, string)[] settings, string message)
    {
        // Read is called inside the delegate, so a value refused while parsing counts as much as
        // one refused at the start. ThrowsAsync wants exactly ArgumentException, and a derived
        // type such as ArgumentNullException would fail.
        var refused = await Assert.ThrowsAsync<ArgumentException>(async () =>
            await WalletHost.StartAsync(Read(settings) with { Urls = "http://127.0.0.1:0", DataFolder = Path.Combine(Path.GetTempPath(), "never-created") }));

        Assert.Contains(message, refused.Message);
        Assert.StartsWith("Wallet setting", refused.Message);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_changed_client_secret_and_a_removed_client_count_from_the_next_start(Store store)
    {
        const string rotated = "rotated-secret-0123456789";
        await using var wallet = await TestWallet.StartAsync(store);
        // Both clients get a token before the restart, so a refusal afterwards comes from the
        // changed registration and not from a client that never worked.
        Assert.NotEmpty(await wallet.PaymentsTokenAsync());
        Assert.NotEmpty(await wallet.PaymentsTokenAsync(TestWallet.OtherClient, TestWallet.OtherSecret));
        await wallet.Server.StopAsync();

        // The other options are kept and only the client list is replaced: the game's client gets
        // a new secret and the other client is left out. The first server is stopped before this
        // one starts.
        await using var restarted = await WalletHost.StartAsync(wallet.Options with { Clients = [ClientRegistration.Game(rotated)] });
        using var api = new HttpClient { BaseAddress = restarted.BaseAddress };
        var statuses = new List<int>();
        // The order matters for the final comparison: old secret 401, new secret 200, removed
        // client with its once valid secret 401.
        foreach (var (client, secret) in new[] { ("rope-delivery", TestWallet.GameSecret), ("rope-delivery", rotated), (TestWallet.OtherClient, TestWallet.OtherSecret) })
        {
            using var answer = await api.PostAsync("v0/oauth2/token", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "client_credentials", ["client_id"] = client, ["client_secret"] = secret, ["scope"] = "payments",
            }));
            statuses.Add((int)answer.StatusCode);
        }

        Assert.Equal([401, 200, 401], statuses);
    }
}
