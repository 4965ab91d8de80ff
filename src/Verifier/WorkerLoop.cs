using Replays;
using RopeDelivery;

namespace Verifier;

/// <summary>
/// The worker's conversation: it announces the build it verifies for, then answers each request line with exactly one
/// line, in order, so the server can match answers to requests by position as well as by identity. A request that is
/// not a replay is refused, never fatal: the worker stays up for the next one. It ends when its input ends.
/// </summary>
public static class WorkerLoop
{
    public static int Run(TextReader input, TextWriter output, string build)
    {
        output.WriteLine("ready " + build);
        output.Flush();
        for (var line = input.ReadLine(); line is not null; line = input.ReadLine())
        {
            var space = line.IndexOf(' ');
            var id = space > 0 ? line[..space] : line;
            output.WriteLine(id + " " + Answer(space > 0 ? line[(space + 1)..] : string.Empty));
            output.Flush();
        }
        return 0;
    }

    private static string Answer(string text)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return "refused The replay is not base64 text.";
        }
        if (!ReplayCodec.TryRead(bytes, out var replay, out var problem)) return "refused " + problem;
        var verdict = ReplayCheck.Check(replay);
        return verdict.Verified ? $"verified {verdict.Ticks} {verdict.FinalState}" : "refused " + verdict.Reason;
    }
}
