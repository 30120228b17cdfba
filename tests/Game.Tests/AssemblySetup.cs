// Each test builds its own loop and session, so classes run side by side.
// GW_TEST_SHUFFLE=N shuffles the order of the classes and of the tests in each.
[assembly: Xunit.TestCaseOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Game.Tests")]
[assembly: Xunit.TestCollectionOrderer("Glintwhistle.Testing.ShuffledOrder", "Glintwhistle.Game.Tests")]
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]

namespace Glintwhistle.Game.Tests;

static class TestLocale
{
    // The game follows the desktop's language; tests read English texts whatever this machine speaks.
    // Each test's game reads the desktop's locale afresh, so the desktop here speaks English.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void SpeakEnglish()
    {
        Environment.SetEnvironmentVariable("LC_ALL", "en_US.UTF-8");
        // Hundreds of games run side by side here, each with database and sign-in work on the thread
        // pool; the pool would otherwise add threads one at a time while a start-up waits for one.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
#pragma warning restore CA2255
}
