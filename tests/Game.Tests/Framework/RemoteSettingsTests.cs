/*
 * Checks that a fetch report or the time-out raises the settings event a single time, and how
 * fetched text becomes the interstitial interval. Each case gets a fresh scene and collects the
 * event's values in a list, so comparing that list checks both the result and the number of
 * events.
 */
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class RemoteSettingsTests : IDisposable
{
    private readonly FrameworkScene _scene = new();
    private readonly List<bool> _received = [];

    /// <summary>
    /// Field initialisers run before this body, so the managers are already loaded when the handler
    /// is added.
    /// </summary>
    public RemoteSettingsTests() => RemoteSettingsManager.OnFirebaseRemotConfigUpdated += _received.Add;

    public void Dispose() => _scene.Dispose();

    private RemoteSettingsManager Manager => RemoteSettingsManager.Instance!;

    [Fact]
    public void Without_a_fetch_the_time_out_raises_false_once()
    {
        Manager.OnFirebaseInitialized();
        _scene.Host.RunSeconds(2.9f);
        Assert.Empty(_received);
        // The time-out falls somewhere in these five seconds, and a repeated event would show up
        // as a second entry.
        _scene.Host.RunSeconds(5f);
        Assert.Equal([false], _received);
    }

    [Fact]
    public void A_fetch_in_time_wins_and_later_reports_are_ignored()
    {
        Manager.OnFirebaseInitialized();
        _scene.Host.RunSeconds(1f);
        Manager.ReportFetchCompleted(true);
        _scene.Host.RunSeconds(5f);
        // Six seconds in, neither the time-out nor this contrary report may add to the first
        // result.
        Manager.ReportFetchCompleted(false);
        Assert.Equal([true], _received);
    }

    // The fetched text of the interstitial interval and the seconds the game then keeps to (the default for no usable number).
    [Theory]
    [InlineData("45", 45f)]
    [InlineData("0", 0f)]
    [InlineData("12.5", 12.5f)]
    [InlineData("-3", RemoteValues.DefaultInterstitialMinInterval)]
    [InlineData("NaN", RemoteValues.DefaultInterstitialMinInterval)]
    [InlineData("soon", RemoteValues.DefaultInterstitialMinInterval)]
    [InlineData(null, RemoteValues.DefaultInterstitialMinInterval)]
    public void The_interstitial_interval_is_the_fetched_number_of_seconds_or_the_default(string? fetched, float seconds)
    {
        Assert.Equal(RemoteValues.DefaultInterstitialMinInterval, RemoteValues.InterstitialMinInterval);
        // A null case stands for a successful fetch that lacks the key.
        var values = fetched is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [RemoteValues.InterstitialMinIntervalKey] = fetched };

        Manager.ReportFetchCompleted(true, values);

        // Zero is accepted as an interval, while -3 and NaN, though they parse as floats, give the
        // default.
        Assert.Equal(seconds, RemoteValues.InterstitialMinInterval);
        Assert.Equal([true], _received);
    }

    [Fact]
    public void A_report_without_initialisation_is_passed_on_once()
    {
        Manager.ReportFetchCompleted(false);
        // Initialising after the report must not start a wait that ends in a second event.
        Manager.OnFirebaseInitialized();
        _scene.Host.RunSeconds(4f);
        Assert.Equal([false], _received);
    }
}
