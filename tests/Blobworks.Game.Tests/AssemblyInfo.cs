// Engines keep static state (the current engine, singletons), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
