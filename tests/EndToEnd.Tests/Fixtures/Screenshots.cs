namespace EndToEnd.Tests.Fixtures;

/// <summary>Where the tests leave their pictures: artifacts/screenshots at the top of the checkout, made when missing.</summary>
public static class Screenshots
{
    public static string Folder { get; } = Create();

    private static string Create()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "RopeDelivery.slnx")))
            folder = folder.Parent;
        var path = Path.Combine(folder?.FullName ?? Path.GetTempPath(), "artifacts", "screenshots");
        Directory.CreateDirectory(path);
        return path;
    }
}
