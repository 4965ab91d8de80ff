/*
 * Two middlewares turn failures into one JSON shape through WriteAsync. The outer one runs the
 * rest of the pipeline and maps exceptions thrown in it to a status and code; the inner one fills
 * in error statuses that were set without a body. Exceptions are handled only while the response
 * has not started, since status and headers can't change after that; later ones pass on up the
 * pipeline.
 */
using Backend.Client;
using Backend.Client.Models;

namespace Backend.Api;

/// <summary>Turns every failure into a JSON error body with a stable code: refusals, oversized or broken requests, unknown routes, and (logged) faults.</summary>
internal static class ErrorReplies
{
    /// <summary>
    /// Middleware registered before this call runs outside the catch blocks, so its exceptions get
    /// no JSON reply here.
    /// </summary>
    public static void UseErrorReplies(this WebApplication app)
    {
        var log = app.Logger;
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (ApiException e) when (!context.Response.HasStarted)
            {
                await WriteAsync(context, e.Status, e.Code, e.Message, e.RetryAfter).ConfigureAwait(false);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                // Only 413 gets its own code and a fixed message; other bad requests keep the
                // status and message of the exception.
                var tooLarge = e.StatusCode == StatusCodes.Status413PayloadTooLarge;
                await WriteAsync(context, e.StatusCode, tooLarge ? ErrorCodes.BodyTooLarge : ErrorCodes.BadRequest,
                    tooLarge ? "The body is larger than the server accepts." : e.Message).ConfigureAwait(false);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // Reached only while the client is still connected: an aborted request is neither
                // logged nor answered here.
                log.LogError(e, "Request {Path} failed", context.Request.Path);
                if (e is System.Data.Common.DbException or DamagedDatabaseException)
                    context.RequestServices.GetRequiredService<BackendContext>().Metrics.StoreError();
                await WriteAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.InternalError, "The server failed to handle the request.").ConfigureAwait(false);
            }
        });

        // Routing answers unknown paths and wrong methods with an empty body; give those a JSON body as well.
        app.UseStatusCodePages(context => context.HttpContext.Response.StatusCode switch
        {
            StatusCodes.Status404NotFound => WriteAsync(context.HttpContext, 404, ErrorCodes.NotFound, "No such endpoint."),
            StatusCodes.Status405MethodNotAllowed => WriteAsync(context.HttpContext, 405, ErrorCodes.MethodNotAllowed, "This endpoint does not take this method."),
            var status => WriteAsync(context.HttpContext, status, "http_" + status, "The request failed."),
        });
    }

    /// <summary>
    /// A wait is sent in whole seconds, rounded up and at least 1, so 1.2 s becomes 2 and 0 becomes
    /// 1.
    /// </summary>
    public static Task WriteAsync(HttpContext context, int status, string code, string message, TimeSpan? retryAfter = null)
    {
        context.Response.StatusCode = status;
        if (retryAfter is { } wait)
            context.Response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return context.Response.WriteAsJsonAsync(new ErrorBody { Error = code, ErrorMessage = message }, BackendJson.Options);
    }
}
