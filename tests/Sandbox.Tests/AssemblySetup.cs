// The engine keeps one game loop per process (static clocks and scenes), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
