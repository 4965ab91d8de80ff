/*
 * Feeds the worker loop a script of request lines through a string reader and compares everything
 * it writes, so the order of answers, the ids and the exit code at the end of input are checked
 * without starting a process.
 */
using Replays;
using RopeDelivery;

namespace Verifier.Tests;

public sealed class WorkerLoopTests
{
    [Fact]
    public void The_worker_announces_its_build_then_answers_every_line_in_order_and_stays_up_after_a_bad_one()
    {
        var win = Convert.ToBase64String(ReplayCodec.Write(RecordedPlays.Win));
        // The third line is valid base64 of bytes that are no replay. The blank line has neither
        // id nor data, so its answer starts with a space. The last win shows that the bad lines
        // left the loop working.
        var input = new StringReader($"a1 {win}\nb2 not-base64!\nc3 {Convert.ToBase64String("PNG"u8)}\n\nd4 {win}\n");
        var output = new StringWriter();

        Assert.Equal(0, WorkerLoop.Run(input, output, SimulationBuild.Id));

        var expectedWin = $"verified {RecordedPlays.Win.Header.Ticks} {RecordedPlays.Win.Header.FinalState}";
        Assert.Equal(
        [
            "ready " + SimulationBuild.Id,
            "a1 " + expectedWin,
            "b2 refused The replay is not base64 text.",
            "c3 refused These bytes are not a replay.",
            " refused These bytes are not a replay.",
            "d4 " + expectedWin,
        ], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
