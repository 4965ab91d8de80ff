using System.Globalization;
using System.Net;
using System.Text;
using ServerHosting;
using static ServerHosting.SettingValues;

namespace WalletService.Hosting;

/// <summary>Everything a wallet server is started with. The defaults suit an embedded server on a free loopback port.</summary>
public sealed record WalletOptions
{
    public const string GameClientId = "rope-delivery";

    /// <summary>The float the embedded server opens the game's client with, unless the program is given another.</summary>
    public const long EmbeddedOpeningFloat = 1_000_000;

    /// <summary>The name this service goes by unless told otherwise: the one on its own pages.</summary>
    public const string DefaultDisplayName = "Sats Wallet";

    /// <summary>The name the service announces (<see cref="ServiceEndpoints"/>), which the game and its backend call the wallet by.</summary>
    public string DisplayName { get; init; } = DefaultDisplayName;

    /// <summary>Where to listen; port 0 picks a free port (read the bound one from <see cref="RunningWallet.BaseAddress"/>).</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>The wallet's own folder under the servers' data folder: $XDG_DATA_HOME (or ~/.local/share) / rope-delivery / wallet.</summary>
    public static string DefaultDataFolder => Path.Combine(ServerDataFolder.Default, "wallet");

    /// <summary>The SQLite file; null keeps it in <see cref="DataFolder"/>.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>When set, PostgreSQL is used instead of SQLite. The service wants a database of its own.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Holds the token keys, the cookie keys and (by default) the SQLite file; null is the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The registered OAuth clients; the game's client comes first by default and needs its secret set.</summary>
    public IReadOnlyList<ClientRegistration> Clients { get; init; } = [ClientRegistration.Game(clientSecret: null)];

    /// <summary>Sign-in and sign-up form posts allowed per client address per minute; more are answered 429.</summary>
    public int SignInAttemptsPerMinute { get; init; } = 10;

    /// <summary>
    /// The reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed (addresses or CIDR networks); the
    /// same headers from anyone else are ignored. By default only a proxy on this machine's loopback.
    /// </summary>
    public IReadOnlyList<IPNetwork> TrustedProxies { get; init; } = ProxyHeaders.Loopback;

    /// <summary>A reverse proxy in front terminates TLS: only then may a plain http address listen beyond loopback.</summary>
    public bool BehindTlsProxy { get; init; }

    /// <summary>The server certificate (PKCS #12) for https addresses in <see cref="Urls"/>.</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The certificate file's password; kept out of logs.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>
    /// The operator API's credential: the SHA-256 (64 hex digits) of a random operator key, never the key itself.
    /// Without it the operator API is not served.
    /// </summary>
    public string? OperatorKeyHash { get; init; }

    public FaultSettings Faults { get; init; } = new();

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public bool LogToConsole { get; init; } = true;

    /// <summary>
    /// The desktop game's embedded server: the game's client, with a secret made once for this data folder and a float
    /// of <paramref name="openingFloat"/> sats when its store first registers it.
    /// </summary>
    public static WalletOptions Embedded(string? dataFolder = null, long openingFloat = EmbeddedOpeningFloat)
    {
        var folder = dataFolder ?? DefaultDataFolder;
        var secret = SecretFiles.ReadOrCreate(Path.Combine(folder, "game-client-secret"), SecretFiles.RandomSecret);
        return new WalletOptions { DataFolder = folder, Clients = [ClientRegistration.Game(secret) with { OpeningFloat = openingFloat }] };
    }

    public string EffectiveDataFolder => DataFolder ?? DefaultDataFolder;

    public string EffectiveDatabasePath => DatabasePath ?? Path.Combine(EffectiveDataFolder, "wallet.db");

    /// <summary>
    /// Reads "urls" and the "Wallet" section: DisplayName, DatabasePath, PostgresConnectionString, DataFolder,
    /// SignInAttemptsPerMinute, TrustedProxies:N, BehindTlsProxy, CertificatePath, CertificatePassword, OperatorKeyHash, Clients:N:(ClientId, ClientSecret, DisplayName, RedirectUris:N, OpeningFloat)
    /// — entry 0 starts from the game's client, so giving only its ClientSecret registers it — and Faults:(FailureRate,
    /// Latency, TimeoutRate, TimeoutHold, Seed).
    /// </summary>
    public static WalletOptions FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection("Wallet");
        var defaults = new WalletOptions();
        var clientSections = section.GetSection("Clients").GetChildren()
            .OrderBy(c => int.TryParse(c.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue)
            .ToList();
        var clients = clientSections.Count == 0
            ? defaults.Clients
            : clientSections.Select((c, i) => ReadClient(c, i == 0 ? ClientRegistration.Game(null) : ClientRegistration.Empty)).ToList();
        var faults = section.GetSection("Faults");
        var noFaults = new FaultSettings();
        return new WalletOptions
        {
            Urls = configuration["urls"] ?? "http://127.0.0.1:5090",
            DisplayName = NullIfEmpty(section["DisplayName"]) ?? defaults.DisplayName,
            DatabasePath = NullIfEmpty(section["DatabasePath"]),
            PostgresConnectionString = NullIfEmpty(section["PostgresConnectionString"]),
            DataFolder = NullIfEmpty(section["DataFolder"]),
            SignInAttemptsPerMinute = Parse(section, "SignInAttemptsPerMinute", defaults.SignInAttemptsPerMinute, Int),
            TrustedProxies = ReadProxies(section.GetSection("TrustedProxies")) ?? defaults.TrustedProxies,
            BehindTlsProxy = Parse(section, "BehindTlsProxy", defaults.BehindTlsProxy, bool.Parse),
            CertificatePath = NullIfEmpty(section["CertificatePath"]),
            CertificatePassword = NullIfEmpty(section["CertificatePassword"]),
            OperatorKeyHash = NullIfEmpty(section["OperatorKeyHash"]),
            Clients = clients,
            Faults = new FaultSettings
            {
                FailureRate = Parse(faults, "FailureRate", noFaults.FailureRate, Double),
                Latency = Parse(faults, "Latency", noFaults.Latency, Span),
                TimeoutRate = Parse(faults, "TimeoutRate", noFaults.TimeoutRate, Double),
                TimeoutHold = Parse(faults, "TimeoutHold", noFaults.TimeoutHold, Span),
                Seed = Parse<int?>(faults, "Seed", null, s => Int(s)),
            },
        };
    }

    /// <summary>Refuses settings the server cannot work with, naming the setting.</summary>
    internal void Validate()
    {
        Require(Clients.Count > 0, "at least one client must be registered.");
        foreach (var client in Clients)
            client.Validate();
        Require(Clients.Select(c => c.ClientId).Distinct(StringComparer.Ordinal).Count() == Clients.Count, "client ids must be unique.");
        Require(SignInAttemptsPerMinute >= 1, "SignInAttemptsPerMinute must be at least 1.");
        if (ListenAddresses.ProblemInList(Urls, CertificatePath is not null, BehindTlsProxy) is { } listenProblem)
            Require(false, listenProblem);
        Require(CertificatePath is null || File.Exists(CertificatePath), "CertificatePath names no file.");
        Require(OperatorKeyHash is null || Floats.OperatorKey.IsHash(OperatorKeyHash),
            "OperatorKeyHash must be the SHA-256 of the operator key as 64 hex digits (printf %s \"$KEY\" | sha256sum).");
        Require(DisplayName.Trim().Length is > 0 and <= ServiceEndpoints.MaxDisplayName,
            $"DisplayName must hold 1 to {ServiceEndpoints.MaxDisplayName} characters.");
        Faults.Validate();
    }

    /// <summary>Printed without the connection string (it may hold a password) and with the clients' secrets left out.</summary>
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"Urls = {Urls}, DisplayName = {DisplayName}, DatabasePath = {DatabasePath}, Postgres = {PostgresConnectionString is not null}, ")
            .Append(CultureInfo.InvariantCulture, $"DataFolder = {DataFolder}, Clients = [{string.Join(", ", Clients)}], ")
            .Append(CultureInfo.InvariantCulture, $"SignInAttemptsPerMinute = {SignInAttemptsPerMinute}, TrustedProxies = [{string.Join(", ", TrustedProxies)}], ")
            .Append(CultureInfo.InvariantCulture, $"BehindTlsProxy = {BehindTlsProxy}, CertificatePath = {CertificatePath}, ")
            .Append(CultureInfo.InvariantCulture, $"OperatorApi = {OperatorKeyHash is not null}, Faults = {Faults}");
        return true;
    }

    internal static void Require(bool condition, string message)
    {
        if (!condition)
            throw new ArgumentException("Wallet setting: " + message);
    }

    private static IReadOnlyList<IPNetwork>? ReadProxies(IConfigurationSection section)
    {
        var entries = section.GetChildren().Select(c => c.Value).OfType<string>().ToList();
        if (entries.Count == 0)
            return null;
        return ProxyHeaders.Parse(entries)
               ?? throw new ArgumentException($"Wallet setting {section.Path}: every entry must be an IP address or a CIDR network, such as 10.0.0.0/24.");
    }

    private static ClientRegistration ReadClient(IConfigurationSection section, ClientRegistration start)
    {
        var redirects = section.GetSection("RedirectUris").GetChildren().Select(c => c.Value).OfType<string>().ToList();
        return start with
        {
            ClientId = section["ClientId"] ?? start.ClientId,
            ClientSecret = NullIfEmpty(section["ClientSecret"]) ?? start.ClientSecret,
            DisplayName = section["DisplayName"] ?? start.DisplayName,
            RedirectUris = redirects.Count > 0 ? redirects : start.RedirectUris,
            OpeningFloat = Parse(section, "OpeningFloat", start.OpeningFloat, s => long.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture)),
        };
    }

    private static T Parse<T>(IConfigurationSection section, string key, T fallback, Func<string, T> parse) =>
        SettingValues.Parse(section, key, fallback, parse, "Wallet");
}

/// <summary>An OAuth client allowed to log wallet users in (authorization code with PKCE) and to pay them (client credentials).</summary>
public sealed record ClientRegistration
{
    public static readonly ClientRegistration Empty = new();

    public string ClientId { get; init; } = "";

    /// <summary>Kept only as a hash in the store; never logged.</summary>
    public string? ClientSecret { get; init; }

    /// <summary>The name the consent page shows.</summary>
    public string DisplayName { get; init; } = "";

    /// <summary>
    /// Compared exactly, except that an http address on a loopback IP is registered without a port and matches any port.
    /// Plain http is accepted only on a loopback IP.
    /// </summary>
    public IReadOnlyList<string> RedirectUris { get; init; } = [];

    /// <summary>
    /// The sats of the client's float when the store first registers it; later the operator funds it. A float already
    /// open is never changed by this setting.
    /// </summary>
    public long OpeningFloat { get; init; }

    public static ClientRegistration Game(string? clientSecret) => new()
    {
        ClientId = WalletOptions.GameClientId,
        ClientSecret = clientSecret,
        DisplayName = "Rope Delivery",
        RedirectUris = ["http://127.0.0.1/wallet-login", "io.ropedelivery.game:/wallet-login"],
    };

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"ClientId = {ClientId}, ClientSecret = {(ClientSecret is null ? "(none)" : "(set)")}, ")
            .Append(CultureInfo.InvariantCulture, $"DisplayName = {DisplayName}, RedirectUris = [{string.Join(", ", RedirectUris)}], OpeningFloat = {OpeningFloat}");
        return true;
    }

    internal void Validate()
    {
        WalletOptions.Require(!string.IsNullOrWhiteSpace(ClientId), "every client needs a ClientId.");
        WalletOptions.Require(!string.IsNullOrWhiteSpace(ClientSecret),
            $"the client '{ClientId}' has no ClientSecret: set Wallet:Clients:N:ClientSecret (environment Wallet__Clients__N__ClientSecret).");
        WalletOptions.Require(ClientSecret!.Length >= 16, $"the ClientSecret of '{ClientId}' must be at least 16 characters.");
        WalletOptions.Require(!string.IsNullOrWhiteSpace(DisplayName), $"the client '{ClientId}' needs a DisplayName.");
        WalletOptions.Require(RedirectUris.Count > 0, $"the client '{ClientId}' needs at least one redirect address.");
        WalletOptions.Require(OpeningFloat is >= 0 and <= Floats.FloatLedger.MaxFloat,
            $"the OpeningFloat of '{ClientId}' must be 0 to {Floats.FloatLedger.MaxFloat} sats.");
        foreach (var address in RedirectUris)
        {
            WalletOptions.Require(Uri.TryCreate(address, UriKind.Absolute, out var uri) && string.IsNullOrEmpty(uri.Fragment),
                $"the redirect address '{address}' of '{ClientId}' is not an absolute address without a fragment.");
            var loopback = IPAddress.TryParse(uri!.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
            WalletOptions.Require(uri.Scheme != Uri.UriSchemeHttp || loopback,
                $"the redirect address '{address}' of '{ClientId}' is plain http off the loopback IP addresses.");
        }
    }
}

/// <summary>Faults the payments API can show on purpose, so a caller's retry path can be seen working.</summary>
public sealed record FaultSettings
{
    /// <summary>Share (0–1) of new payments answered <c>failed</c> without moving sats.</summary>
    public double FailureRate { get; init; }

    /// <summary>Added before each answer to a new payment key.</summary>
    public TimeSpan Latency { get; init; }

    /// <summary>Share (0–1) of new payments that are made and then left unanswered for <see cref="TimeoutHold"/>.</summary>
    public double TimeoutRate { get; init; }

    public TimeSpan TimeoutHold { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Seeds the draws, so a run with faults repeats; null draws from a fresh seed.</summary>
    public int? Seed { get; init; }

    internal void Validate()
    {
        WalletOptions.Require(FailureRate is >= 0 and <= 1, "Faults:FailureRate must be between 0 and 1.");
        WalletOptions.Require(TimeoutRate is >= 0 and <= 1, "Faults:TimeoutRate must be between 0 and 1.");
        WalletOptions.Require(Latency >= TimeSpan.Zero, "Faults:Latency must not be negative.");
        WalletOptions.Require(TimeoutHold >= TimeSpan.Zero, "Faults:TimeoutHold must not be negative.");
    }
}
