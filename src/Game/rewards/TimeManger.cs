using System.Collections;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Fetches the date and time from the network time service and keeps them as texts: the whole time, its date part
/// and its time part. A failed fetch publishes the last good time again (01/01/0001 00:00:00 before any).
/// </summary>
public class TimeManger : Behaviour
{
    static TimeManger() => StaticState.Register(() => sharedInstance = null);

    /// <summary>The first clock created; the others reach it here.</summary>
    public static TimeManger? sharedInstance;

    public DateTime serverTime = DateTime.MinValue;
    public string _timeData = string.Empty;
    public string _currentDate = string.Empty;
    public string _currentTime = string.Empty;

    /// <summary>The game's own time page, read only by <see cref="getTime"/>.</summary>
    public string _url = TimeSettings.TimePageUrl;

    protected override void Awake()
    {
        if (!sharedInstance.IsAlive()) sharedInstance = this;
    }

    protected override void Start() => StartCoroutine(getMyTime());

    public IEnumerator getMyTime()
    {
        var request = NetworkClock.Request();
        if (request is not null) yield return request;
        if (NetworkClock.TryRead(request, out var now)) serverTime = now;
        _timeData = NetworkClock.ToTimeText(serverTime);
        (_currentDate, _currentTime) = Split(_timeData, ' ');
    }

    /// <summary>Reads the plain time page ("date/time"); a failed fetch publishes whatever text came back.</summary>
    public IEnumerator getTime()
    {
        var request = WebRequestOperation.Get(_url, TimeSettings.FetchTimeoutSeconds);
        yield return request;
        _timeData = request.Text;
        (_currentDate, _currentTime) = Split(_timeData, '/');
    }

    /// <summary>Starts a fetch without waiting for it and gives the time part as it stands.</summary>
    public string getCurrentTimeNow()
    {
        StartCoroutine(getMyTime());
        return _currentTime;
    }

    public int getCurrentDateNow() => NetworkClock.DayStamp(_currentDate);

    private static (string Before, string After) Split(string text, char separator)
    {
        var at = text.IndexOf(separator, StringComparison.Ordinal);
        return at < 0 ? (text, string.Empty) : (text[..at], text[(at + 1)..]);
    }
}
