using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// A fresh root folder that Debian packages are installed into and removed from as dpkg would: the package's files
/// unpacked with dpkg-deb, then its maintainer scripts run with DPKG_ROOT naming the root (dpkg --root would run them
/// chrooted, which needs a whole system inside the root). The root starts with accounts files that know root alone, so
/// a user a script makes is made there, not on this machine.
/// </summary>
public sealed class PackageRoot : IDisposable
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(120);

    // The installed packages' control files, kept apart from the root.
    private readonly string _controls = Directory.CreateTempSubdirectory("rope-package-control").FullName;

    public PackageRoot()
    {
        Folder = Directory.CreateTempSubdirectory("rope-package-root").FullName;
        var etc = Directory.CreateDirectory(Path.Combine(Folder, "etc")).FullName;
        File.WriteAllText(Path.Combine(etc, "passwd"), "root:x:0:0:root:/root:/bin/bash\n");
        File.WriteAllText(Path.Combine(etc, "group"), "root:x:0:\n");
        File.WriteAllText(Path.Combine(etc, "shadow"), "root:*:19000:0:99999:7:::\n");
        File.WriteAllText(Path.Combine(etc, "gshadow"), "root:*::\n");
    }

    public string Folder { get; }

    /// <summary>Where an absolute path of the installed system lies in this root.</summary>
    public string Inside(string absolutePath) => Folder + absolutePath;

    /// <summary>Unpacks the package and runs its postinst; answers what was installed.</summary>
    public Installed Install(string package)
    {
        var control = Directory.CreateDirectory(Path.Combine(_controls, Path.GetFileNameWithoutExtension(package))).FullName;
        Run("dpkg-deb", "-x", package, Folder);
        Run("dpkg-deb", "-e", package, control);
        var files = List(package);
        var conffiles = File.Exists(Path.Combine(control, "conffiles")) ? File.ReadAllLines(Path.Combine(control, "conffiles")) : [];
        var installed = new Installed(package, control, files, conffiles.Where(line => line.Length > 0).ToHashSet(StringComparer.Ordinal));
        MaintainerScript(installed, "postinst", "configure", "");
        return installed;
    }

    /// <summary>Removes the package as "dpkg --remove" does: prerm, its files but the configuration files, postrm.</summary>
    public void Remove(Installed installed)
    {
        MaintainerScript(installed, "prerm", "remove");
        foreach (var path in installed.Files.Where(p => !installed.Conffiles.Contains(p)))
        {
            var inside = Inside(path);
            if (File.Exists(inside) || new FileInfo(inside).LinkTarget is not null) File.Delete(inside);
        }
        // Folders left empty go, deepest first; those that still hold other packages' or the users' files stay.
        foreach (var path in installed.Files.Select(Inside).Where(Directory.Exists).OrderByDescending(p => p.Length))
        {
            if (!Directory.EnumerateFileSystemEntries(path).Any()) Directory.Delete(path);
        }
        MaintainerScript(installed, "postrm", "remove");
    }

    /// <summary>The user's and its group's numbers in this root's accounts files, or null where it has none.</summary>
    public (int User, int Group)? Account(string name)
    {
        int? Number(string file) => File.ReadAllLines(Inside("/etc/" + file)).Select(line => line.Split(':'))
            .Where(fields => fields[0] == name).Select(fields => (int?)int.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        return Number("passwd") is { } user && Number("group") is { } group ? (user, group) : null;
    }

    /// <summary>Runs a program to its end within a bound; answers its output, or throws with it when it fails.</summary>
    public static string Run(string program, params string[] arguments) => Run(program, arguments, environment: null);

    public static string Run(string program, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string>? environment, TimeSpan? limit = null)
    {
        var bound = limit ?? CommandLimit;
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(bound))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not finish within {bound.TotalSeconds} s.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}): {output.Result}{errors.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        Directory.Delete(_controls, recursive: true);
    }

    private void MaintainerScript(Installed installed, string name, params string[] arguments)
    {
        var script = Path.Combine(installed.ControlFolder, name);
        if (File.Exists(script)) Run("sh", [script, .. arguments], new Dictionary<string, string> { ["DPKG_ROOT"] = Folder });
    }

    /// <summary>The absolute paths the package holds, folders included, as dpkg lists them.</summary>
    private static string[] List(string package) =>
        [.. Run("dpkg-deb", "--contents", package).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line[(line.IndexOf("./", StringComparison.Ordinal) + 1)..].Split(" -> ")[0].TrimEnd('/'))
            .Where(path => path.Length > 0)];

    /// <summary>An installed package: its file, its unpacked control files, the paths it holds and which of them are configuration.</summary>
    public sealed record Installed(string Package, string ControlFolder, IReadOnlyList<string> Files, IReadOnlySet<string> Conffiles);
}
