// Each test builds its own loop and session, so classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
