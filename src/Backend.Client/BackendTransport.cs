using System.Net.Http.Headers;
using System.Text.Json;

namespace Backend.Client;

/// <summary>Sends one request over the shared HTTP client and turns every outcome into exactly one dispatched callback.</summary>
internal sealed class BackendTransport(BackendClient client)
{
    private const int MaxReplyBytes = 1 << 20;

    // One connection pool for every client in the process; per-request time-outs come from the caller's setting.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    /// <param name="call">Names the call in a report of a callback that threw: the route, or a function's name.</param>
    public async Task Call<TRequest, TResult>(string route, TRequest body, bool needsSession,
        Action<TResult>? onReceived, Action<TResult> onSuccess, Action<BackendError> onError, string? call = null)
    {
        client.CountRequest();
        var (result, error) = await Send<TRequest, TResult>(route, body, needsSession).ConfigureAwait(false);
        if (error is null)
        {
            onReceived?.Invoke(result!);
            Dispatch(call ?? route, () => onSuccess(result!));
        }
        else
        {
            Dispatch(call ?? route, () => onError(error));
        }
    }

    private async Task<(TResult? Result, BackendError? Error)> Send<TRequest, TResult>(string route, TRequest body, bool needsSession)
    {
        var server = client.ServerAddress;
        if (server is null)
            return (default, new BackendError(0, BackendError.NoServerAddress, "No server address is set."));
        if (!ServerAddresses.IsAllowed(server))
            return (default, new BackendError(0, BackendError.InsecureServerAddress, "A server beyond this machine is reached only over https."));
        var ticket = client.SessionTicket;
        if (needsSession && ticket is null)
            return (default, new BackendError(0, BackendError.NotLoggedIn, "Log in first."));

        using var timeout = new CancellationTokenSource(client.RequestTimeout);
        try
        {
            // Sent whole with its length: the server then reads a counted body rather than decoding chunks.
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(WithTrailingSlash(server), route))
            {
                Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, BackendJson.Options))
                {
                    Headers = { ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" } },
                },
            };
            if (needsSession)
                request.Headers.Authorization = new AuthenticationHeaderValue(BackendRoutes.SessionScheme, ticket);

            using var reply = await Http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var text = await reply.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                return (default, BackendError.FromReply((int)reply.StatusCode, text, RetryAfter(reply)));
            var result = JsonSerializer.Deserialize<TResult>(text, BackendJson.Options);
            return result is null
                ? (default, new BackendError((int)reply.StatusCode, BackendError.InvalidResponse, "The server sent an empty reply."))
                : (result, null);
        }
        catch (OperationCanceledException)
        {
            return (default, new BackendError(0, BackendError.Timeout, $"No reply within {client.RequestTimeout.TotalSeconds:0.#} s."));
        }
        catch (HttpRequestException e)
        {
            return (default, new BackendError(0, BackendError.NetworkError, e.Message));
        }
        catch (JsonException e)
        {
            return (default, new BackendError(0, BackendError.InvalidResponse, e.Message));
        }
    }

    // Each callback is caught on its own, so one that throws neither stops the dispatcher's other work nor goes unseen.
    private void Dispatch(string call, Action callback)
    {
        try
        {
            client.Dispatcher(() =>
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    client.ReportCallbackFailure(call, e);
                }
            });
        }
        catch (Exception e)
        {
            client.ReportCallbackFailure(call, e);
        }
    }

    // Retry-After is either a number of seconds or a date; a date already past means "now".
    private static TimeSpan? RetryAfter(HttpResponseMessage reply) => reply.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date - DateTimeOffset.UtcNow is var wait && wait > TimeSpan.Zero ? wait : TimeSpan.Zero,
        _ => null,
    };

    private static Uri WithTrailingSlash(Uri address) =>
        address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
}
