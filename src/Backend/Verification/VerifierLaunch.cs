using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Backend.Verification;

/// <summary>
/// How a verifier worker is started: "dotnet RopeDelivery.Verifier.dll --worker" with the dotnet host of the runtime
/// this server runs on, so the worker runs on the same installation whichever program hosts the server. A verifier
/// published with a runtime of its own (the installed servers and game, which need no .NET on the machine) is started
/// through its own launcher beside the assembly instead: "RopeDelivery.Verifier --worker".
/// </summary>
/// <param name="Host">The program started: the dotnet host, or the verifier's own launcher when <paramref name="OwnRuntime"/>.</param>
internal sealed record VerifierLaunch(string Host, string Assembly, bool OwnRuntime = false)
{
    public const string AssemblyName = "RopeDelivery.Verifier.dll";

    /// <summary>The runtime's host policy library: a folder that holds it carries a runtime of its own.</summary>
    private static string HostPolicyLibrary =>
        OperatingSystem.IsWindows() ? "hostpolicy.dll" : OperatingSystem.IsMacOS() ? "libhostpolicy.dylib" : "libhostpolicy.so";

    /// <summary>Where the build puts the verifier: its own folder beside the server's assemblies.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "verifier", AssemblyName);

    public static VerifierLaunch For(BackendOptions options)
    {
        var assembly = Path.GetFullPath(options.VerifierPath ?? DefaultPath);
        var folder = Path.GetDirectoryName(assembly)!;
        var launcher = Path.Combine(folder, Path.GetFileNameWithoutExtension(assembly) + (OperatingSystem.IsWindows() ? ".exe" : string.Empty));
        return File.Exists(Path.Combine(folder, HostPolicyLibrary)) && File.Exists(launcher)
            ? new(launcher, assembly, OwnRuntime: true)
            : new(DotnetHost(), assembly);
    }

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
        if (!OwnRuntime) start.ArgumentList.Add(Assembly);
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
