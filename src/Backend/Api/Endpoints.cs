using Backend.Client;
using Microsoft.AspNetCore.Http.Features;

namespace Backend.Api;

/// <summary>
/// The shape of every endpoint: a POST whose JSON body is read into its request record, answered with a JSON reply.
/// Player endpoints first check the session ticket, so a request without a live ticket never reaches its handler.
/// </summary>
internal static class Endpoints
{
    public static RouteHandlerBuilder MapCall<TRequest, TReply>(this IEndpointRouteBuilder app, string route,
        Func<BackendContext, HttpContext, TRequest, Task<TReply>> handle) =>
        app.MapPost("/" + route, async (HttpContext context) =>
        {
            var backend = context.RequestServices.GetRequiredService<BackendContext>();
            var request = await JsonBody.ReadAsync<TRequest>(context).ConfigureAwait(false);
            return Results.Json(await handle(backend, context, request).ConfigureAwait(false), BackendJson.Options);
        });

    /// <param name="maxBodyBytes">A larger body limit for this route than the server's, granted only once the ticket has been checked.</param>
    public static void MapPlayerCall<TRequest, TReply>(this IEndpointRouteBuilder app, string route,
        Func<BackendContext, PlayerKey, TRequest, Task<TReply>> handle, long? maxBodyBytes = null) =>
        app.MapPost("/" + route, async (HttpContext context) =>
        {
            var backend = context.RequestServices.GetRequiredService<BackendContext>();
            var player = await Sessions.AuthenticateAsync(context, backend).ConfigureAwait(false);
            if (maxBodyBytes is { } limit && context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size && limit > size.MaxRequestBodySize)
                size.MaxRequestBodySize = limit;
            var request = await JsonBody.ReadAsync<TRequest>(context).ConfigureAwait(false);
            return Results.Json(await handle(backend, player, request).ConfigureAwait(false), BackendJson.Options);
        });
}

/// <summary>The body of calls that take nothing: an empty JSON object.</summary>
internal sealed record NoArguments;
