// Each check builds the engine's one current world, so the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
