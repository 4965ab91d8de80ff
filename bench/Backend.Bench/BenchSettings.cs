/*
 * Turns command-line arguments into immutable settings records, one for the load benchmarks and
 * one for the leaderboard measurement. Both Parse methods start from defaults, let each option
 * overwrite its own, and throw on an option they don't know.
 */
using System.Globalization;

namespace Backend.Bench;

/// <param name="Instances">The scaled set's sizes to measure, in order.</param>
/// <param name="MetricsUrls">When set, a server the bench starts in its process serves its operator's /metrics there.</param>
internal sealed record BenchSettings(int Clients, double Seconds, string? PostgresConnectionString, IReadOnlyList<int> Instances, string? MetricsUrls = null)
{
    public static BenchSettings Parse(string[] args)
    {
        var clients = 64;
        var seconds = 5.0;
        IReadOnlyList<int> instances = [1, 2, 4];
        // The environment variable is only the starting value; a --postgres option replaces it.
        var postgres = Environment.GetEnvironmentVariable("ROPE_TEST_POSTGRES");
        string? metrics = null;
        // Arguments are read as name and value pairs, so i moves by two and the bound keeps args[i
        // + 1] inside the array.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = args[i + 1]; break;
                case "--metrics": metrics = args[i + 1]; break;
                // "1,2,4" becomes the list 1, 2, 4 in the order given; an empty or non-numeric
                // entry makes int.Parse throw.
                case "--instances": instances = [.. args[i + 1].Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture))]; break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        // A blank connection string becomes null, because callers test for null to decide whether
        // PostgreSQL is measured.
        return new BenchSettings(clients, seconds, string.IsNullOrWhiteSpace(postgres) ? null : postgres, instances, metrics);
    }
}

internal sealed record BoardSettings(int Players, int Samples, string? PostgresConnectionString)
{
    public static BoardSettings Parse(string[] args)
    {
        var players = 1_000_000;
        var samples = 1000;
        var postgres = Environment.GetEnvironmentVariable("ROPE_TEST_POSTGRES");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--players": players = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--samples": samples = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = args[i + 1]; break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        // As in the other record, blank turns into null so that Leaderboards.RunAsync can skip
        // PostgreSQL.
        return new BoardSettings(players, samples, string.IsNullOrWhiteSpace(postgres) ? null : postgres);
    }
}
