using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using WalletService.Hosting;

// How long a failed sign-in takes for a registered e-mail address and for one that has no account, through the real
// server on loopback: the two must not tell the addresses apart. Each round signs in from its own loopback address, so
// the slowdown of failed sign-ins never enters the figures.
// Usage: dotnet run -c Release --project bench/Wallet.Bench [-- --rounds 20]
var rounds = args is ["--rounds", var n] ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 20;
var folder = Directory.CreateTempSubdirectory("wallet-bench-");
try
{
    await using var wallet = await WalletHost.StartAsync(WalletOptions.Embedded(folder.FullName) with { LogToConsole = false, SignInAttemptsPerMinute = 1000 });
    const string password = "the owner's long password";
    using (var owner = Client(wallet.BaseAddress, 1))
    {
        var token = await TokenAsync(owner, "account/sign-up");
        using var created = await owner.PostAsync("account/sign-up", Form(token, ("email", "owner@example.com"), ("gamertag", "owner"), ("password", password)));
        if (created.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException("The bench account could not be made: " + created.StatusCode);
    }

    var known = new List<double>();
    var unknown = new List<double>();
    // Two rounds of warm-up, then the timed ones, alternating the two cases so that drift in the machine's load hits both.
    for (var round = -2; round < rounds; round++)
    {
        foreach (var (email, times) in new[] { ("owner@example.com", known), ($"nobody{round + 2}@example.com", unknown) })
        {
            using var client = Client(wallet.BaseAddress, 2 + (round + 2) * 2 + (times == known ? 0 : 1));
            var token = await TokenAsync(client, "account/sign-in");
            var started = Stopwatch.GetTimestamp();
            using var answer = await client.PostAsync("account/sign-in", Form(token, ("email", email), ("password", "a wrong password")));
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (answer.StatusCode != HttpStatusCode.Unauthorized)
                throw new InvalidOperationException($"A wrong password was answered {answer.StatusCode}.");
            if (round >= 0)
                times.Add(elapsed);
        }
    }

    var (knownMedian, unknownMedian) = (Median(known), Median(unknown));
    var gap = Math.Abs(knownMedian - unknownMedian) / Math.Max(knownMedian, unknownMedian);
    Console.WriteLine($"failed sign-in, median of {rounds}: registered e-mail {knownMedian:F1} ms, unknown e-mail {unknownMedian:F1} ms, "
                      + $"gap {gap:P1} (goal: within 10 %) {(gap <= 0.10 ? "met" : "MISSED")}");
}
finally
{
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    folder.Delete(recursive: true);
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

// A cookie-keeping client whose connections come from 127.0.0.(1 + index % 250).
static HttpClient Client(Uri baseAddress, int index)
{
    var source = IPAddress.Parse($"127.0.{1 + index / 250}.{1 + index % 250}");
    var handler = new SocketsHttpHandler
    {
        CookieContainer = new CookieContainer(),
        AllowAutoRedirect = false,
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            socket.Bind(new IPEndPoint(source, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        },
    };
    return new HttpClient(handler) { BaseAddress = baseAddress };
}

static async Task<string> TokenAsync(HttpClient client, string page)
{
    var html = await client.GetStringAsync(page);
    return WebUtility.HtmlDecode(Regex.Match(html, "name=\"__RequestVerificationToken\" value=\"([^\"]*)\"").Groups[1].Value);
}

static FormUrlEncodedContent Form(string token, params (string Name, string Value)[] fields) =>
    new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))
        .Append(new("__RequestVerificationToken", token)).Append(new("returnUrl", "/wallet")));
