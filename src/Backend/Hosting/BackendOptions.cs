using System.Globalization;
using Backend.Payouts;
using ServerHosting;
using static ServerHosting.SettingValues;

namespace Backend.Hosting;

/// <summary>Everything a backend server is started with. The defaults suit the desktop game's embedded server.</summary>
public sealed record BackendOptions
{
    /// <summary>Where to listen; port 0 picks a free port (read the bound one from <see cref="RunningBackend.BaseAddress"/>).</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>The title this server serves; a login that names another title is refused.</summary>
    public string TitleId { get; init; } = "RopeDelivery";

    /// <summary>The SQLite file; null keeps it in the user's data folder.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>When set, PostgreSQL is used instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>SQLite's synchronous mode: FULL (survives a power cut), NORMAL (survives a crash of the process) or EXTRA.</summary>
    public string SqliteSynchronous { get; init; } = "FULL";

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>
    /// How long a ticket found live is trusted without asking the store again. A logout on this server counts at once;
    /// one on another server sharing the store counts here within this time. Zero asks the store on every call.
    /// </summary>
    public TimeSpan SessionCacheLifetime { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Each player's credit allowance holds at most this many sats; credits beyond it wait until it refills.</summary>
    public int CreditBurst { get; init; } = 200;

    /// <summary>How fast the credit allowance refills, in sats per minute.</summary>
    public double CreditRefillPerMinute { get; init; } = 60;

    /// <summary>A new account's credit allowance holds at most this many sats at first.</summary>
    public int NewAccountCreditBurst { get; init; } = 10;

    /// <summary>How fast the most an account's allowance may hold grows with the account's age, up to <see cref="CreditBurst"/>, in sats per hour.</summary>
    public double CreditBurstGrowthPerHour { get; init; } = 20;

    /// <summary>The largest request body; a function call may be as large as the largest replay's base64 text needs, whatever this says.</summary>
    public long MaxRequestBodyBytes { get; init; } = 16 * 1024;

    /// <summary>The replay verifier's assembly (RopeDelivery.Verifier.dll); null uses the one built into the "verifier" folder beside the server.</summary>
    public string? VerifierPath { get; init; }

    /// <summary>How many verifier worker processes may run at once; each is started when there is a replay for it.</summary>
    public int VerifierWorkers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>How long a verifier worker may take to answer one replay (or to start, and never less than 30 s for that) before it is killed and replaced.</summary>
    public TimeSpan VerifierTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How many credits, of all players, may wait for verification; a replay beyond it is answered 503.</summary>
    public int VerificationQueueLimit { get; init; } = 10_000;

    /// <summary>How many credits one player may have waiting; a replay beyond it is answered 429.</summary>
    public int PendingCreditsPerPlayer { get; init; } = 20;

    /// <summary>
    /// How often the queue looks in the store for credits that came due or that other servers sent or left; a replay
    /// sent to this server wakes it at once.
    /// </summary>
    public TimeSpan VerificationPollInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The lucky wheel's piece table (JSON); null uses the table built into the server.</summary>
    public string? WheelTablePath { get; init; }

    /// <summary>How many lucky-wheel spins a player has in one cash-out day.</summary>
    public int WheelSpinsPerDay { get; init; } = 3;

    /// <summary>Seeds the wheel's draw so a run can be repeated; null seeds it afresh at start-up.</summary>
    public int? WheelSeed { get; init; }

    /// <summary>
    /// The key custom ids are stored under (HMAC-SHA-256), at least 32 characters. Without it, a SQLite store keeps a
    /// random key made once in a file beside the database; servers sharing a PostgreSQL store must all be given the same one.
    /// </summary>
    public string? CustomIdSecret { get; init; }

    /// <summary>
    /// Redis (a StackExchange.Redis configuration such as "127.0.0.1:6379,password=..."): the limits below are then
    /// shared by every server on the store. Without it, or while it does not answer, each server counts them alone.
    /// </summary>
    public string? RedisConfiguration { get; init; }

    /// <summary>Logins one client address may make per minute.</summary>
    public int LoginsPerAddressPerMinute { get; init; } = 30;

    /// <summary>Accounts one client address may create per hour.</summary>
    public int AccountsPerAddressPerHour { get; init; } = 10;

    /// <summary>Logins naming one custom id per minute, from whatever address.</summary>
    public int LoginsPerCustomIdPerMinute { get; init; } = 10;

    /// <summary>Functions one player may execute per minute, over all their sessions.</summary>
    public int CallsPerPlayerPerMinute { get; init; } = 600;

    /// <summary>Leaderboard reads one player may make per minute, over all their sessions; the game makes two per login.</summary>
    public int LeaderboardReadsPerPlayerPerMinute { get; init; } = 60;

    /// <summary>The title's statistics: the names the leaderboards rank and (all but "PlayerScore", which only the server writes) a client may post.</summary>
    public IReadOnlyList<string> Statistics { get; init; } = [Economy.Credits.ScoreStatistic];

    /// <summary>
    /// How long a stopping server keeps serving while its health check answers 503, so a load balancer in front moves
    /// the traffic off it before it stops taking requests. Zero (the default) stops at once.
    /// </summary>
    public TimeSpan DrainTime { get; init; } = TimeSpan.Zero;

    /// <summary>How often expired sessions and old player events are purged (and once at start-up).</summary>
    public TimeSpan PurgeInterval { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long a player event is kept.</summary>
    public TimeSpan PlayerEventRetention { get; init; } = TimeSpan.FromDays(30);

    /// <summary>How many player events are kept per player; a new one beyond it replaces the oldest.</summary>
    public int MaxPlayerEventsPerPlayer { get; init; } = 200;

    /// <summary>The server certificate (PKCS #12) for https addresses in <see cref="Urls"/>.</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The certificate file's password; kept out of logs.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>
    /// A reverse proxy in front terminates TLS: only then may a plain http address listen beyond loopback.
    /// </summary>
    public bool BehindTlsProxy { get; init; }

    /// <summary>
    /// Behind a proxy (<see cref="BehindTlsProxy"/>), the addresses or networks (CIDR, such as 10.0.0.0/8) whose
    /// X-Forwarded-For and X-Forwarded-Proto are believed: the limits per address then count the client the proxy names.
    /// The headers of anyone else are ignored, and without a proxy no one's are.
    /// </summary>
    public IReadOnlyList<System.Net.IPNetwork> TrustedProxies { get; init; } = ProxyHeaders.Loopback;

    /// <summary>
    /// Base address of the wallet service (ending in "/"). Without it the wallet login is refused and cash-out is
    /// paused (nothing is deducted), unless <see cref="Payouts"/> names another payer.
    /// </summary>
    public Uri? WalletUrl { get; init; }

    /// <summary>The game's OAuth client at the wallet service: the wallet login must name it.</summary>
    public string WalletClientId { get; init; } = "rope-delivery";

    /// <summary>The client's secret; only this server holds it, and it is never logged or answered.</summary>
    public string? WalletClientSecret { get; init; }

    /// <summary>How long one request to the wallet service may take; a payment unanswered by then stays pending.</summary>
    public TimeSpan WalletTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How often the pending withdrawals that are due are asked after (and once at start-up); one still unanswered is
    /// asked again every round until the wallet service's word settles it.
    /// </summary>
    public TimeSpan ReconcileInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How long a new withdrawal is left to the server paying it before any other asks after it: only a server that
    /// stopped with its request in flight leaves one that long.
    /// </summary>
    public TimeSpan ReconcileGrace { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// How soon a withdrawal whose payment went unanswered on the player's request is asked after again by its key, so the
    /// player's next withdrawal is free again within seconds of the wallet service answering.
    /// </summary>
    public TimeSpan PaymentReaskDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The payout switch: false pauses every new withdrawal (nothing is deducted) and has the reconciler settle the
    /// pending ones by looking their keys up, paying nothing more.
    /// </summary>
    public bool PayoutsEnabled { get; init; } = true;

    /// <summary>The sats all players together may withdraw in one cash-out day; a withdrawal past it is paused and deducts nothing.</summary>
    public long DailyPayoutBudget { get; init; } = 100_000;

    /// <summary>Pays withdrawals in place of the wallet service at <see cref="WalletUrl"/> (tests, embedded runs).</summary>
    public IPayoutService? Payouts { get; init; }

    /// <summary>
    /// The operator's port for GET /metrics (Prometheus's text format) and GET /health (the store's and the wallet
    /// service's checks), plain http, apart from <see cref="Urls"/> so the players' port never serves them; null (the
    /// default) collects no series at all. Port 0 picks a free port (read it from <see cref="RunningBackend.MetricsAddress"/>).
    /// </summary>
    public string? MetricsUrls { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public bool LogToConsole { get; init; } = true;

    public string EffectiveDatabasePath => DatabasePath ?? Path.Combine(ServerDataFolder.Default, "backend.db");

    /// <summary>
    /// Reads "urls" and the "Backend" section: TitleId, DatabasePath, PostgresConnectionString, SqliteSynchronous,
    /// SessionLifetime (a time span such as 1.00:00:00), SessionCacheLifetime (00:00:10), CreditBurst,
    /// CreditRefillPerMinute, NewAccountCreditBurst, CreditBurstGrowthPerHour, MaxRequestBodyBytes, VerifierPath, VerifierWorkers,
    /// VerifierTimeout, VerificationQueueLimit, PendingCreditsPerPlayer, VerificationPollInterval, WalletUrl, WalletClientId,
    /// WalletClientSecret, WalletTimeout, ReconcileInterval, ReconcileGrace, PaymentReaskDelay, PayoutsEnabled (true or false), DailyPayoutBudget,
    /// CustomIdSecret, RedisConfiguration, LoginsPerAddressPerMinute,
    /// AccountsPerAddressPerHour, LoginsPerCustomIdPerMinute, CallsPerPlayerPerMinute, LeaderboardReadsPerPlayerPerMinute, Statistics (names separated by
    /// commas), DrainTime, PurgeInterval, PlayerEventRetention, MaxPlayerEventsPerPlayer, CertificatePath, CertificatePassword,
    /// BehindTlsProxy (true or false), TrustedProxies:N (addresses or CIDR networks), WheelTablePath, WheelSpinsPerDay, WheelSeed, MetricsUrls.
    /// </summary>
    public static BackendOptions FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection("Backend");
        var defaults = new BackendOptions();
        return new BackendOptions
        {
            Urls = configuration["urls"] ?? "http://127.0.0.1:5080",
            TitleId = section["TitleId"] ?? defaults.TitleId,
            DatabasePath = NullIfEmpty(section["DatabasePath"]),
            PostgresConnectionString = NullIfEmpty(section["PostgresConnectionString"]),
            SqliteSynchronous = section["SqliteSynchronous"] ?? defaults.SqliteSynchronous,
            SessionLifetime = Parse(section, "SessionLifetime", defaults.SessionLifetime, Span),
            SessionCacheLifetime = Parse(section, "SessionCacheLifetime", defaults.SessionCacheLifetime, Span),
            CreditBurst = Parse(section, "CreditBurst", defaults.CreditBurst, Int),
            CreditRefillPerMinute = Parse(section, "CreditRefillPerMinute", defaults.CreditRefillPerMinute, Double),
            NewAccountCreditBurst = Parse(section, "NewAccountCreditBurst", defaults.NewAccountCreditBurst, Int),
            CreditBurstGrowthPerHour = Parse(section, "CreditBurstGrowthPerHour", defaults.CreditBurstGrowthPerHour, Double),
            MaxRequestBodyBytes = Parse(section, "MaxRequestBodyBytes", defaults.MaxRequestBodyBytes, s => long.Parse(s, CultureInfo.InvariantCulture)),
            VerifierPath = NullIfEmpty(section["VerifierPath"]),
            VerifierWorkers = Parse(section, "VerifierWorkers", defaults.VerifierWorkers, Int),
            VerifierTimeout = Parse(section, "VerifierTimeout", defaults.VerifierTimeout, Span),
            VerificationQueueLimit = Parse(section, "VerificationQueueLimit", defaults.VerificationQueueLimit, Int),
            PendingCreditsPerPlayer = Parse(section, "PendingCreditsPerPlayer", defaults.PendingCreditsPerPlayer, Int),
            VerificationPollInterval = Parse(section, "VerificationPollInterval", defaults.VerificationPollInterval, Span),
            CustomIdSecret = NullIfEmpty(section["CustomIdSecret"]),
            RedisConfiguration = NullIfEmpty(section["RedisConfiguration"]),
            LoginsPerAddressPerMinute = Parse(section, "LoginsPerAddressPerMinute", defaults.LoginsPerAddressPerMinute, Int),
            AccountsPerAddressPerHour = Parse(section, "AccountsPerAddressPerHour", defaults.AccountsPerAddressPerHour, Int),
            LoginsPerCustomIdPerMinute = Parse(section, "LoginsPerCustomIdPerMinute", defaults.LoginsPerCustomIdPerMinute, Int),
            CallsPerPlayerPerMinute = Parse(section, "CallsPerPlayerPerMinute", defaults.CallsPerPlayerPerMinute, Int),
            LeaderboardReadsPerPlayerPerMinute = Parse(section, "LeaderboardReadsPerPlayerPerMinute", defaults.LeaderboardReadsPerPlayerPerMinute, Int),
            Statistics = Parse(section, "Statistics", defaults.Statistics,
                s => s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)),
            DrainTime = Parse(section, "DrainTime", defaults.DrainTime, Span),
            PurgeInterval = Parse(section, "PurgeInterval", defaults.PurgeInterval, Span),
            PlayerEventRetention = Parse(section, "PlayerEventRetention", defaults.PlayerEventRetention, Span),
            MaxPlayerEventsPerPlayer = Parse(section, "MaxPlayerEventsPerPlayer", defaults.MaxPlayerEventsPerPlayer, Int),
            CertificatePath = NullIfEmpty(section["CertificatePath"]),
            CertificatePassword = NullIfEmpty(section["CertificatePassword"]),
            BehindTlsProxy = Parse(section, "BehindTlsProxy", defaults.BehindTlsProxy, bool.Parse),
            TrustedProxies = ReadProxies(section.GetSection("TrustedProxies")) ?? defaults.TrustedProxies,
            WalletUrl = Parse<Uri?>(section, "WalletUrl", null, s => new Uri(s, UriKind.Absolute)),
            WalletClientId = section["WalletClientId"] ?? defaults.WalletClientId,
            WalletClientSecret = NullIfEmpty(section["WalletClientSecret"]),
            WalletTimeout = Parse(section, "WalletTimeout", defaults.WalletTimeout, Span),
            ReconcileInterval = Parse(section, "ReconcileInterval", defaults.ReconcileInterval, Span),
            ReconcileGrace = Parse(section, "ReconcileGrace", defaults.ReconcileGrace, Span),
            PaymentReaskDelay = Parse(section, "PaymentReaskDelay", defaults.PaymentReaskDelay, Span),
            PayoutsEnabled = Parse(section, "PayoutsEnabled", defaults.PayoutsEnabled, bool.Parse),
            DailyPayoutBudget = Parse(section, "DailyPayoutBudget", defaults.DailyPayoutBudget, s => long.Parse(s, CultureInfo.InvariantCulture)),
            WheelTablePath = NullIfEmpty(section["WheelTablePath"]),
            WheelSpinsPerDay = Parse(section, "WheelSpinsPerDay", defaults.WheelSpinsPerDay, Int),
            WheelSeed = Parse<int?>(section, "WheelSeed", defaults.WheelSeed, s => Int(s)),
            MetricsUrls = NullIfEmpty(section["MetricsUrls"]),
        };
    }

    /// <summary>Refuses settings the server cannot work with, naming the setting.</summary>
    internal void Validate()
    {
        Require(!string.IsNullOrWhiteSpace(TitleId), "TitleId must not be empty.");
        Require(SessionLifetime > TimeSpan.Zero, "SessionLifetime must be positive.");
        Require(SessionCacheLifetime >= TimeSpan.Zero, "SessionCacheLifetime must not be negative.");
        Require(CreditBurst >= 1, "CreditBurst must be at least 1, or no credit could ever pass.");
        Require(CreditRefillPerMinute > 0 && double.IsFinite(CreditRefillPerMinute), "CreditRefillPerMinute must be a positive number.");
        Require(MaxRequestBodyBytes >= 1024, "MaxRequestBodyBytes must be at least 1024.");
        Require(VerifierWorkers >= 1, "VerifierWorkers must be at least 1.");
        Require(VerifierTimeout > TimeSpan.Zero, "VerifierTimeout must be positive.");
        Require(VerificationQueueLimit >= 1 && PendingCreditsPerPlayer >= 1, "VerificationQueueLimit and PendingCreditsPerPlayer must be at least 1.");
        Require(VerificationPollInterval > TimeSpan.Zero, "VerificationPollInterval must be positive.");
        Require(WalletUrl is null || (WalletUrl.IsAbsoluteUri && (WalletUrl.Scheme is "http" or "https") && WalletUrl.AbsolutePath.EndsWith('/')),
            "WalletUrl must be an absolute http or https address ending in \"/\".");
        Require(WalletUrl is null || !string.IsNullOrEmpty(WalletClientSecret), "WalletClientSecret must be set when WalletUrl is.");
        Require(!string.IsNullOrWhiteSpace(WalletClientId), "WalletClientId must not be empty.");
        Require(WalletTimeout > TimeSpan.Zero, "WalletTimeout must be positive.");
        Require(ReconcileInterval > TimeSpan.Zero, "ReconcileInterval must be positive.");
        Require(PaymentReaskDelay > TimeSpan.Zero, "PaymentReaskDelay must be positive.");
        Require(ReconcileGrace > WalletTimeout, "ReconcileGrace must be longer than WalletTimeout, or a payment still in flight could be sent again.");
        Require(DailyPayoutBudget >= 0, "DailyPayoutBudget must not be negative.");
        Require(WheelSpinsPerDay >= 0, "WheelSpinsPerDay must not be negative.");
        Require(NewAccountCreditBurst >= 1, "NewAccountCreditBurst must be at least 1.");
        Require(CreditBurstGrowthPerHour >= 0 && double.IsFinite(CreditBurstGrowthPerHour), "CreditBurstGrowthPerHour must be 0 or more.");
        Require(CustomIdSecret is null || CustomIdSecret.Length >= 32, "CustomIdSecret must be at least 32 characters.");
        Require(CustomIdSecret is not null || PostgresConnectionString is null,
            "CustomIdSecret must be set with PostgresConnectionString: every server on the store needs the same key.");
        Require(new[] { LoginsPerAddressPerMinute, AccountsPerAddressPerHour, LoginsPerCustomIdPerMinute, CallsPerPlayerPerMinute, LeaderboardReadsPerPlayerPerMinute }
                .All(n => n >= 1),
            "LoginsPerAddressPerMinute, AccountsPerAddressPerHour, LoginsPerCustomIdPerMinute, CallsPerPlayerPerMinute and LeaderboardReadsPerPlayerPerMinute must be at least 1.");
        Require(Statistics.Contains(Economy.Credits.ScoreStatistic) && Statistics.All(Economy.TitleStatistics.IsWellFormed),
            "Statistics must list PlayerScore, each name 1 to 64 letters, digits, '_' or '-'.");
        Require(DrainTime >= TimeSpan.Zero, "DrainTime must not be negative.");
        Require(PurgeInterval > TimeSpan.Zero && PlayerEventRetention > TimeSpan.Zero, "PurgeInterval and PlayerEventRetention must be positive.");
        Require(MaxPlayerEventsPerPlayer >= 1, "MaxPlayerEventsPerPlayer must be at least 1.");
        if (ListenAddresses.ProblemInList(Urls, CertificatePath is not null, BehindTlsProxy) is { } problem)
            Require(false, problem);
        Require(CertificatePath is null || File.Exists(CertificatePath), "CertificatePath names no file.");
        foreach (var url in (MetricsUrls ?? "").Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            Require(Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var metrics) && metrics.Scheme == "http",
                $"MetricsUrls: '{url}' is not a plain http address.");
        }
    }

    /// <summary>Names only settings that are safe to show: connection strings and the client secret stay out of logs.</summary>
    public override string ToString() =>
        $"BackendOptions {{ Urls = {Urls}, TitleId = {TitleId}, Store = {(PostgresConnectionString is null ? "SQLite " + EffectiveDatabasePath : "PostgreSQL")}, WalletUrl = {WalletUrl?.ToString() ?? "none"}, PayoutsEnabled = {PayoutsEnabled}, DailyPayoutBudget = {DailyPayoutBudget} }}";

    private static void Require(bool condition, string message)
    {
        if (!condition)
            throw new ArgumentException("Backend setting: " + message);
    }

    private static IReadOnlyList<System.Net.IPNetwork>? ReadProxies(IConfigurationSection section)
    {
        var entries = section.GetChildren().Select(c => c.Value).OfType<string>().ToList();
        if (entries.Count == 0)
            return null;
        return ProxyHeaders.Parse(entries)
               ?? throw new ArgumentException($"Backend setting {section.Path}: TrustedProxies must list IP addresses or CIDR networks, such as 10.0.0.0/8.");
    }

    private static T Parse<T>(IConfigurationSection section, string key, T fallback, Func<string, T> parse) =>
        SettingValues.Parse(section, key, fallback, parse, "Backend");
}
