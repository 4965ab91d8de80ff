using RopeDelivery;
using Verifier;

// A worker verifies replays one after another for the server that started it: "ready BUILD" once loaded, then one
// answer line for each request line, in order (see WorkerLoop).
if (args is not ["--worker"])
{
    Console.Error.WriteLine("Usage: RopeDelivery.Verifier --worker");
    Console.Error.WriteLine("Reads lines \"ID BASE64-REPLAY\" on standard input and answers each with \"ID verified TICKS STATE\" or \"ID refused REASON\".");
    return 2;
}
return WorkerLoop.Run(Console.In, Console.Out, SimulationBuild.Id);
