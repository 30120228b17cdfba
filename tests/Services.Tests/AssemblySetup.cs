// GW_TEST_SHUFFLE=N shuffles the order of the classes and of the tests in each.
[assembly: Xunit.TestCaseOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Services.Tests")]
[assembly: Xunit.TestCollectionOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Services.Tests")]
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
