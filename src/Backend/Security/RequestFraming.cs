using Backend.Api;

namespace Backend.Security;

/// <summary>
/// A request that states its length twice, with Content-Length and with Transfer-Encoding, is one that a proxy in
/// front and this server may split differently, the way requests are smuggled past a proxy. Such a request is
/// answered 400 before anything reads it, and the connection is closed after that answer, so no byte of what it
/// carried is ever read as a request of its own. Kestrel reads such a body by its chunks and hands the application
/// the Content-Length it set aside as X-Content-Length; either name counts.
/// </summary>
internal static class RequestFraming
{
    private const string SetAsideLength = "X-Content-Length";

    public static void UseRequestFramingGuard(this WebApplication app) => app.Use((context, next) =>
    {
        var headers = context.Request.Headers;
        if (headers.TransferEncoding.Count == 0 || (headers.ContentLength is null && !headers.ContainsKey(SetAsideLength)))
            return next(context);
        context.Response.Headers.Connection = "close";
        return ErrorReplies.WriteAsync(context, StatusCodes.Status400BadRequest, ErrorCodes.BadRequest,
            "A request may state its length with Content-Length or with Transfer-Encoding, not both.");
    });
}
