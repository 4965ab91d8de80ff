using System.Globalization;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The time texts shared by the clocks: the network time read from its JSON reply, the time text
/// "MM/dd/yyyy HH:mm:ss" in the device's time zone, and the day stamp (the date without its slashes, as a number:
/// 03/05/2024 gives 3052024).
/// </summary>
public static class NetworkClock
{
    public const string TimeTextFormat = "MM/dd/yyyy HH:mm:ss";

    private sealed record TimeReply
    {
        public string datetime = string.Empty;
    }

    /// <summary>Sends the GET to the public time address, or gives null when no time service is set (the fetch then fails at once).</summary>
    public static WebRequestOperation? Request() =>
        TimeSettings.PublicTimeUrl.Length > 0 ? WebRequestOperation.Get(TimeSettings.PublicTimeUrl, TimeSettings.FetchTimeoutSeconds) : null;

    /// <summary>The reply's time in the device's time zone; false for a failed fetch or a reply without a readable <c>datetime</c>.</summary>
    public static bool TryRead(WebRequestOperation? request, out DateTime localTime)
    {
        localTime = default;
        if (request is not { Succeeded: true } || !JsonRecords.TryRead<TimeReply>(request.Text, out var reply)) return false;
        if (!DateTimeOffset.TryParse(reply.datetime, CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment)) return false;
        localTime = Time.ToDeviceLocal(moment);
        return true;
    }

    public static string ToTimeText(DateTime time) => time.ToString(TimeTextFormat, CultureInfo.InvariantCulture);

    public static bool TryParseTimeText(string text, out DateTime time) =>
        DateTime.TryParseExact(text, TimeTextFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>A time part (HH:mm:ss) as the span since midnight.</summary>
    public static bool TryParseTimeOfDay(string text, out TimeSpan timeOfDay) =>
        TimeSpan.TryParseExact(text, @"hh\:mm\:ss", CultureInfo.InvariantCulture, out timeOfDay);

    /// <summary>The day stamp of a date part (MM/dd/yyyy); 0 when the text is not one.</summary>
    public static int DayStamp(string date) =>
        int.TryParse(date.Replace("/", string.Empty, StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out var stamp)
            ? stamp
            : 0;

    /// <summary>The calendar day a stamp denotes. Stamps cannot be compared as numbers: 12312024 is an earlier day than 1012025.</summary>
    public static bool TryDayOf(int stamp, out DateOnly day)
    {
        day = default;
        var (month, dayOfMonth, year) = (stamp / 1_000_000, stamp / 10_000 % 100, stamp % 10_000);
        if (stamp <= 0 || month is < 1 or > 12 || year < 1 || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month)) return false;
        day = new DateOnly(year, month, dayOfMonth);
        return true;
    }
}
