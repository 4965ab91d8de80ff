namespace Engine.Tests.Platform;

public sealed class DataFolderTests
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    [InlineData("/var/data", "/var/data/rope-delivery")]
    [InlineData(null, "~/.local/share/rope-delivery")]
    [InlineData("", "~/.local/share/rope-delivery")]
    [InlineData("relative/data", "~/.local/share/rope-delivery")]
    public void The_data_folder_follows_the_xdg_data_home_when_it_is_absolute(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected.Replace("~", Home), UserDataFolder.For(UserDataFolder.DefaultProductFolder, xdgDataHome));
    }

    [Fact]
    public void A_world_uses_the_given_data_folder_for_everything_it_keeps()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new WorldOptions { DataFolder = folder.Path });

        Assert.Equal(folder.Path, Application.PersistentDataPath);
        Assert.Equal(Path.Combine(folder.Path, PreferencesStore.FileName), Preferences.Store.FilePath);
        _ = Application.DeviceId;
        Assert.True(File.Exists(Path.Combine(folder.Path, DeviceIdentifier.FileName)));
    }
}
