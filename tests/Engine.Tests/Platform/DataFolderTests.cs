/*
 * Checks where a world keeps its files: under the XDG data home or its default for a normal world,
 * under the temporary folder for a headless one, or in the folder given in the options. The last
 * test covers the identity's own checks on folder name and variable prefix, the name being a part
 * of those paths.
 */
namespace Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// Stands in for "~" in the expected paths, so the cases hold for any user.
    /// </summary>
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    [InlineData("/var/data", "/var/data/kite-run")]
    [InlineData(null, "~/.local/share/kite-run")]
    [InlineData("", "~/.local/share/kite-run")]
    [InlineData("relative/data", "~/.local/share/kite-run")]
    public void The_data_folder_follows_the_xdg_data_home_when_it_is_absolute(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected.Replace("~", Home), UserDataFolder.For(TestIdentity.Kite.DataFolderName, xdgDataHome));
    }

    [Fact]
    public void A_world_given_no_folder_keeps_its_files_in_its_programs_folder_and_a_headless_one_in_a_temporary_folder_of_that_name()
    {
        // This world is disposed before the headless host below is built, so the two never
        // overlap.
        using (var world = new World(new WorldOptions { Identity = TestIdentity.Kite }))
            Assert.Equal(UserDataFolder.For(TestIdentity.Kite), world.DataFolder);

        using var host = new HeadlessHost(new WorldOptions { Identity = TestIdentity.Kite });
        // The host's folder lies one level below the shared name, hence the comparison with its
        // parent.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "kite-run-headless"), Path.GetDirectoryName(host.World.DataFolder));
    }

    [Fact]
    public void A_world_uses_the_given_data_folder_for_everything_it_keeps()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new WorldOptions { DataFolder = folder.Path });

        Assert.Equal(folder.Path, Application.PersistentDataPath);
        Assert.Equal(Path.Combine(folder.Path, PreferencesStore.FileName), Preferences.Store.FilePath);
        // Reading the id is what makes the file appear, so it has to happen before the check.
        _ = Application.DeviceId;
        Assert.True(File.Exists(Path.Combine(folder.Path, DeviceIdentifier.FileName)));
    }

    /// <summary>
    /// Each row pairs one bad value with a good one, so a refusal can be blamed on that value
    /// alone.
    /// </summary>
    public static TheoryData<string, string> UnusableNames => new()
    {
        { "..", "GAME_" },
        { "games/kite", "GAME_" },
        { " ", "GAME_" },
        { "kite-run", "" },
        { "kite-run", "1GAME_" },
        { "kite-run", "GAME-" },
    };

    [Theory]
    [MemberData(nameof(UnusableNames))]
    public void An_identity_refuses_a_folder_name_that_is_not_one_plain_segment_and_a_prefix_a_shell_cannot_set(string folder, string prefix)
    {
        Assert.ThrowsAny<ArgumentException>(() => new ApplicationIdentity("Kite", "org.example.kite", folder, prefix));
    }
}
