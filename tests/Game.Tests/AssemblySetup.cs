// The engine keeps one game loop per process (static clocks and scenes), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glintwhistle.Game.Tests
{
    using System.Runtime.CompilerServices;
    using Glintwhistle.Game.Ui;
    using Glintwhistle.Services;

    static class TestLocale
    {
        // The game follows the desktop's language; tests read English texts whatever this machine speaks.
#pragma warning disable CA2255
        [ModuleInitializer]
        internal static void SpeakEnglish() => LangUtils.Locale = new FixedLocale("en-US");
#pragma warning restore CA2255
    }
}
