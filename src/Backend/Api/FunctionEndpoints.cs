using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Functions;

namespace Backend.Api;

/// <summary>Executes a server-side function by name; its <see cref="FunctionReply"/> travels as the reply's function result.</summary>
internal static class FunctionEndpoints
{
    private const int MaxFunctionNameLength = 64;

    /// <summary>A call may carry a replay, larger than the server's body limit allows other requests.</summary>
    public static void MapFunctionEndpoints(this IEndpointRouteBuilder app) =>
        app.MapPlayerCall<ExecuteFunctionRequest, ExecuteFunctionResult>(BackendRoutes.ExecuteFunction, ExecuteAsync, FunctionArguments.MaxCallBodyBytes);

    private static async Task<ExecuteFunctionResult> ExecuteAsync(BackendContext backend, PlayerKey player, ExecuteFunctionRequest request)
    {
        if (request.FunctionName is not { Length: > 0 and <= MaxFunctionNameLength } name)
            throw ApiException.InvalidRequest($"functionName must be 1 to {MaxFunctionNameLength} characters.");
        await backend.RateLimits.TakeCallAsync(player.Id).ConfigureAwait(false);
        var argument = request.FunctionParameter is JsonElement element ? element : (JsonElement?)null;

        var reply = await FunctionCatalog.ExecuteAsync(backend, player, name, argument).ConfigureAwait(false);
        if (request.GeneratePlayStreamEvent)
        {
            var now = backend.Now;
            await backend.Database.WriteAsync((connection, transaction) => PlayerEventRows.InsertAsync(connection, transaction, player.Id,
                "function:" + name, now, backend.Options.MaxPlayerEventsPerPlayer)).ConfigureAwait(false);
        }
        return new ExecuteFunctionResult
        {
            FunctionName = name,
            // Written as its own type, so each reply's data keeps its shape (text or object).
            FunctionResult = JsonSerializer.SerializeToElement(reply, reply.GetType(), BackendJson.Options),
        };
    }
}
