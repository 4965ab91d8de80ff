namespace Engine.Ads.Tests;

public sealed class AdSettingsTests
{
    public static TheoryData<string, string, AdSettings, bool> Variables => new()
    {
        { AdSettings.FillRateVariable, "0", new AdSettings { FillRate = 0 }, false },
        { AdSettings.FillRateVariable, "0.25", new AdSettings { FillRate = 0.25 }, false },
        { AdSettings.FillRateVariable, "1.5", new AdSettings(), true },
        { AdSettings.FillRateVariable, "half", new AdSettings(), true },
        { AdSettings.LoadLatencyVariable, "4", new AdSettings { LoadLatency = 4f }, false },
        { AdSettings.LoadLatencyVariable, "-1", new AdSettings(), true },
        { AdSettings.FailDisplayVariable, "yes", new AdSettings { FailDisplay = true }, false },
        { AdSettings.FailDisplayVariable, "maybe", new AdSettings(), true },
        { AdSettings.CloseDelayVariable, "0", new AdSettings { CloseDelay = 0f }, false },
        { AdSettings.RewardedSecondsVariable, "15", new AdSettings { RewardedSeconds = 15f }, false },
        { AdSettings.RewardedSecondsVariable, "", new AdSettings(), false },
    };

    [Theory]
    [MemberData(nameof(Variables))]
    public void The_environment_sets_each_value_and_an_unusable_one_keeps_the_default_with_a_warning(string variable, string text, AdSettings expected, bool warned)
    {
        var warnings = new List<string>();

        var settings = AdSettings.FromEnvironment(name => name == variable ? text : null, warnings.Add);

        Assert.Equal(expected, settings);
        Assert.Equal(warned, warnings.Count == 1);
    }
}
