using Microsoft.AspNetCore.Http.Features;

namespace Backend.Api;

/// <summary>
/// The realtime JSON document store the game records its wallet user in: PUT and GET of /db/{name}.json, where the
/// name is one path segment, percent-decoded once. A player may write and read only the document named by the gamer
/// tag of the wallet account linked to them; a PUT replaces the document.
/// </summary>
internal static class DocumentEndpoints
{
    public const int MaxDocumentBytes = 4 * 1024;

    private const string Prefix = "/db/";
    private const string Suffix = ".json";
    private const string Route = Prefix + "{name}" + Suffix;
    private const int MaxNameLength = 200;

    public static void MapDocumentEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPut(Route, async (HttpContext context) =>
        {
            var (backend, player, name) = await OwnDocumentAsync(context).ConfigureAwait(false);
            var body = await JsonBody.ReadObjectTextAsync(context, MaxDocumentBytes).ConfigureAwait(false);
            var now = backend.Now;
            await backend.Database.WriteAsync((connection, transaction) => DocumentRows.PutAsync(connection, transaction, name, player.Id, body, now))
                .ConfigureAwait(false);
            return Results.Text(body, "application/json");
        });
        app.MapGet(Route, async (HttpContext context) =>
        {
            var (backend, _, name) = await OwnDocumentAsync(context).ConfigureAwait(false);
            var body = await backend.Database.ReadAsync(connection => DocumentRows.GetAsync(connection, name)).ConfigureAwait(false)
                ?? throw new ApiException(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No document has this name yet.");
            return Results.Text(body, "application/json");
        });
    }

    /// <summary>The caller and the document's name, once the caller is known to own it.</summary>
    private static async Task<(BackendContext Backend, PlayerKey Player, string Name)> OwnDocumentAsync(HttpContext context)
    {
        var backend = context.RequestServices.GetRequiredService<BackendContext>();
        var player = await Sessions.AuthenticateAsync(context, backend).ConfigureAwait(false);
        var name = NameOf(context);
        var link = await backend.Database.ReadAsync(connection => WalletRows.FindLinkAsync(connection, null, player.Id)).ConfigureAwait(false);
        if (link?.Gamertag != name)
            throw new ApiException(StatusCodes.Status403Forbidden, ErrorCodes.NotYourDocument,
                "Only the player linked to this gamer tag's wallet account may use its document.");
        return (backend, player, name);
    }

    /// <summary>
    /// The name from the request as sent, decoded once: the server's own decoding of the path leaves "%2F" alone but
    /// decodes the rest, so decoding its path again would turn "%252F" into "/".
    /// </summary>
    private static string NameOf(HttpContext context)
    {
        var target = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
        var path = target.Split('?', 2)[0];
        var segment = path.StartsWith(Prefix, StringComparison.Ordinal) && path.EndsWith(Suffix, StringComparison.Ordinal)
            ? path[Prefix.Length..^Suffix.Length]
            : "";
        var name = Uri.UnescapeDataString(segment);
        if (segment.Contains('/') || name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
            throw ApiException.InvalidArgument($"A document name is one path segment of 1 to {MaxNameLength} characters without control characters.");
        return name;
    }
}
