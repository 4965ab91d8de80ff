using TestSupport;

namespace Backend.Bench;

/// <summary>
/// "addPoint" through HAProxy in front of several instances of the standalone server on one PostgreSQL database
/// (scripts/scaled-set), each instance a process of its own with limits lifted and the stand-in verifier.
/// </summary>
internal static class ScaledLoad
{
    public static async Task<Measurement> RunAsync(BenchSettings settings, int instances, string postgres)
    {
        const string titleId = "Bench";
        string[] lifted =
        [
            "--Backend:TitleId=" + titleId, "--Backend:CreditBurst=2000000000", "--Backend:CreditRefillPerMinute=1000000000000",
            "--Backend:NewAccountCreditBurst=2000000000", "--Backend:LoginsPerAddressPerMinute=2000000000", "--Backend:AccountsPerAddressPerHour=2000000000",
            "--Backend:CallsPerPlayerPerMinute=2000000000", "--Backend:PendingCreditsPerPlayer=2000000000", "--Backend:VerificationQueueLimit=2000000000",
            "--Backend:VerifierPath=" + StandIn.Path, "--Backend:VerifierWorkers=2",
        ];
        await using var set = await ScaledSet.StartAsync(instances, Path.Combine(AppContext.BaseDirectory, "Backend.dll"), postgres, ScaledSet.Redis, lifted);
        return await ServerLoad.LoadAsync(settings, set.Proxy, titleId);
    }
}
