using Glintwhistle.Engine;
using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

/// <summary>
/// How a run ends: a quit asked for from inside the game (or by the system), and the shutdown
/// that makes sure the final save is on disk before the process goes.
/// </summary>
public static class GameExit
{
    /// <summary>The longest the shutdown waits for the final save to reach the disk.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    /// <summary>True once the player (or the system) asked the game to quit; the program's loop stops on it.</summary>
    public static bool QuitRequested { get => ThisGame.QuitRequested; private set => ThisGame.QuitRequested = value; }

    public static void RequestQuit()
    {
        if (!QuitRequested) Log.Info("quit requested");
        QuitRequested = true;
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
        var services = GameSession.Of(loop).Part<OnlineServices.OnlineServicesState>();
        services.CloseTimeout = timeout;
        loop.Dispose();
        bool finished = services.ClosedInTime;
        if (!finished) Log.Error($"[Database]: the final save was still being written after {timeout.TotalSeconds:0.#} s");
        return finished;
    }

    internal static void Reset() => QuitRequested = false;

    static GameExitState ThisGame => GameSession.Current.Part<GameExitState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class GameExitState
    {
        public bool QuitRequested;
    }
}
