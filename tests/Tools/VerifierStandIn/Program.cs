// A verifier worker for the backend's tests: it speaks the real verifier's protocol ("ready BUILD", then one answer
// line per request line) and answers each replay as its script says (see StandInScript), without playing it.
using Replays;
using VerifierStandIn;

if (args is not ["--worker"])
{
    Console.Error.WriteLine("usage: VerifierStandIn --worker");
    return 2;
}
var memory = Environment.GetEnvironmentVariable(StandInScript.MemoryVariable) ?? Path.Combine(Path.GetTempPath(), "verifier-stand-in");
Console.Out.WriteLine("ready " + StandInScript.Build);
Console.Out.Flush();
for (var line = Console.In.ReadLine(); line is not null; line = Console.In.ReadLine())
{
    var parts = line.Split(' ', 2);
    byte[] bytes;
    try
    {
        bytes = Convert.FromBase64String(parts.Length == 2 ? parts[1] : "");
    }
    catch (FormatException)
    {
        Answer(parts[0], "refused The replay is not base64 text.");
        continue;
    }
    if (!ReplayCodec.TryRead(bytes, out var replay, out var problem))
    {
        Answer(parts[0], "refused " + problem);
        continue;
    }
    var seenBefore = StandInScript.Note(memory, Replay.Identity(bytes));
    var header = replay.Header;
    switch (StandInScript.ActOf(replay))
    {
        case Act.Refuse:
            Answer(parts[0], "refused " + StandInScript.Refusal);
            break;
        case Act.EndElsewhere:
            Answer(parts[0], $"verified {header.Ticks} {(header.FinalState[0] == '0' ? '1' : '0')}{header.FinalState[1..]}");
            break;
        case Act.CrashAlways:
        case Act.CrashFirst when !seenBefore:
            return 3;
        case Act.HangFirst when !seenBefore:
            // Silent until the server gives up on it and ends it, or closes its input.
            while (Console.In.ReadLine() is not null)
            {
            }
            return 0;
        case Act.Slow:
            Thread.Sleep(100);
            Answer(parts[0], $"verified {header.Ticks} {header.FinalState}");
            break;
        default:
            Answer(parts[0], $"verified {header.Ticks} {header.FinalState}");
            break;
    }
}
return 0;

static void Answer(string id, string text)
{
    Console.Out.WriteLine(id + " " + text);
    Console.Out.Flush();
}
