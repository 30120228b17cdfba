using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Bench;

/// <summary>
/// A headless game on the embedded services in a folder of its own, signed in as a guest and
/// connected, with the game's clock stopped at a fixed day: what the database benchmarks start from.
/// Disposing it ends the game (its session closes the database) and removes the folder.
/// </summary>
sealed class SignedInGame : IDisposable
{
    public HeadlessHost Host { get; }
    public GameSession Session => GameSession.Of(Host.Loop);
    public EmbeddedRealtimeDatabase Store { get; }
    public ManualClock Clock { get; } = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    public string Uid => Session.Accounts.User!.UserId;
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-bench-" + Guid.NewGuid().ToString("N"));

    public SignedInGame()
    {
        Log.MinimumConsoleLevel = LogLevel.Error;
        Host = new HeadlessHost(dataDir: dir);
        Session.Clock = Clock;
        Store = Session.Online.InitEmbedded(dir, Clock);
        Session.Accounts.Init("", authAnonymously: true);
        var until = DateTime.UtcNow.AddSeconds(10);
        while ((Session.Accounts.User == null || !Session.Saves.HasConnection()) && DateTime.UtcNow < until) { Host.RunFrames(1); Thread.Sleep(1); }
        if (Session.Accounts.User == null) throw new InvalidOperationException("sign-in did not finish");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
