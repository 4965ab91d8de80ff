using System.Globalization;
using Backend.Client;
using Backend.Client.Models;

namespace Backend.Api;

/// <summary>
/// The network time the game's cool-downs are measured on: the server's clock, never the device's. One JSON form
/// for the game's clocks and one plain form for the game's own time page.
/// </summary>
internal static class TimeEndpoints
{
    public static void MapTimeEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/" + BackendRoutes.NetworkTime, (HttpContext context) =>
            Results.Json(new NetworkTimeReply { Datetime = Now(context).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture) },
                BackendJson.Options));
        app.MapGet("/" + BackendRoutes.TimePage, (HttpContext context) =>
            Results.Text(Now(context).ToString("yyyy-MM-dd'/'HH:mm:ss", CultureInfo.InvariantCulture), "text/plain"));
    }

    private static DateTimeOffset Now(HttpContext context) =>
        context.RequestServices.GetRequiredService<BackendContext>().Options.Clock.GetUtcNow();
}
