namespace Game.Tests;

/// <summary>Private data folders for runs that need one of their own across relaunches.</summary>
public static class TestFolders
{
    public static string New() => Path.Combine(Path.GetTempPath(), "rope-tests", Guid.NewGuid().ToString("N"));

    public static void Remove(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
