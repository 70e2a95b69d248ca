// The engine keeps process-wide state (the current engine, the level registry, singleton slots), so tests
// that step engines run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
