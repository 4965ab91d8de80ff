namespace TestSupport;

/// <summary>Private data folders under the system's temporary folder, for runs and servers that need one of their own.</summary>
public static class TestFolders
{
    /// <summary>A fresh path; the folder is made by whoever writes there first.</summary>
    public static string New() => Path.Combine(Path.GetTempPath(), "rope-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A path named <paramref name="fileName"/> in a fresh folder, made now, inside this test run's folder. For files no
    /// one test owns to the end (servers of one test may share a store, one after another): the whole run's folder goes
    /// when the test process ends.
    /// </summary>
    public static string NewInRun(string fileName) => Path.Combine(Directory.CreateDirectory(Path.Combine(RunFolder.Value, Guid.NewGuid().ToString("N"))).FullName, fileName);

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

    private static readonly Lazy<string> RunFolder = new(() =>
    {
        var folder = New();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
        return folder;
    });
}
