/*
 * Drives SignInThrottle with a fake clock, so that waits of up to 900 seconds are checked without
 * waiting. A table row holds a small script, the attempt to ask about and the expected wait; the
 * test replays the script step by step and asks once at the end. A separate test floods the
 * throttle with distinct accounts and sources to check its upper bound.
 */
using Microsoft.Extensions.Time.Testing;
using WalletService.Accounts;

namespace WalletService.Tests;

/// <summary>The slowdown of failed sign-ins, driven by a script of failures, successes and clock moves.</summary>
public sealed class SignInThrottleTests
{
    /// <summary>
    /// Three failures of one pair cost 5 seconds, four cost 10, and forty stop at 900. The rows
    /// with 19 and 20 accounts, and with 9 and 10 sources, sit on either side of a threshold. The
    /// mixed-case address counts as one account: 2 + 1 failures make 3, hence 5 seconds.
    /// </summary>
    public static TheoryData<string, string, double> Scripts() => new()
    {
        // script ("account/source*failures", "ok:account/source", "+seconds"), the attempt asked about, its wait in seconds
        { "", "a/s1", 0 },
        { "a/s1*2", "a/s1", 0 },
        { "a/s1*3", "a/s1", 5 },
        { "a/s1*4", "a/s1", 10 },
        { "a/s1*3 +4", "a/s1", 1 },
        { "a/s1*3 +5", "a/s1", 0 },
        { "a/s1*40", "a/s1", 900 },
        { "a/s1*3", "b/s1", 0 },
        { "a/s1*3", "a/s2", 0 },
        { "A@Example.com/s1*2 a@example.com/s1", "a@example.com/s1", 5 },
        { "a/s1*3 ok:a/s1", "a/s1", 0 },
        { "a/s1*3 +3600", "a/s1", 0 },
        // one source spraying many accounts is slowed on every account, a fresh one too
        { string.Join(' ', Enumerable.Range(0, 20).Select(i => $"u{i}/s1")), "fresh/s1", 5 },
        { string.Join(' ', Enumerable.Range(0, 19).Select(i => $"u{i}/s1")), "fresh/s1", 0 },
        // many sources on one account: the sources that failed wait, a source that has not failed never does
        { string.Join(' ', Enumerable.Range(0, 10).Select(i => $"a/s{i}")), "a/s0", 5 },
        { string.Join(' ', Enumerable.Range(0, 10).Select(i => $"a/s{i}")), "a/owner", 0 },
        { string.Join(' ', Enumerable.Range(0, 500).Select(i => $"a/s{i}*2")), "a/owner", 0 },
        { string.Join(' ', Enumerable.Range(0, 9).Select(i => $"a/s{i}")), "a/s0", 0 },
    };

    [Theory, MemberData(nameof(Scripts))]
    public void Failures_slow_the_next_attempt_by_pair_source_and_account(string script, string attempt, double waitSeconds)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddDays(20_000));
        var throttle = new SignInThrottle(clock);
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('+'))
                clock.Advance(TimeSpan.FromSeconds(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)));
            else if (step.StartsWith("ok:", StringComparison.Ordinal))
                throttle.Succeeded(Account(step[3..]), Source(step[3..]));
            else
            {
                // "a/s1*3" splits into the pair "a/s1" and 3 failures; a step without a star is a
                // single failure.
                var (pair, times) = step.Split('*') is [var p, var n] ? (p, int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)) : (step, 1);
                for (var i = 0; i < times; i++)
                    throttle.Failed(Account(pair), Source(pair));
            }
        }

        Assert.Equal(TimeSpan.FromSeconds(waitSeconds), throttle.WaitBeforeAttempt(Account(attempt), Source(attempt)));
    }

    [Fact]
    public void A_flood_of_made_up_accounts_keeps_the_counts_bounded()
    {
        var throttle = new SignInThrottle(new FakeTimeProvider());
        for (var i = 0; i < SignInThrottle.MaxEntries; i++)
            throttle.Failed($"user{i}@example.com", $"10.{i >> 16}.{(i >> 8) & 255}.{i & 255}");

        Assert.InRange(throttle.Entries, 1, SignInThrottle.MaxEntries);
    }

    /// <summary>
    /// The pair is cut at its last slash, so "u1/s1" gives the account "u1" and the source "s1".
    /// Callers remove "ok:" and the failure count first.
    /// </summary>
    private static string Account(string pair) => pair[..pair.LastIndexOf('/')];

    private static string Source(string pair) => pair[(pair.LastIndexOf('/') + 1)..];
}
