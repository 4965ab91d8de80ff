namespace TestSupport;

/// <summary>Private data folders under the system's temporary folder, for runs and servers that need one of their own.</summary>
public static class TestFolders
{
    private const string LockExtension = ".lock";

    private static readonly Lazy<string> RunFolder = new(StartRun);

    /// <summary>A fresh path in this test run's folder; the folder is made by whoever writes there first.</summary>
    public static string New() => Path.Combine(RunFolder.Value, Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A path named <paramref name="fileName"/> in a fresh folder, made now, inside this test run's folder: for files that
    /// no one server owns to the end (servers of one test may share a store, one after another). The run's folder goes
    /// when the test process ends, or at the latest when the next run starts.
    /// </summary>
    public static string NewInRun(string fileName) =>
        Path.Combine(Directory.CreateDirectory(Path.Combine(RunFolder.Value, Guid.NewGuid().ToString("N"))).FullName, fileName);

    public static void Remove(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file a stopped server still held open stays for the system's temporary-folder cleanup.
        }
    }

    /// <summary>
    /// Makes this run's folder beside a lock file the run holds open until its process ends. The test runner kills the
    /// process soon after the last test, often before the folder is removed; so each run first removes the folders of
    /// ended runs, whose locks nobody holds any more.
    /// </summary>
    private static string StartRun()
    {
        var runs = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "rope-test-runs")).FullName;
        RemoveEndedRuns(runs);
        var folder = Path.Combine(runs, Guid.NewGuid().ToString("N"));
        var held = new FileStream(folder + LockExtension, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Remove(folder);
            held.Dispose();
            File.Delete(folder + LockExtension);
        };
        return folder;
    }

    private static void RemoveEndedRuns(string runs)
    {
        foreach (var runLock in Directory.EnumerateFiles(runs, "*" + LockExtension))
        {
            try
            {
                using (new FileStream(runLock, FileMode.Open, FileAccess.Write, FileShare.None))
                    Remove(runLock[..^LockExtension.Length]);
                File.Delete(runLock);
            }
            catch (IOException)
            {
                // Held: that run is still going (or just ended and is removing its own folder).
            }
        }
    }
}
