namespace TestSupport;

/// <summary>Private data folders under the system's temporary folder, for runs and servers that need one of their own.</summary>
public static class TestFolders
{
    /// <summary>A fresh path; the folder is made by whoever writes there first.</summary>
    public static string New() => Path.Combine(Path.GetTempPath(), "rope-tests", Guid.NewGuid().ToString("N"));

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
}
