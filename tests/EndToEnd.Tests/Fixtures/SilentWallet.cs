using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// A wallet address that takes connections and never answers, as a wallet service cut off behind a hung network: every
/// request made there (a payments token first of all) times out at its caller. Counts the connections it took.
/// </summary>
public sealed class SilentWallet : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource closing = new();
    private readonly List<TcpClient> held = [];
    private readonly Task accepting;
    private int connections;

    public SilentWallet()
    {
        listener.Start();
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        accepting = AcceptAsync();
    }

    public Uri BaseAddress { get; }

    public int Connections => Volatile.Read(ref connections);

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync();
        listener.Stop();
        await accepting;
        lock (held)
            held.ForEach(c => c.Dispose());
        closing.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!closing.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(closing.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref connections);
            // Kept open and unread until the end: the caller waits for an answer that never comes.
            lock (held)
                held.Add(client);
        }
    }
}
