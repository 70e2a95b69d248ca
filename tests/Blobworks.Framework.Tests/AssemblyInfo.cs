// The engine keeps static state (Engine.Current), so tests that step engines run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
