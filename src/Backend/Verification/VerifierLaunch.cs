using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Backend.Verification;

/// <summary>
/// How a verifier worker is started: "dotnet RopeDelivery.Verifier.dll --worker" with the dotnet host of the runtime
/// this server runs on, so the worker runs on the same installation whichever program hosts the server.
/// </summary>
internal sealed record VerifierLaunch(string Host, string Assembly)
{
    public const string AssemblyName = "RopeDelivery.Verifier.dll";

    /// <summary>Where the build puts the verifier: its own folder beside the server's assemblies.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "verifier", AssemblyName);

    public static VerifierLaunch For(BackendOptions options) => new(DotnetHost(), Path.GetFullPath(options.VerifierPath ?? DefaultPath));

    public ProcessStartInfo StartInfo()
    {
        var start = new ProcessStartInfo(Host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Assembly)!,
        };
        start.ArgumentList.Add(Assembly);
        start.ArgumentList.Add("--worker");
        return start;
    }

    /// <summary>
    /// The server runs either in the host itself ("dotnet Backend.dll", the test runner) or inside a program's own
    /// launcher (the desktop game); then the host is the one at the root of the runtime it loaded.
    /// </summary>
    private static string DotnetHost() =>
        Environment.ProcessPath is { } process && Path.GetFileName(process) == HostExecutable ? process : HostOfRuntime();

    /// <summary>The dotnet host at the root of the installation whose runtime this process runs on.</summary>
    internal static string HostOfRuntime() => Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", HostExecutable));

    private static string HostExecutable => OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
}
