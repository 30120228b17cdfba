// The server's classes run side by side, each test with a node, a port, a folder, a PostgreSQL
// database and a Redis prefix of its own; those that read the process's meters run after, alone.
// GW_TEST_SHUFFLE=N shuffles the order of the classes and of the tests in each.
[assembly: Xunit.TestCaseOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Server.Tests")]
[assembly: Xunit.TestCollectionOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Server.Tests")]
