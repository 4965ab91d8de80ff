using System.Net;

namespace Engine;

/// <summary>
/// The one HTTP client of the process. Connections are pooled and recycled every few minutes so
/// that a changed DNS answer is picked up; time-outs are set per request.
/// </summary>
public static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
