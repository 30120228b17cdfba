using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Online;

namespace Glintwhistle.TestSupport;

/// <summary>
/// The game keeps its services, start-up modules and clock offset in statics for the whole
/// process. A test that signed in leaves the server-time correction it measured (and may leave a
/// save load still finishing); a later city, built on a clock of its own, would find its times
/// shifted by it. This stops the services, clears the correction and puts the clock back to the
/// system's, or keeps the one the test has already set.
/// </summary>
public static class GameWide
{
    public static void Reset(bool keepClock = false)
    {
        var clock = FirebaseDatabaseController.Clock;
        FirebaseManager.Shutdown();
        FirebaseController.Reset();
        FirebaseDatabaseController.Reset();
        FirebaseAuthController.Reset();
        Initialiser.Reset();
        AchievementManager.Reset();
        if (keepClock) FirebaseDatabaseController.Clock = clock;
    }
}
