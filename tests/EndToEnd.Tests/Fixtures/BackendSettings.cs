using Backend.Hosting;
using Microsoft.Extensions.Configuration;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// One set of backend settings for both ways a test runs the server: as "--Backend:Name=value" arguments of the child
/// program and as the options of one started in this process, read the same way the program reads them.
/// </summary>
public sealed class BackendSettings
{
    public const string TitleId = "EndToEndTitle";

    /// <summary>The key custom ids are stored under, the same for every server on the store (PostgreSQL needs it set).</summary>
    private const string CustomIdSecret = "end-to-end-custom-id-key-0123456789";

    public BackendSettings(TestStores stores, Uri walletUrl, string walletSecret, IReadOnlyDictionary<string, string> timing)
    {
        var settings = new Dictionary<string, string>
        {
            ["TitleId"] = TitleId,
            ["WalletUrl"] = walletUrl.ToString(),
        };
        if (stores.BackendPostgres is { } postgres)
            settings["PostgresConnectionString"] = postgres;
        else
            settings["DatabasePath"] = stores.BackendSqlitePath;
        foreach (var (name, value) in timing)
            settings[name] = value;
        CommandLine = settings;
        this.walletSecret = walletSecret;
    }

    private readonly string walletSecret;

    public IReadOnlyDictionary<string, string> CommandLine { get; }

    /// <summary>The secret goes through the environment, out of the command line that other users of the machine can read.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["Backend__WalletClientSecret"] = walletSecret,
        ["Backend__CustomIdSecret"] = CustomIdSecret,
    };

    /// <summary>The same settings as options for <see cref="BackendHost.StartAsync"/>.</summary>
    public BackendOptions Options()
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(CommandLine.Select(s => new KeyValuePair<string, string?>("Backend:" + s.Key, s.Value)))
            .AddInMemoryCollection([new("Backend:WalletClientSecret", walletSecret), new("Backend:CustomIdSecret", CustomIdSecret), new("urls", "http://127.0.0.1:0")])
            .Build();
        return BackendOptions.FromConfiguration(configuration) with { LogToConsole = false };
    }
}
