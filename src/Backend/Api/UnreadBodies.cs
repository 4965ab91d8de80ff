using Microsoft.AspNetCore.Http.Features;

namespace Backend.Api;

/// <summary>
/// Before it takes the next request on a connection, Kestrel reads away whatever a handler left of the request body;
/// it gives up and drops the connection when that is more than the body size limit or comes too slowly, and by then
/// the answer has gone out as keep-alive, so the client's next request meets a dead connection. An answer to a request
/// whose body was not read to its end therefore says "Connection: close": the client opens a fresh connection instead.
/// A body read to its end leaves the connection open for the next request.
/// </summary>
internal static class UnreadBodies
{
    public static void UseUnreadBodiesClose(this WebApplication app) => app.Use((context, next) =>
    {
        if (context.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true)
        {
            var body = new EndWatchingStream(context.Request.Body);
            context.Request.Body = body;
            context.Response.OnStarting(() =>
            {
                if (!body.ReachedEnd)
                    context.Response.Headers.Connection = "close";
                return Task.CompletedTask;
            });
        }
        return next(context);
    });

    /// <summary>The request body as it was, noting when a read finds its end.</summary>
    private sealed class EndWatchingStream(Stream inner) : Stream
    {
        public bool ReachedEnd { get; private set; }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Note(inner.Read(buffer, offset, count), count);

        public override int Read(Span<byte> buffer) => Note(inner.Read(buffer), buffer.Length);

        public override async Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            Note(await inner.ReadAsync(buffer.AsMemory(offset, count), cancellationToken).ConfigureAwait(false), count);

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Note(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false), buffer.Length);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        // A read into an empty buffer answers 0 without being at the end.
        private int Note(int read, int asked)
        {
            if (read == 0 && asked > 0)
                ReachedEnd = true;
            return read;
        }
    }
}
