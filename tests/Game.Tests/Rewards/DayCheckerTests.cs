/*
 * Follows the one-day gate that DayChecker sets after a cash-out, from the saved target date
 * through the countdown to the restart that shows it ready again. The device clock runs seven
 * minutes behind network time, so the offset taken at start decides the target.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class DayCheckerTests
{
    /// <summary>
    /// The device reads 09:53. With the service up, seven minutes are added and the target is 10:00
    /// the next day; without it the offset is zero and the target stays at 09:53. Both rows
    /// therefore count down the same 24 hours.
    /// </summary>
    [Theory]
    [InlineData(true, "03/11/2026 10:00:00", 7)]
    [InlineData(false, "03/11/2026 09:53:00", 0)]
    public async Task A_cash_out_locks_the_gate_for_a_day_on_the_device_clock_corrected_by_network_time(bool serviceUp, string target, int offsetMinutes)
    {
        await using var scene = await TimeScene.StartAsync();
        scene.SetTime("03/10/2026 10:00:00", deviceBehind: TimeSpan.FromMinutes(7));
        if (!serviceUp) scene.FailTime();
        scene.Restart();
        scene.Host.Step();
        scene.Deliver(2);
        Assert.Equal((DayChecker.ReadyText, TimeSpan.FromMinutes(offsetMinutes)), (scene.GateLine, scene.Gate.timeOffset));

        // The fetch after the cash-out fails: the offset already taken stays.
        scene.FailTime();
        scene.Gate.SetTime();
        Assert.Equal((target, 1), (Preferences.GetString(DayChecker.TargetDateKey), Preferences.GetInt(DayChecker.TimeStartNowKey)));
        scene.Deliver(1);
        Assert.True(scene.Gate.StartNow);
        Assert.Equal(TimeSpan.FromMinutes(offsetMinutes), scene.Gate.timeOffset);

        scene.Advance(TimeSpan.FromHours(3));
        scene.Host.Step();
        Assert.Equal("Next day in: 21:00:00", scene.GateLine);

        scene.Advance(TimeSpan.FromHours(21));
        scene.Host.Step();
        // Expiry clears the saved flag and StartNow, but the line keeps its last text; the ready
        // text returns only after the restart below.
        Assert.Equal(("Next day in: 21:00:00", 0, false), (scene.GateLine, Preferences.GetInt(DayChecker.TimeStartNowKey), scene.Gate.StartNow));

        scene.Restart();
        scene.Host.Step();
        scene.Deliver(2);
        Assert.Equal((DayChecker.ReadyText, false), (scene.GateLine, scene.Gate.StartNow));
    }

    /// <summary>
    /// The day part is dropped, so exactly one day reads 00:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "Next day in: 00:00:01")]
    [InlineData(1, 0, 0, "Next day in: 00:00:00")]
    [InlineData(1, 2, 3, "Next day in: 02:00:03")]
    public void The_gate_line_shows_hours_minutes_and_seconds_without_whole_days(int days, int hours, int seconds, string line)
    {
        using var host = new HeadlessHost();
        var gate = new GameObject("Gate").AddComponent<DayChecker>();
        gate.remainingTimeText = new GameObject("Line").AddComponent<Text>();

        gate.DisplayRemainingTime(new TimeSpan(days, hours, 0, seconds));

        Assert.Equal(line, gate.remainingTimeText.Content);
    }
}
