// The engine keeps one runtime per process (the game's hubs are static), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
