using Backend.Functions;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// One player's withdrawals one after another, a few sats at a time, until the bounded count is answered or the server
/// is gone. A withdrawal refused because another is still being paid is asked again shortly, as a player would, and
/// does not count (the attempts are bounded too). The request in flight can be watched, so a test can wait for the
/// answer to a payment it saw at the wallet.
/// </summary>
public sealed class WithdrawalStream
{
    private const int MaxAttempts = 400;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

    private readonly GamePlayer player;
    private readonly int count;
    private volatile Task<ResponseData>? inFlight;

    public WithdrawalStream(GamePlayer player, int count)
    {
        this.player = player;
        this.count = count;
        Replies = RunAsync();
    }

    public string Player => player.CustomId;

    /// <summary>Every reply received; it completes when the count is sent or a call got no reply.</summary>
    public Task<IReadOnlyList<ResponseData>> Replies { get; }

    /// <summary>Completes when the request now in flight (if any) has its answer or failed.</summary>
    public Task Current => inFlight is { } request ? request.ContinueWith(_ => { }, TaskScheduler.Default) : Task.CompletedTask;

    private async Task<IReadOnlyList<ResponseData>> RunAsync()
    {
        var replies = new List<ResponseData>();
        // The caller goes on with its own work first; the stream's requests run beside it.
        await Task.Yield();
        for (var attempt = 0; replies.Count < count && attempt < MaxAttempts; attempt++)
        {
            var request = inFlight = player.CallAsync("withdraw", new { amount = 5 + 3 * replies.Count });
            ResponseData reply;
            try
            {
                reply = await request;
            }
            catch (BackendFailure)
            {
                break; // the server is gone
            }
            if (reply.Data == Backend.Economy.Withdrawals.InProgress)
                await Task.Delay(RetryPause);
            else
                replies.Add(reply);
        }
        return replies;
    }
}
