using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>
/// The packages scripts/package builds from this tree, built once for the tests that install them, for a backend on a
/// loopback port chosen now (the port the tests start the installed backend on).
/// </summary>
public sealed class BuiltPackages : IDisposable
{
    public const string Version = "1.0.0~test";

    private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(15);

    private readonly Lazy<string> _folder;

    public BuiltPackages()
    {
        BackendPort = FreePort();
        _folder = new Lazy<string>(Build);
    }

    /// <summary>The port of the backend the game is packaged for.</summary>
    public int BackendPort { get; }

    public string BackendUrl => $"http://127.0.0.1:{BackendPort}/";

    /// <summary>The packages' folder, built on the first call.</summary>
    public string Folder => _folder.Value;

    /// <summary>What the build printed, with how long it took.</summary>
    public string BuildReport { get; private set; } = string.Empty;

    public string Deb(string package) => Path.Combine(Folder, $"{package}_{Version}_amd64.deb");

    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>What building and installing need beside the SDK; under CI a missing one fails the test.</summary>
    public static void RequireTools()
    {
        // The maintainer scripts make users and hand files to them; the servers are started as those users.
        DesktopNeeds.Require(Environment.IsPrivilegedProcess, "Installing the packages needs root.");
        foreach (var tool in new[] { "dpkg-deb", "python3", "useradd", "setpriv" })
            DesktopNeeds.Require(ProgramRunner.FindOnPath(tool) is not null, $"{tool} is not installed.");
    }

    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (_folder.IsValueCreated) Directory.Delete(_folder.Value, recursive: true);
    }

    private string Build()
    {
        var folder = Directory.CreateTempSubdirectory("rope-packages").FullName;
        var clock = Stopwatch.StartNew();
        var output = PackageRoot.Run(Path.Combine(ProgramRunner.RepositoryRoot, "scripts", "package"),
            ["--backend", BackendUrl, "--out", folder, "--version", Version], environment: null, BuildLimit);
        BuildReport = $"{output}built in {clock.Elapsed.TotalSeconds:F0} s";
        return folder;
    }
}
