namespace WalletService.Accounts;

/// <summary>
/// Slows failed sign-ins down instead of locking accounts, so that nobody can keep an owner out by failing on purpose.
/// Rules:
/// - Failures are counted three ways: per (account, source), per source over all accounts, and per account over all sources.
///   The account is the submitted e-mail address, registered or not, so the answers say nothing about which ones exist.
/// - Each count is free up to its allowance; past it, the next attempt waits <see cref="FirstWait"/>, doubling with every
///   further failure up to <see cref="LongestWait"/>.
/// - The account-wide count only slows sources that have themselves failed on that account: a flood of wrong passwords
///   from many addresses never stops the owner signing in from an address that has not failed.
/// - A success from a source forgets that source's failures on the account; the other counts stay.
/// - A count is forgotten <see cref="Memory"/> after its last failure. At most <see cref="MaxEntries"/> counts are kept;
///   past that the oldest are dropped first, so a flood of made-up addresses cannot fill memory.
/// Thread-safe: one lock guards the counts.
/// </summary>
public sealed class SignInThrottle(TimeProvider clock)
{
    public const int PairAllowance = 3;
    public const int SourceAllowance = 20;
    public const int AccountAllowance = 10;
    public const int MaxEntries = 100_000;
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan Memory = TimeSpan.FromHours(1);

    private readonly Dictionary<string, Count> counts = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>How many counts are kept now.</summary>
    internal int Entries
    {
        get
        {
            lock (gate)
                return counts.Count;
        }
    }

    /// <summary>How long this source must still wait before it may try this account; zero when it may try now.</summary>
    public TimeSpan WaitBeforeAttempt(string account, string source)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            var pair = Find(PairKey(account, source), now);
            var wait = Max(Remaining(pair, PairAllowance, now), Remaining(Find(SourceKey(source), now), SourceAllowance, now));
            if (pair is not null)
                wait = Max(wait, Remaining(Find(AccountKey(account), now), AccountAllowance, now));
            return wait;
        }
    }

    public void Failed(string account, string source)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (counts.Count + 3 > MaxEntries)
                Prune(now);
            foreach (var key in new[] { PairKey(account, source), SourceKey(source), AccountKey(account) })
            {
                var count = Find(key, now) ?? new Count();
                count.Failures++;
                count.Last = now;
                counts[key] = count;
            }
        }
    }

    public void Succeeded(string account, string source)
    {
        lock (gate)
            counts.Remove(PairKey(account, source));
    }

    private Count? Find(string key, DateTimeOffset now)
    {
        if (!counts.TryGetValue(key, out var count))
            return null;
        if (now - count.Last < Memory)
            return count;
        counts.Remove(key);
        return null;
    }

    private static TimeSpan Remaining(Count? count, int allowance, DateTimeOffset now)
    {
        if (count is null || count.Failures < allowance)
            return TimeSpan.Zero;
        var doublings = Math.Min(count.Failures - allowance, 20);
        var wait = TimeSpan.FromTicks(Math.Min(FirstWait.Ticks << doublings, LongestWait.Ticks));
        var left = count.Last + wait - now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var key in counts.Where(c => now - c.Value.Last >= Memory).Select(c => c.Key).ToList())
            counts.Remove(key);
        var excess = counts.Count + 3 - MaxEntries;
        if (excess <= 0)
            return;
        foreach (var key in counts.OrderBy(c => c.Value.Last).Take(Math.Max(excess, MaxEntries / 10)).Select(c => c.Key).ToList())
            counts.Remove(key);
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static string PairKey(string account, string source) => "p\n" + Normal(account) + "\n" + source;

    private static string SourceKey(string source) => "s\n" + source;

    private static string AccountKey(string account) => "a\n" + Normal(account);

    private static string Normal(string account) => account.Trim().ToUpperInvariant();

    private sealed class Count
    {
        public int Failures;
        public DateTimeOffset Last;
    }
}
