/*
 * Checks how the backend's options are built from configuration and validated, using settings held
 * in memory instead of files or environment variables. Each test passes "Backend:" keys through
 * the Configuration helper to FromConfiguration and then calls Validate, the two steps in which a
 * bad value can be refused. Both tests also look for the secret in the text that comes out, be it
 * the options' own or an error message.
 */
using Backend.Hosting;
using Microsoft.Extensions.Configuration;

namespace Backend.Tests;

/// <summary>The wallet settings as an operator gives them: read from configuration, checked at start, the secret never shown.</summary>
public sealed class WalletSettingsTests
{
    private const string Secret = "s3cret-from-the-environment";

    [Fact]
    public void Wallet_settings_are_read_and_the_secret_stays_out_of_the_options_text()
    {
        var options = BackendOptions.FromConfiguration(Configuration(new()
        {
            ["Backend:WalletUrl"] = "http://127.0.0.1:5090/",
            ["Backend:WalletClientSecret"] = Secret,
            ["Backend:WalletTimeout"] = "00:00:05",
            ["Backend:ReconcileInterval"] = "00:00:30",
            ["Backend:ReconcileGrace"] = "00:01:00",
            ["Backend:PaymentReaskDelay"] = "00:00:03",
            ["Backend:PostgresConnectionString"] = "Host=db;Password=pg-password",
            ["Backend:CustomIdSecret"] = "custom-id-secret-custom-id-secret-0123",
            ["Backend:PayoutsEnabled"] = "false",
            ["Backend:DailyPayoutBudget"] = "5000",
            ["Backend:TrustedProxies:0"] = "10.0.0.0/8",
            ["Backend:TrustedProxies:1"] = "192.0.2.9",
        }));

        // No client id was configured, so "rope-delivery" is the default.
        Assert.Equal((new Uri("http://127.0.0.1:5090/"), "rope-delivery", Secret), (options.WalletUrl, options.WalletClientId, options.WalletClientSecret));
        Assert.Equal((5, 30, 60, 3), ((int)options.WalletTimeout.TotalSeconds, (int)options.ReconcileInterval.TotalSeconds,
            (int)options.ReconcileGrace.TotalSeconds, (int)options.PaymentReaskDelay.TotalSeconds));
        // Both values differ from the defaults checked next, so they can only have come from the
        // configuration.
        Assert.Equal((false, 5000L), (options.PayoutsEnabled, options.DailyPayoutBudget));
        Assert.Equal((true, 100_000L), (new BackendOptions().PayoutsEnabled, new BackendOptions().DailyPayoutBudget));
        Assert.Equal(["10.0.0.0/8", "192.0.2.9/32"], options.TrustedProxies.Select(p => p.ToString()));
        options.Validate();
        Assert.DoesNotContain(Secret, options.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("pg-password", options.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("custom-id-secret", options.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a key, a value that spoils it and part of the expected message. The grace of 10
    /// seconds equals the test's WalletTimeout, which shows that equal is not enough: it must be
    /// longer.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "WalletUrl", "http://127.0.0.1:5090/wallet", "ending in" },
        { "WalletUrl", "ftp://127.0.0.1/", "http or https" },
        { "WalletClientSecret", "", "WalletClientSecret must be set" },
        { "ReconcileGrace", "00:00:10", "longer than WalletTimeout" },
        { "ReconcileInterval", "00:00:00", "ReconcileInterval must be positive" },
        { "PaymentReaskDelay", "00:00:00", "PaymentReaskDelay must be positive" },
        { "WalletTimeout", "soon", "not a valid value" },
        { "DailyPayoutBudget", "-1", "DailyPayoutBudget must not be negative" },
        { "PayoutsEnabled", "maybe", "not a valid value" },
        { "TrustedProxies:0", "proxy.example", "TrustedProxies must list" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Unworkable_wallet_settings_are_refused_by_name(string key, string value, string message)
    {
        // Starts from workable settings and writes the row's key last. The indexer replaces an
        // earlier entry of the same key, where Add would throw.
        var settings = new Dictionary<string, string?>
        {
            ["Backend:WalletUrl"] = "http://127.0.0.1:5090/",
            ["Backend:WalletClientSecret"] = Secret,
            ["Backend:WalletTimeout"] = "00:00:10",
            ["Backend:" + key] = value,
        };

        // Reading and validating share one lambda because the refusals come from both kinds of
        // check: "soon" is no time span at all, while "-1" is a number outside the allowed range.
        var refused = Assert.Throws<ArgumentException>(() => BackendOptions.FromConfiguration(Configuration(settings)).Validate());

        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Colons in the keys separate sections, so "TrustedProxies:0" and "TrustedProxies:1" become
    /// the entries of one list.
    /// </summary>
    private static IConfiguration Configuration(Dictionary<string, string?> settings) => new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
}
