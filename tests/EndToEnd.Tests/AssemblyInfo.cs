// The game's half of a test runs in the engine's one current world, and the servers share the machine's ports and
// processors, so the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
