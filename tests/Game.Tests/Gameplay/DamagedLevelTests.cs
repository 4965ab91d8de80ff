/*
 * Damages one level file in a private copy of the resources and checks that the game plays the
 * next level instead. The constructor makes the copy and redirects the log, each case spoils or
 * deletes the file before the world loads, and Dispose puts the log back and removes the copy.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

/// <summary>A catalogue with one level file damaged or missing: that level is reported once and skipped.</summary>
public sealed class DamagedLevelTests : IDisposable
{
    private const string Damaged = "Level03";
    private readonly string _resources = TestFolders.New();
    private readonly List<string> _errors = [];
    private readonly Action<LogLevel, string> _previousSink;

    public DamagedLevelTests()
    {
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Resources"), _resources);
        // SetSink returns the sink it replaces, which Dispose needs to restore. Messages below
        // Warning are dropped, and the lock keeps the list whole if messages arrive from several
        // threads.
        _previousSink = Log.SetSink((level, message) =>
        {
            if (level >= LogLevel.Warning) lock (_errors) _errors.Add(message);
        });
    }

    public void Dispose()
    {
        Log.SetSink(_previousSink);
        TestFolders.Remove(_resources);
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with the text that replaces the file; null
    /// means the file is deleted.
    /// </summary>
    public static TheoryData<string, string?> Damages => new()
    {
        { "cut short", """{ "Name": "Level03", "Characters": [ { "Kind": "Deli""" },
        { "no customer", """{ "Name": "Level03", "Characters": [ { "Kind": "DeliveryMan" } ], "Customer": null }""" },
        { "null list", """{ "Name": "Level03", "Characters": [ { "Kind": "DeliveryMan" } ], "Floors": null }""" },
        { "no characters", """{ "Name": "Level03", "Characters": [] }""" },
        { "missing", null },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_level_is_reported_in_one_line_and_the_next_one_is_played_in_its_place(string damage, string? content)
    {
        var file = Path.Combine(_resources, LevelTemplates.LevelFolder, Damaged + LevelTemplates.LevelFileSuffix);
        if (content is null) File.Delete(file);
        else File.WriteAllText(file, content);
        // The third level number now plays the fourth file.
        using var host = new HeadlessHost(new WorldOptions { Seed = AutopilotWorld.Seed });
        // Must be set before Load, so that the levels are read from the damaged copy.
        Resources.Root = _resources;
        AutopilotWorld.Load(host.World, 2, rewards: false);
        Assert.True(new ThrowDriver(host).WaitUntilReady(), $"{damage}: the level in its place cannot be played");
        // Runs on for a second so that a repeated report would also be caught by the check for a
        // single one.
        host.RunSeconds(1f);

        // Level number 2 counts from 0, so it would be Level03; with that file skipped, Level04
        // takes its place.
        Assert.Equal("Level04", GameObject.FindWithTag(GameTags.Level)!.Name.Replace("(Clone)", ""));
        // Fails on no message as well as on two, so an unrelated warning would also break the
        // test.
        var report = Assert.Single(_errors);
        Assert.Contains(Damaged, report);
    }

    /// <summary>
    /// Copies file by file and creates folders as needed. File.Copy throws if the target exists, so
    /// the destination must not already hold these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
