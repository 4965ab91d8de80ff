using Backend.Hosting;

namespace TestSupport;

/// <summary>The options a backend under test starts from, whichever project runs it.</summary>
public static class TestBackendOptions
{
    /// <summary>
    /// A hand-moved <see cref="ManualClock"/>, a <see cref="FakePayouts"/> wallet service that pays, no console log. Every
    /// test talks from loopback and seeds young accounts, so the limits per address, per custom id and per player and the
    /// young accounts' small credit allowance are lifted; a test about one of them sets it again. The caller names the store.
    /// </summary>
    public static BackendOptions Loopback(string titleId) => new()
    {
        TitleId = titleId,
        Clock = new ManualClock(),
        Payouts = new FakePayouts(),
        LogToConsole = false,
        LoginsPerAddressPerMinute = 100_000,
        AccountsPerAddressPerHour = 100_000,
        LoginsPerCustomIdPerMinute = 100_000,
        CallsPerPlayerPerMinute = 100_000,
        LeaderboardReadsPerPlayerPerMinute = 100_000,
        NewAccountCreditBurst = int.MaxValue,
    };
}
