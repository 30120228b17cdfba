using Glintwhistle.Engine;
using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

/// <summary>
/// How a run ends: a quit asked for from inside the game (or by the system), and the shutdown
/// that makes sure the final save is on disk before the process goes. One per game, held by its
/// session.
/// </summary>
public sealed class GameExit
{
    /// <summary>The longest the shutdown waits for the final save to reach the disk.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    volatile bool quitRequested;

    /// <summary>True once the player (or the system) asked the game to quit; the program's loop stops on it.</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Asks the game to quit; safe from any thread (the system's signal handler calls it).</summary>
    public void RequestQuit()
    {
        if (!quitRequested) Log.Info("quit requested");
        quitRequested = true;
    }

    /// <summary>
    /// Ends the run: tears the scenes down, so the city being played stamps its exit time and
    /// writes its final save, then closes the database, which writes what is pending; waits at
    /// most <paramref name="timeout"/> for that. False when the database was still writing then.
    /// </summary>
    public static bool Shutdown(GameLoop loop, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(loop);
        // The loop takes its scenes down, then its session closes the database.
        var services = GameSession.Of(loop).Online;
        services.CloseTimeout = timeout;
        loop.Dispose();
        bool finished = services.ClosedInTime;
        if (!finished) Log.Error($"[Database]: the final save was still being written after {timeout.TotalSeconds:0.#} s");
        return finished;
    }
}
