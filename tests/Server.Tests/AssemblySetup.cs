// The server's classes run one at a time: side by side, one read of a contest path answered 500
// once in five shuffled runs, which is not understood yet. The whole assembly takes a few seconds.
// GW_TEST_SHUFFLE=N shuffles the order of the classes and of the tests in each.
[assembly: Xunit.TestCaseOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Server.Tests")]
[assembly: Xunit.TestCollectionOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Server.Tests")]
[assembly: CollectionBehavior(DisableTestParallelization = true)]
