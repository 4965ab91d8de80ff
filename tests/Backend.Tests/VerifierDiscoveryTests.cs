using System.Diagnostics;
using Backend.Tests.Fixtures;
using Backend.Verification;

namespace Backend.Tests;

/// <summary>
/// How a server finds and starts the real verifier: the build puts it in the "verifier" folder beside the server's
/// assemblies, in every program that hosts the server, and workers run on the dotnet host of the server's runtime.
/// </summary>
public sealed class VerifierDiscoveryTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private static string BuiltVerifier => Path.Combine(AppContext.BaseDirectory, "verifier", VerifierLaunch.AssemblyName);

    [Fact]
    public async Task The_standalone_program_verifies_with_the_verifier_beside_it_and_takes_replays_of_its_build_only()
    {
        var build = await ReadyLineAsync(VerifierLaunch.HostOfRuntime(), BuiltVerifier);
        using var program = await ServerProgram.StartAsync("--Backend:DatabasePath=" + Stores.NewSqlitePath());
        var player = await program.LoginAsync("discoverer");
        var tickets = await player.TicketsAsync();

        var outdated = await Assert.ThrowsAsync<BackendFailure>(() => player.SendAsync(Attempts.Replay(tickets[1], 0, build: new string('0', 64))));
        var sent = await player.SendAsync(Attempts.Replay(tickets[0], 0, ticks: 1, build: build));

        Assert.Equal((409, "update_required", "This version of the game is out of date: update it to keep earning sats."),
            (outdated.Error.HttpStatus, outdated.Error.Error, outdated.Error.ErrorMessage));
        Assert.Equal(new("addPoint", true, "pending"), sent);
        // The verifier's answer, whichever it is, takes the credit out of waiting.
        using var deadline = new CancellationTokenSource(Bound);
        while (await player.PendingAsync() > 0)
            await Task.Delay(50, deadline.Token);
        Assert.Equal(tickets.Skip(1), (await player.TicketsAsync()).Take(7));
    }

    [Fact]
    public async Task A_server_hosted_by_any_program_starts_the_built_verifier_with_the_host_of_its_runtime()
    {
        var host = VerifierLaunch.HostOfRuntime();
        var launch = VerifierLaunch.For(new Backend.Hosting.BackendOptions());

        Assert.True(File.Exists(host), host);
        Assert.Equal(BuiltVerifier, launch.Assembly);
        Assert.Matches("^[0-9a-f]{64}$", await ReadyLineAsync(host, launch.Assembly));
    }

    // A published verifier that carries its runtime (its host policy library beside it) is started through its own
    // launcher; one without, or without its launcher, through the dotnet host with the assembly named.
    [Theory]
    [InlineData(new[] { "libhostpolicy.so", "RopeDelivery.Verifier" }, true)]
    [InlineData(new[] { "RopeDelivery.Verifier" }, false)]
    [InlineData(new[] { "libhostpolicy.so" }, false)]
    public void A_verifier_with_a_runtime_of_its_own_is_started_through_its_own_launcher(string[] besideAssembly, bool ownRuntime)
    {
        var folder = Directory.CreateTempSubdirectory("rope-verifier-layout").FullName;
        try
        {
            var assembly = Path.Combine(folder, VerifierLaunch.AssemblyName);
            foreach (var name in besideAssembly.Append(VerifierLaunch.AssemblyName)) File.WriteAllText(Path.Combine(folder, name), string.Empty);

            var start = VerifierLaunch.For(new Backend.Hosting.BackendOptions { VerifierPath = assembly }).StartInfo();

            var expected = ownRuntime ? $"{Path.Combine(folder, "RopeDelivery.Verifier")} --worker" : $"{VerifierLaunch.HostOfRuntime()} {assembly} --worker";
            Assert.Equal(expected, string.Join(' ', [start.FileName, .. start.ArgumentList]));
            Assert.Equal(folder, start.WorkingDirectory);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts the verifier as a worker and answers the build its ready line names.</summary>
    private static async Task<string> ReadyLineAsync(string host, string verifier)
    {
        var start = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(verifier);
        start.ArgumentList.Add("--worker");
        using var process = Process.Start(start)!;
        using var deadline = new CancellationTokenSource(Bound);
        var ready = await process.StandardOutput.ReadLineAsync(deadline.Token);
        process.StandardInput.Close();
        await process.WaitForExitAsync(deadline.Token);
        Assert.StartsWith("ready ", ready);
        return ready![6..];
    }
}
