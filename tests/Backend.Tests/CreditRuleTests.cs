using Backend.Economy;
using Backend.Storage;

namespace Backend.Tests;

/// <summary>How a verified level's credit is decided against the player's row: the level order, the play clock and the allowance.</summary>
public sealed class CreditRuleTests
{
    private const long Hour = 3_600_000;

    private static readonly CreditPolicy YoungAccounts = new(Burst: 200, RefillPerMinute: 60, NewAccountBurst: 10, BurstGrowthPerHour: 20);

    public static TheoryData<double, int, bool> YoungAccountCredits() => new()
    {
        // account age in hours, levels credited at that moment one after another, all of them due
        { 0, 10, true },
        { 0, 11, false },
        { 1, 30, true },
        { 1, 31, false },
        { 4.5, 100, true },
        { 9.5, 200, true },
    };

    [Theory, MemberData(nameof(YoungAccountCredits))]
    public void A_new_accounts_credit_allowance_starts_small_and_grows_with_its_age(double hours, int credits, bool allDue)
    {
        var now = (long)(hours * Hour);
        var account = NewAccount(YoungAccounts);
        for (var level = 0; level < credits - 1; level++)
            account = Credits.Settle(YoungAccounts, account, Claim(level), now);

        if (allDue)
        {
            Assert.Equal(credits, Credits.Settle(YoungAccounts, account, Claim(credits - 1), now).Pt);
            return;
        }
        var wait = Assert.Throws<CreditNotDueException>(() => Credits.Settle(YoungAccounts, account, Claim(credits - 1), now));
        Assert.InRange(wait.NotBefore, now + 1, now + 1_000);
    }

    public static TheoryData<long, long, long, long, long> PlayClocks() => new()
    {
        // ticket issued at, play clock, play time, now: the credit's due time (-1: credited now)
        { 0, 0, 30_000, 29_999, 30_000 },
        { 0, 0, 30_000, 30_000, -1 },
        // The play clock is ahead of the ticket: the play follows the last credited one.
        { 0, 50_000, 30_000, 60_000, 80_000 },
        { 0, 50_000, 30_000, 80_000, -1 },
        // The ticket came after the last credited play: the play began no sooner than it.
        { 90_000, 50_000, 30_000, 100_000, 120_000 },
        { 90_000, 50_000, 30_000, 500_000, -1 },
    };

    [Theory, MemberData(nameof(PlayClocks))]
    public void A_credit_is_due_its_play_time_after_the_later_of_the_play_clock_and_the_ticket(long issued, long playClock, long playTime, long now, long due)
    {
        var policy = new CreditPolicy(200, 60, 200, 0);
        var account = NewAccount(policy) with { PlayClock = playClock };
        var claim = Claim(0) with { TicketIssuedAt = issued, PlayMs = playTime };

        if (due >= 0)
        {
            Assert.Equal(due, Assert.Throws<CreditNotDueException>(() => Credits.Settle(policy, account, claim, now)).NotBefore);
            return;
        }
        var after = Credits.Settle(policy, account, claim, now);
        // The clock moves to the moment the credit became due, not to when it was made.
        Assert.Equal((1, Math.Max(issued, playClock) + playTime, 0), (after.Pt, after.PlayClock, after.LastVerifiedLevel));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_level_at_or_below_the_last_one_credited_is_refused_by_name(int lastLevel, int level)
    {
        var policy = new CreditPolicy(200, 60, 200, 0);
        var account = NewAccount(policy) with { LastVerifiedLevel = lastLevel };

        var refused = Assert.Throws<CreditRefusedException>(() => Credits.Settle(policy, account, Claim(level), Hour));

        Assert.Equal($"Level {level} was already credited.", refused.Message);
        Assert.Equal(lastLevel + 1, Credits.Settle(policy, account, Claim(lastLevel + 1), Hour).LastVerifiedLevel);
    }

    private static CreditAccount NewAccount(CreditPolicy policy) => new()
    {
        Id = 1,
        CreditAllowance = policy.InitialAllowance,
        LastVerifiedLevel = -1,
    };

    private static CreditClaim Claim(int level) => new(CreditId: level + 1, PlayerId: 1, Amount: 1, Level: level, PlayMs: 0, TicketIssuedAt: 0);
}
