using System.Diagnostics;

namespace Engine.Bench;

/// <summary>
/// A direct measurement of <see cref="HeldRopes"/> over rope counts and far capsules: the median frame of each (the
/// least of three rounds, so a burst of other work on the machine does not count), and that over the median frame of
/// one rope alone, printed as a table in Markdown.
/// </summary>
public static class RopeSweep
{
    private static readonly int[] RopeCounts = [1, 4, 16, 64];
    private static readonly int[] FarCapsuleCounts = [0, 16, 64, 256];

    private const int Rounds = 3;

    public static void Run(int frames)
    {
        // A first scene, not counted, brings the frame's code to its optimised form.
        MedianFrame(RopeCounts[1], FarCapsuleCounts[1], frames);
        var medians = new double[RopeCounts.Length, FarCapsuleCounts.Length];
        for (var round = 0; round < Rounds; round++)
        {
            for (var r = 0; r < RopeCounts.Length; r++)
            {
                for (var c = 0; c < FarCapsuleCounts.Length; c++)
                {
                    var median = MedianFrame(RopeCounts[r], FarCapsuleCounts[c], frames);
                    medians[r, c] = round == 0 ? median : Math.Min(medians[r, c], median);
                }
            }
        }
        var alone = medians[0, 0];
        Console.WriteLine($"median frame ({frames} frames each, the least of {Rounds} rounds), and × one rope alone ({alone:F4} ms)");
        Console.WriteLine();
        Console.WriteLine("| ropes | " + string.Join(" | ", FarCapsuleCounts.Select(count => $"{count} far capsules")) + " |");
        Console.WriteLine("|---|" + string.Concat(FarCapsuleCounts.Select(_ => "---|")));
        for (var r = 0; r < RopeCounts.Length; r++)
        {
            var cells = Enumerable.Range(0, FarCapsuleCounts.Length).Select(c => $"{medians[r, c]:F3} ms ({medians[r, c] / alone:F1}×)");
            Console.WriteLine($"| {RopeCounts[r]} | " + string.Join(" | ", cells) + " |");
        }
    }

    private static double MedianFrame(int ropes, int farCapsules, int frames)
    {
        using var scene = new HeldRopes(ropes, farCapsules);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }
}
