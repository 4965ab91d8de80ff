/*
 * Checks the stored player state of a framework scene: launch and attempt counters, advert times,
 * preference flags and the level to resume at. Each test builds its own FrameworkScene, acts
 * through scene.Game or writes to scene.Storage, and reads the result back from that storage. The
 * relaunch test alone passes a folder, so that two scenes in turn share what was saved.
 */
using System.Globalization;

namespace Game.Tests.Framework;

public sealed class StorageTests
{
    [Fact]
    public void First_launch_counts_the_launch_records_the_install_date_and_zeroes_the_advert_day()
    {
        using var scene = new FrameworkScene();
        var storage = scene.Storage;
        Assert.Equal(1, storage.GameLaunchCount);
        Assert.True(DateTime.TryParseExact(storage.DateInstalled, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.Equal(0, storage.DateInstalledElapsedDays);
        Assert.Equal("1970-01-01 00:00:00", storage.LastRewardVideoTimeStampString);
        Assert.Equal("1970-01-01 00:00:00", storage.LastInterstitialTimeStampString);
        Assert.Equal(0, storage.TotalVideosWatchedInDay);
    }

    [Fact]
    public void Attempt_counters_follow_final_losses_and_a_level_change_zeroes_the_level_attempts()
    {
        using var scene = new FrameworkScene();
        var storage = scene.Storage;
        // Each final loss raises all three counters. The win below clears the level's own count
        // and leaves the total at 3.
        for (var i = 0; i < 3; i++) scene.Game.GameOver(true);
        Assert.Equal(3, storage.CurrentLevelAttempts);
        Assert.Equal(3, storage.TotalAttempts);
        Assert.Equal(3, storage.GameOverSessionAttempts);
        Assert.False(storage.IsFirstAttempt);

        scene.Game.LevelCompleted();
        Assert.Equal(0, storage.CurrentLevelAttempts);
        Assert.Equal(3, storage.TotalAttempts);
        Assert.Equal(1, storage.HighScoreLevel);

        // Back to an earlier level (a debug key) and winning it moves the level only.
        storage.CurrentLevel = -1;
        // The win adds one to -1 and gives level 0, which is below the high score of 1, so the
        // high score stays.
        scene.Game.LevelCompleted();
        Assert.Equal(0, storage.CurrentLevel);
        Assert.Equal(1, storage.HighScoreLevel);
    }

    [Fact]
    public void Seconds_since_the_last_advert_are_never_zero_and_a_future_interstitial_reads_as_long_ago()
    {
        using var scene = new FrameworkScene();
        var storage = scene.Storage;
        // No whole second has passed, yet the property reads 1, its lowest value for a valid past
        // time.
        storage.LastRewardVideoTimeStamp = DateTime.Now;
        Assert.Equal(1, storage.TimeFromLastRewardVideo);
        // A time two hours ahead would give a negative age; it reads as int.MaxValue instead, just
        // like the unreadable text below.
        storage.LastInterstitialTimeStamp = DateTime.Now.AddHours(2);
        Assert.Equal(int.MaxValue, storage.TimeFromLastInterstitial);
        storage.LastInterstitialTimeStampString = "not a date";
        Assert.Equal(int.MaxValue, storage.TimeFromLastInterstitial);
        // An install date that cannot be parsed gives -1, which stays distinct from the 0 of the
        // first day.
        storage.DateInstalled = "UnSet";
        Assert.Equal(-1, storage.DateInstalledElapsedDays);
    }

    [Fact]
    public void Clearing_the_preferences_brings_back_every_default()
    {
        using var scene = new FrameworkScene();
        var storage = scene.Storage;
        // Each flag is set to the opposite of its default, so the clear has to change all three.
        storage.IsVibrationOn = false;
        storage.IsSFXMuted = true;
        storage.RemovedAds = true;
        storage.ClearPreferences();
        Assert.True(storage.IsVibrationOn);
        Assert.False(storage.IsSFXMuted);
        Assert.False(storage.RemovedAds);
    }

    [Fact]
    public void A_relaunch_resumes_at_the_furthest_level_reached()
    {
        var folder = TestFolders.New();
        try
        {
            // The inner block disposes the first scene before the second one opens the same
            // folder.
            using (var first = new FrameworkScene(folder))
            {
                Assert.Equal(0, first.Storage.CurrentLevel);
                for (var i = 0; i < 3; i++) first.Game.LevelCompleted();
                first.Host.RunFrames(2);
            }
            using var second = new FrameworkScene(folder);
            // Levels count from 0, so three wins lead to 3, and each scene on the folder counts as
            // one launch.
            Assert.Equal(3, second.Storage.CurrentLevel);
            Assert.Equal(2, second.Storage.GameLaunchCount);
        }
        finally
        {
            TestFolders.Remove(folder);
        }
    }
}
