using System.Text.Json;
using Backend.Client;

namespace Backend.Api;

/// <summary>
/// Reads a request body: it must be declared as JSON, fit the size limit, parse as one JSON object and match the
/// request record's types exactly. Anything else is a 4xx with its own code.
/// </summary>
internal static class JsonBody
{
    public static async Task<T> ReadAsync<T>(HttpContext context)
    {
        RequireJson(context);
        using var document = await ParseObjectAsync(context, context.Request.Body).ConfigureAwait(false);
        try
        {
            return document.RootElement.Deserialize<T>(BackendJson.Options)
                ?? throw ApiException.InvalidRequest("The body must be a JSON object.");
        }
        catch (JsonException e)
        {
            throw ApiException.InvalidRequest($"A field has the wrong type or range at {e.Path ?? "$"}.");
        }
    }

    /// <summary>A body that is one JSON object of at most <paramref name="maxBytes"/> bytes, as the text it arrived in.</summary>
    public static async Task<string> ReadObjectTextAsync(HttpContext context, int maxBytes)
    {
        RequireJson(context);
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw new ApiException(StatusCodes.Status413PayloadTooLarge, ErrorCodes.BodyTooLarge, $"The document is larger than {maxBytes} bytes.");
            buffer.Write(chunk, 0, read);
        }
        buffer.Position = 0;
        using (await ParseObjectAsync(context, buffer).ConfigureAwait(false))
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void RequireJson(HttpContext context)
    {
        if (!context.Request.HasJsonContentType())
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, ErrorCodes.UnsupportedMediaType, "The body must be JSON (Content-Type: application/json).");
    }

    private static async Task<JsonDocument> ParseObjectAsync(HttpContext context, Stream body)
    {
        JsonDocument document;
        try
        {
            document = await JsonDocument.ParseAsync(body, new JsonDocumentOptions { MaxDepth = BackendJson.Options.MaxDepth },
                context.RequestAborted).ConfigureAwait(false);
        }
        catch (JsonException e)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.MalformedJson, "The body is not valid JSON: " + e.Message);
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw ApiException.InvalidRequest("The body must be a JSON object.");
        }
        return document;
    }
}
