// Tests share the engine's one current world and the game's class-wide state, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
