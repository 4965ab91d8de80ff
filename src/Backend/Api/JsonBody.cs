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
        if (!context.Request.HasJsonContentType())
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, ErrorCodes.UnsupportedMediaType, "The body must be JSON (Content-Type: application/json).");

        JsonDocument document;
        try
        {
            document = await JsonDocument.ParseAsync(context.Request.Body, new JsonDocumentOptions { MaxDepth = BackendJson.Options.MaxDepth },
                context.RequestAborted).ConfigureAwait(false);
        }
        catch (JsonException e)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.MalformedJson, "The body is not valid JSON: " + e.Message);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw ApiException.InvalidRequest("The body must be a JSON object.");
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
    }
}
