namespace WalletService.Payments;

/// <summary>
/// Draws the faults for each new payment from the current <see cref="Hosting.FaultSettings"/>. Settings can be
/// swapped while the server runs; the draws come from one seeded source, so a run with a seed repeats.
/// </summary>
public sealed class FaultInjector
{
    /// <summary>Why a payment the faults refused failed.</summary>
    public const string FailureReason = "wallet_unavailable";

    private readonly Lock gate = new();
    private Hosting.FaultSettings settings;
    private Random random;

    public FaultInjector(Hosting.FaultSettings settings)
    {
        this.settings = settings;
        random = NewRandom(settings);
    }

    /// <summary>Raised when a payment has been made and its answer is being held back.</summary>
    public event Action<PaymentView>? Held;

    public Hosting.FaultSettings Settings
    {
        get
        {
            lock (gate)
                return settings;
        }
    }

    public void Set(Hosting.FaultSettings next)
    {
        next.Validate();
        lock (gate)
        {
            settings = next;
            random = NewRandom(next);
        }
    }

    /// <summary>The faults for one new payment key.</summary>
    public Draw Next()
    {
        lock (gate)
        {
            // Both draws are taken every time, so one rate does not shift the other's sequence.
            var fail = random.NextDouble() < settings.FailureRate;
            var hold = random.NextDouble() < settings.TimeoutRate;
            return new Draw(fail, hold ? settings.TimeoutHold : TimeSpan.Zero, settings.Latency);
        }
    }

    internal void RaiseHeld(PaymentView payment) => Held?.Invoke(payment);

    private static Random NewRandom(Hosting.FaultSettings settings) => settings.Seed is { } seed ? new Random(seed) : new Random();

    public readonly record struct Draw(bool Fail, TimeSpan Hold, TimeSpan Latency);
}
