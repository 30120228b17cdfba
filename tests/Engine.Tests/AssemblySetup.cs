// Each test builds its own loop and session, so classes run side by side.
// GW_TEST_SHUFFLE=N shuffles the order of the classes and of the tests in each.
[assembly: Xunit.TestCaseOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Engine.Tests")]
[assembly: Xunit.TestCollectionOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Engine.Tests")]
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
