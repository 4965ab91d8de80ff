using System.Text;

namespace Engine;

/// <summary>
/// One web request that a routine can wait on (<c>yield return request</c>). It is sent at once on
/// the shared HTTP client; the reply is handed back through the world's main-thread queue, so its
/// fields change only on the main thread, during a frame after the one it was sent in.
/// </summary>
public sealed class WebRequestOperation : IYieldInstruction
{
    public const float DefaultTimeoutSeconds = 30f;

    private static readonly Dictionary<string, string> EmptyHeaders = [];

    private WebRequestOperation(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null while running and after success; otherwise why the request failed (network, time-out or error status).</summary>
    public string? Error { get; private set; }

    /// <summary>The reply's HTTP status, 0 when no reply arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The reply's body; empty when no reply arrived.</summary>
    public string Text { get; private set; } = string.Empty;

    public bool Succeeded => IsDone && Error is null;

    public bool KeepWaiting => !IsDone;

    public static WebRequestOperation Get(string url, float timeoutSeconds = DefaultTimeoutSeconds) =>
        Send(HttpMethod.Get, url, body: null, headers: null, timeoutSeconds);

    /// <summary>A PUT of <paramref name="json"/>, with <paramref name="headers"/> (for example "Authorization") added to the request.</summary>
    public static WebRequestOperation PutJson(string url, string json, IReadOnlyDictionary<string, string>? headers = null,
        float timeoutSeconds = DefaultTimeoutSeconds) =>
        Send(HttpMethod.Put, url, new StringContent(json, Encoding.UTF8, "application/json"), headers, timeoutSeconds);

    private static WebRequestOperation Send(HttpMethod method, string url, HttpContent? body, IReadOnlyDictionary<string, string>? headers,
        float timeoutSeconds)
    {
        if (!float.IsFinite(timeoutSeconds) || timeoutSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), "A request's time-out must be a finite number of seconds above zero.");
        var request = new WebRequestOperation(method.Method, url);
        var queue = World.Current.MainThread;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            body?.Dispose();
            queue.Post(() => request.Complete(0, string.Empty, $"Only http and https addresses can be requested, not \"{url}\"."));
            return request;
        }
        var message = new HttpRequestMessage(method, address) { Content = body };
        foreach (var (name, value) in headers ?? EmptyHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Dispose();
                throw new ArgumentException($"\"{name}\" cannot be set on a request.", nameof(headers));
            }
        }
        _ = request.RunAsync(message, TimeSpan.FromSeconds(timeoutSeconds), queue);
        return request;
    }

    private async Task RunAsync(HttpRequestMessage message, TimeSpan timeout, MainThreadQueue queue)
    {
        var status = 0;
        var text = string.Empty;
        string? error = null;
        using var cancellation = new CancellationTokenSource(timeout);
        try
        {
            using var _ = message;
            using var reply = await SharedHttpClient.Instance.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation.Token).ConfigureAwait(false);
            status = (int)reply.StatusCode;
            text = await reply.Content.ReadAsStringAsync(cancellation.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) error = $"HTTP {status} {reply.ReasonPhrase}".TrimEnd();
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            error = $"Request timed out after {timeout.TotalSeconds:0.###} s.";
        }
        catch (Exception exception)
        {
            // Whatever went wrong, the waiting routine must be released with a reason.
            error = exception.Message;
        }
        queue.Post(() => Complete(status, text, error));
    }

    private void Complete(int status, string text, string? error)
    {
        StatusCode = status;
        Text = text;
        Error = error;
        IsDone = true;
    }
}
