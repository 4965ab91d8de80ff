/*
 * Checks how AdSettings.FromEnvironment turns variables into settings. Each test passes a lookup
 * function in place of the real environment and collects warnings in a list, so nothing outside
 * the test affects the outcome.
 */
namespace Engine.Ads.Tests;

public sealed class AdSettingsTests
{
    /// <summary>
    /// The last argument is the prefix that both tests expect in front of every variable name.
    /// </summary>
    private static readonly ApplicationIdentity Program = new("Kite", "org.example.kite", "kite-run", "KITE_");

    /// <summary>
    /// Each row holds a setting name, its text, the expected settings and whether a warning is due.
    /// Out-of-range text such as 1.5 and unreadable text such as "half" both keep the default and
    /// warn, while empty text keeps it silently.
    /// </summary>
    public static TheoryData<string, string, AdSettings, bool> Variables => new()
    {
        { AdSettings.FillRateSetting, "0", new AdSettings { FillRate = 0 }, false },
        { AdSettings.FillRateSetting, "0.25", new AdSettings { FillRate = 0.25 }, false },
        { AdSettings.FillRateSetting, "1.5", new AdSettings(), true },
        { AdSettings.FillRateSetting, "half", new AdSettings(), true },
        { AdSettings.LoadLatencySetting, "4", new AdSettings { LoadLatency = 4f }, false },
        { AdSettings.LoadLatencySetting, "-1", new AdSettings(), true },
        { AdSettings.FailDisplaySetting, "yes", new AdSettings { FailDisplay = true }, false },
        { AdSettings.FailDisplaySetting, "maybe", new AdSettings(), true },
        { AdSettings.CloseDelaySetting, "0", new AdSettings { CloseDelay = 0f }, false },
        { AdSettings.RewardedSecondsSetting, "15", new AdSettings { RewardedSeconds = 15f }, false },
        { AdSettings.RewardedSecondsSetting, "", new AdSettings(), false },
    };

    [Theory]
    [MemberData(nameof(Variables))]
    public void The_programs_variable_sets_each_value_and_an_unusable_one_keeps_the_default_with_a_warning(string setting, string text, AdSettings expected, bool warned)
    {
        var warnings = new List<string>();

        // Only the variable under test has a value; every other name yields null, as if unset.
        var settings = AdSettings.FromEnvironment(Program, name => name == "KITE_" + setting ? text : null, warnings.Add);

        // Compares the whole settings object, so a change to any other value would fail as well.
        Assert.Equal(expected, settings);
        Assert.Equal(warned, warnings.Count == 1);
    }

    [Fact]
    public void Variables_without_the_programs_prefix_are_not_read()
    {
        var warnings = new List<string>();

        // Answers "0" for every name without the prefix. Reading one by mistake would show up,
        // since "0" is a valid fill rate that differs from the default.
        var settings = AdSettings.FromEnvironment(Program, name => name.StartsWith("KITE_", StringComparison.Ordinal) ? null : "0", warnings.Add);

        Assert.Equal(new AdSettings(), settings);
        Assert.Empty(warnings);
    }
}
