/*
 * Checks that a preferences store keeps its values in a file and behaves predictably when that
 * file is damaged or cannot be written. Reopen builds a new store on the same temporary folder, so
 * what it returns has been through the disk and not just through memory. Setters change the store
 * in memory and mark it dirty; Flush writes it out. The last test goes through the static
 * Preferences class instead, where a running world decides when to flush.
 */
using Engine.Tests.Platform;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private PreferencesStore Reopen() => PreferencesStore.InFolder(_folder.Path);

    [Fact]
    public void Every_value_type_survives_a_flush_and_a_reopen()
    {
        var store = Reopen();
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("volume", 0.7f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("date", "1970-01-01 00:00:00");
        store.SetString("odd", "quote \" backslash \\ line\nbreak ünïcode 🎁");
        store.SetString("empty", "");
        // A null string still creates a key: reading it back gives the stored text rather than the
        // default, and it counts as one of the eleven keys.
        store.SetString("null", null);
        store.SetInt("retyped", 5);
        // Setting a key with another type replaces the old value, so the int reading further down
        // falls back to -1 and the key is counted once.
        store.SetString("retyped", "now text");
        Assert.True(store.Flush());

        var reopened = Reopen();
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal(0.7f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("1970-01-01 00:00:00", reopened.GetString("date"));
        Assert.Equal("quote \" backslash \\ line\nbreak ünïcode 🎁", reopened.GetString("odd"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("", reopened.GetString("null", "default"));
        Assert.Equal("now text", reopened.GetString("retyped"));
        Assert.Equal(-1, reopened.GetInt("retyped", -1));
        Assert.Equal(11, reopened.Count);
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_give_the_default_yet_has_key_sees_them()
    {
        var store = Reopen();
        store.SetInt("level", 3);

        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(1, store.GetInt("IsVibrationOn", 1));
        // A value of another type is not converted: level holds the int 3, yet the float reading
        // gives the default 0.25, not 3.
        Assert.Equal(0.25f, store.GetFloat("level", 0.25f));
        Assert.Equal("UnSet", store.GetString("level", "UnSet"));
        Assert.True(store.HasKey("level"));
        Assert.False(store.HasKey("Level"));
        Assert.False(store.HasKey("absent"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_reopen()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Flush();

        store.DeleteKey("b");
        store.DeleteKey("never there");
        store.Flush();
        var afterDelete = Reopen();
        Assert.False(afterDelete.HasKey("b"));
        Assert.Equal(1, afterDelete.GetInt("a"));
        Assert.Equal("3", afterDelete.GetString("c"));

        afterDelete.DeleteAll();
        Assert.True(afterDelete.IsDirty);
        afterDelete.Flush();
        var afterClear = Reopen();
        Assert.Equal(0, afterClear.Count);
        Assert.False(afterClear.HasKey("a"));
    }

    [Fact]
    public void Setting_an_unchanged_value_leaves_the_store_clean()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.Flush();
        // The setter compares with the value already held, so writing 1 over 1 leaves nothing to
        // flush.
        store.SetInt("a", 1);
        Assert.False(store.IsDirty);
        store.SetInt("a", 2);
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Valid JSON can count as damaged too: a list at the root, 1.5 among the ints and version 99
    /// are treated like the cut-off text and the garbage.
    /// </summary>
    [Theory]
    [InlineData("{\"Ints\": {\"a\": 1")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Ints\": {\"a\": 1.5}}")]
    [InlineData("{\"Version\": 99}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string damaged)
    {
        var path = _folder.File(PreferencesStore.FileName);
        File.WriteAllText(path, damaged);

        var store = Reopen();

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(path));
        var movedAside = Assert.Single(Directory.GetFiles(_folder.Path, PreferencesStore.FileName + ".damaged-*"));
        // The old text survives unchanged under the new name, and the usual path is free for the
        // flush below.
        Assert.Equal(damaged, File.ReadAllText(movedAside));
        Assert.True(_log.Has(LogLevel.Error, "damaged"));

        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Reopen().GetInt("fresh"));
    }

    [Fact]
    public void A_failed_write_is_logged_not_thrown_and_the_values_stay_pending()
    {
        // A file stands where the store expects its folder, so nothing can be written beneath it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var store = PreferencesStore.InFolder(blocker);
        store.SetInt("a", 1);

        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));
        Assert.True(_log.Has(LogLevel.Error, "could not be saved"));
    }

    [Fact]
    public void The_world_flushes_at_most_once_per_interval_on_save_and_on_shutdown()
    {
        var path = _folder.File(PreferencesStore.FileName);
        var host = new HeadlessHost(new WorldOptions { DataFolder = _folder.Path }, frameTime: 0.1f);
        Preferences.SetInt("HighScoreLevel", 4);
        // Frames last 0.1 s. Nothing is on disk after 0.5 s, but the value is there after 1.1 s,
        // so the flush interval ends between the two.
        host.RunFrames(5);
        Assert.False(File.Exists(path));
        host.RunFrames(6);
        Assert.Equal(4, Reopen().GetInt("HighScoreLevel"));

        Preferences.SetString("verifier", "abc");
        Preferences.Save();
        Assert.Equal("abc", Reopen().GetString("verifier"));

        Preferences.SetFloat("volume", 0.5f);
        host.Step();
        // One more frame is too short to reach the next interval, so volume stays in memory until
        // Dispose writes it.
        Assert.False(Reopen().HasKey("volume"));
        host.Dispose();
        Assert.Equal(0.5f, Reopen().GetFloat("volume"));
    }
}
