/*
 * Checks the day stamps of the network clock in both directions: DayStamp turns a month/day/year
 * text into a whole number, and TryDayOf turns such a number back into a day. Text that is no date
 * gives 0, which TryDayOf refuses.
 */
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class NetworkClockTests
{
    [Theory]
    [InlineData("03/05/2024", 3052024)]
    [InlineData("12/31/2024", 12312024)]
    [InlineData("01/01/2025", 1012025)]
    [InlineData("01/01/0001", 1010001)]
    [InlineData("", 0)]
    [InlineData("not/a/date", 0)]
    public void A_day_stamp_is_the_date_without_its_slashes(string date, int stamp) => Assert.Equal(stamp, NetworkClock.DayStamp(date));

    /// <summary>
    /// The raw numbers do not sort by date: 12312024 is larger than 1012025 although it is the day
    /// before, so stamps are compared only through TryDayOf.
    /// </summary>
    [Theory]
    [InlineData(12312024, 1012025)]
    [InlineData(3052024, 3062024)]
    [InlineData(1010001, 3102026)]
    [InlineData(12012025, 2012026)]
    public void Day_stamps_compare_as_the_days_they_denote(int earlier, int later)
    {
        Assert.True(NetworkClock.TryDayOf(earlier, out var first));
        Assert.True(NetworkClock.TryDayOf(later, out var second));
        Assert.True(first < second);
    }

    /// <summary>
    /// 13012024 has month 13 and 2302024 is February 30.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(13012024)]
    [InlineData(2302024)]
    [InlineData(-3052024)]
    public void A_stamp_that_names_no_day_is_refused(int stamp) => Assert.False(NetworkClock.TryDayOf(stamp, out _));
}
