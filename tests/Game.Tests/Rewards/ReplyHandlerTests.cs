/*
 * Checks that an exception in one reply handler is logged under the name of its call and does not
 * stop other replies from being handled. Canned HTTP routes answer a login and a function call,
 * and the frame that drains the main-thread queue runs the handlers.
 */
using Backend.Client;
using Engine;
using Engine.Tests.Net;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class ReplyHandlerTests
{
    [Theory]
    [InlineData("getPoints")]
    [InlineData(BackendRoutes.LoginWithCustomId)]
    public void A_reply_handler_that_throws_is_written_to_the_log_with_its_call_and_the_replies_beside_it_are_still_handled(string call)
    {
        using var backend = new LoopbackHttpServer()
            .Route("/" + BackendRoutes.LoginWithCustomId, 200, """{"sessionTicket":"ticket-1","playerId":"p-1"}""")
            .Route("/" + BackendRoutes.ExecuteFunction, 200, """{"functionName":"getPoints","functionResult":{"type":"getPoints","success":true,"data":"4"}}""");
        using var host = new HeadlessHost();
        BackendSettings.Client = new BackendClient();
        BackendSettings.BaseUrl = backend.BaseUrl + "/";
        var client = BackendSettings.Connect();
        // This login is delivered in a frame of its own, before the sink is set, so the later
        // frame holds only the two replies under test.
        client.LoginWithCustomId(new() { CustomId = "device-1" }, _ => { }, _ => { });
        MainThreadWork.WaitFor(host, 1);
        host.Step();
        var log = new List<string>();
        var handled = 0;
        var previous = Log.SetSink((_, line) => log.Add(line));
        try
        {
            // Throwing from a named local function gives the logged stack trace a name that the
            // last check can look for.
            void Throw() => throw new InvalidOperationException("the handler broke");
            if (call == "getPoints") client.ExecuteFunction(new() { FunctionName = call }, _ => Throw(), _ => { });
            else client.LoginWithCustomId(new() { CustomId = "device-1" }, _ => Throw(), _ => { });
            client.ExecuteFunction(new() { FunctionName = "getPoints" }, _ => handled++, _ => { });
            // Waiting for both replies before the single step makes the throwing handler and the
            // counting one run in the same frame.
            MainThreadWork.WaitFor(host, 2);
            host.Step();
        }
        finally
        {
            Log.SetSink(previous);
        }

        Assert.Equal(1, handled);
        var line = Assert.Single(log);
        Assert.StartsWith($"The reply handler of {call} failed: InvalidOperationException: the handler broke", line, StringComparison.Ordinal);
        // With where it was thrown.
        Assert.Contains("g__Throw", line, StringComparison.Ordinal);
    }
}
