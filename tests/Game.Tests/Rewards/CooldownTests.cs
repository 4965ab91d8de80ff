/*
 * Checks the withdrawal cool-down of TimeCashOutMnager, which saves its start in Preferences and
 * judges it by fetched network time. Tests set, advance, fail or restore that time through
 * TimeScene, and deliver replies by count so that the checking state can be seen before its
 * result. Restart loads the scene again while the saved start remains, which stands for a new run
 * of the game. The last test needs no scene and covers only the time format.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class CooldownTests
{
    /// <summary>
    /// Counting leaves the control locked with time running down, Free unlocks it, and Stalled
    /// leaves it locked on the checking text with no timer ready.
    /// </summary>
    public enum After { Counting, Free, Stalled }

    /// <summary>
    /// On the same date the elapsed time decides: 20 minutes of an hour leave 40, and exactly one
    /// hour leaves none. Any later date here frees the control, even 23:30 to 00:05, where only 35
    /// minutes have passed. An earlier date stalls. An empty last value means that no remaining
    /// time is checked.
    /// </summary>
    public static TheoryData<string, string, After, string> Restarts => new()
    {
        // a one-hour cool-down begun at, the game restarted at, the state after the check, the time left
        { "03/10/2026 10:00:00", "03/10/2026 10:20:00", After.Counting, "00:40:00" },
        { "03/10/2026 10:00:00", "03/10/2026 11:00:00", After.Free, "00:00:00" },
        { "03/10/2026 10:00:00", "03/11/2026 00:05:00", After.Free, "" },
        { "12/31/2025 23:30:00", "01/01/2026 00:05:00", After.Free, "" },
        { "03/10/2026 10:00:00", "03/14/2026 09:00:00", After.Free, "" },
        { "03/10/2026 10:00:00", "03/09/2026 23:00:00", After.Stalled, "" },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public async Task A_cooldown_begun_in_one_run_is_checked_on_network_time_in_the_next(string begun, string restarted, After after, string left)
    {
        await using var scene = await TimeScene.StartAsync();
        scene.SetTime(begun);
        scene.Restart(hours: 1);
        scene.Host.Step();
        scene.Deliver(2);
        Assert.Equal((true, TimeCashOutMnager.ReadyText), (scene.Withdraw.Interactable, scene.Status));

        scene.Cooldown.rewardClicked();
        Assert.Equal((false, TimeCashOutMnager.CheckingText), (scene.Withdraw.Interactable, scene.Status));
        scene.Deliver(1);
        // The start is saved in two parts: the last eight characters, such as 10:00:00, as text,
        // and the first ten, the date, as an integer stamp.
        Assert.Equal(begun[^8..], Preferences.GetString(scene.Cooldown.DataName));
        Assert.Equal(NetworkClock.DayStamp(begun[..10]), Preferences.GetInt(scene.Cooldown.DataName_2));
        Assert.Equal(TimeSpan.FromHours(1), scene.Cooldown._remainingTime);
        scene.Drain(2);

        scene.SetTime(restarted);
        scene.Restart(hours: 1);
        scene.Host.Step();
        Assert.Equal((false, TimeCashOutMnager.CheckingText), (scene.Withdraw.Interactable, scene.Status));
        // With a saved cool-down the restart takes three replies, one more than the first start
        // above.
        scene.Deliver(3);

        Assert.Equal(after == After.Free, scene.Withdraw.Interactable);
        switch (after)
        {
            case After.Counting:
                Assert.Equal(TimeSpan.Parse(left), scene.Cooldown._remainingTime);
                // 40 of 60 minutes are left, so the bar is two thirds full.
                Assert.Equal(2f / 3f, scene.Cooldown._progress!.FillAmount, 3);
                // The line follows in the first frame of the countdown.
                scene.Host.Step();
                // One frame takes the time just below 40 minutes; the pattern accepts any second
                // from 50 to 59 so that the frame's exact length does not matter.
                Assert.Matches(@"^Come back in 00:39:5\d to more Withdrawal$", scene.Status);
                break;
            case After.Free:
                Assert.Equal(TimeCashOutMnager.ReadyText, scene.Status);
                // Only the row that expires on the same date carries a time, and there the bar
                // must be empty. The later-date rows make no claim about the bar.
                if (left.Length > 0) Assert.Equal(0f, scene.Cooldown._progress!.FillAmount);
                break;
            default:
                Assert.Equal(TimeCashOutMnager.CheckingText, scene.Status);
                Assert.False(scene.Cooldown._timerIsReady);
                break;
        }
    }

    [Fact]
    public async Task A_countdown_that_ends_checks_again_and_frees_the_control()
    {
        await using var scene = await TimeScene.StartAsync();
        scene.SetTime("03/10/2026 10:00:00");
        scene.Restart(hours: 0, seconds: 2);
        scene.Host.Step();
        scene.Deliver(2);
        scene.Cooldown.rewardClicked();
        scene.Deliver(1);
        scene.Drain(2);
        // The time moves past the two-second cool-down first, so the check made when the countdown
        // ends finds it over.
        scene.Advance(TimeSpan.FromSeconds(3));

        Assert.True(scene.Host.RunUntil(() => scene.Status == TimeCashOutMnager.CheckingText, maxSeconds: 3f));
        Assert.False(scene.Withdraw.Interactable);
        scene.Deliver(1);

        Assert.Equal((true, TimeCashOutMnager.ReadyText), (scene.Withdraw.Interactable, scene.Status));
    }

    [Fact]
    public async Task Without_network_time_a_cooldown_repeats_until_a_fetch_succeeds_and_frees_it()
    {
        await using var scene = await TimeScene.StartAsync();
        scene.SetTime("03/10/2026 10:00:00");
        scene.FailTime();
        scene.Restart(hours: 0, seconds: 2);
        scene.Host.Step();
        scene.Deliver(2);
        // With no successful fetch the clock holds the default DateTime, and the cool-down below
        // is saved against it.
        Assert.Equal(("01/01/0001", "00:00:00"), (scene.Clock._currentDate, scene.Clock._currentTime));

        scene.Cooldown.rewardClicked();
        scene.Deliver(1);
        // The stamp joins month, day and year digits; as an integer, 01/01/0001 loses its leading
        // zero and becomes 1010001.
        Assert.Equal(("00:00:00", 1010001), (Preferences.GetString(scene.Cooldown.DataName), Preferences.GetInt(scene.Cooldown.DataName_2)));
        scene.Drain(2);
        // Every failed check compares the default time with itself, so nothing has elapsed and the
        // full two seconds start again. The second round shows that the cycle repeats.
        for (var round = 0; round < 2; round++)
        {
            Assert.True(scene.Host.RunUntil(() => scene.Status == TimeCashOutMnager.CheckingText, maxSeconds: 3f));
            scene.Deliver(1);
            Assert.Equal((false, TimeSpan.FromSeconds(2)), (scene.Withdraw.Interactable, scene.Cooldown._remainingTime));
            Assert.Equal(1f, scene.Cooldown._progress!.FillAmount, 2);
            scene.Drain(1);
        }

        // Once a real date arrives it is later than the saved 01/01/0001, so the next check frees
        // the control at once.
        scene.ServeTime();
        Assert.True(scene.Host.RunUntil(() => scene.Status == TimeCashOutMnager.CheckingText, maxSeconds: 3f));
        scene.Deliver(1);

        Assert.Equal((true, TimeCashOutMnager.ReadyText), (scene.Withdraw.Interactable, scene.Status));
    }

    [Fact]
    public async Task A_restart_without_network_time_keeps_checking_until_the_time_comes()
    {
        await using var scene = await TimeScene.StartAsync();
        scene.SetTime("03/10/2026 10:00:00");
        scene.Restart(hours: 1);
        scene.Host.Step();
        scene.Deliver(2);
        scene.Cooldown.rewardClicked();
        scene.Deliver(1);
        scene.Drain(2);

        scene.SetTime("03/10/2026 10:20:00");
        scene.FailTime();
        scene.Restart(hours: 1);
        scene.Host.Step();
        scene.Deliver(3);
        Assert.Equal((false, TimeCashOutMnager.CheckingText), (scene.Withdraw.Interactable, scene.Status));
        // The pending invocation is what keeps the check alive: the retry comes from validateTime
        // being scheduled, not from a countdown.
        Assert.True(scene.Cooldown.IsInvoking(nameof(TimeCashOutMnager.validateTime)));

        scene.ServeTime();
        // Stops when a reply is queued or when the scheduled call has fired, whichever is seen
        // first; the extra second leaves room for the retry to come due.
        Assert.True(scene.Host.RunUntil(() => scene.Host.World.MainThread.Pending > 0 || !scene.Cooldown.IsInvoking(nameof(TimeCashOutMnager.validateTime)),
            TimeCashOutMnager.RetrySeconds + 1f));
        scene.Deliver(1);

        Assert.Equal((false, TimeSpan.FromMinutes(40)), (scene.Withdraw.Interactable, scene.Cooldown._remainingTime));
    }

    [Fact]
    public async Task A_failed_fetch_after_a_good_one_keeps_the_last_good_time()
    {
        await using var scene = await TimeScene.StartAsync();
        scene.SetTime("03/10/2026 10:00:00");
        scene.Restart();
        scene.Host.Step();
        scene.Deliver(2);

        scene.FailTime();
        scene.Advance(TimeSpan.FromMinutes(30));
        // Starts the fetch directly, so its failure is the only thing that could change the stored
        // time, which must stay at 10:00:00 although 30 minutes have passed.
        scene.Clock.StartCoroutine(scene.Clock.getMyTime());
        scene.Deliver(1);

        Assert.Equal(("03/10/2026 10:00:00", "03/10/2026", "10:00:00"), (scene.Clock._timeData, scene.Clock._currentDate, scene.Clock._currentTime));
        Assert.Equal(3102026, scene.Clock.getCurrentDateNow());
    }

    /// <summary>
    /// Negative time shows as zero. One millisecond below a day still reads 23:59:59, while a full
    /// day switches the fields to days, hours and minutes: 93,780,000 ms is 1 day, 2 hours and 3
    /// minutes, shown as 01:02:03.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00:00")]
    [InlineData(-16.7, "00:00:00")]
    [InlineData(2_400_000.0, "00:40:00")]
    [InlineData(86_399_999.0, "23:59:59")]
    [InlineData(86_400_000.0, "01:00:00")]
    [InlineData(93_780_000.0, "01:02:03")]
    public void The_time_left_shows_days_hours_minutes_above_a_day_and_hours_minutes_seconds_below(double milliseconds, string shown)
    {
        using var host = new HeadlessHost();
        var cooldown = new GameObject("Cooldown").AddComponent<TimeCashOutMnager>();

        Assert.Equal(shown, cooldown.GetRemainingTime(milliseconds));
        Assert.Equal(shown, cooldown.Timeformat);
    }
}
