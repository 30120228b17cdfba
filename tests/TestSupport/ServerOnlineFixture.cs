using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.Services.Server;
using Xunit;

namespace Glintwhistle.TestSupport;

/// <summary>
/// A headless game that plays against a running game server, as `--server URL` starts it: its
/// session under <see cref="Dir"/>, an anonymous player signed in and the push connection up.
/// Shutting it down and making another on the same folder is a restart of the game. It plays from
/// its own copy of the save in that folder, as the game does against a server.
/// </summary>
public sealed class ServerOnlineFixture : IDisposable
{
    public string Dir { get; }
    public HeadlessHost Host { get; }
    /// <summary>The game the fixture runs.</summary>
    public GameSession Session => GameSession.Of(Host.Loop);
    public GameServerServices Services { get; }
    public ManualClock Clock { get; }
    public MemoryLogSink Logs { get; } = new();
    bool shutDown;

    /// <param name="waitForServer">Wait for sign-in and the connection; false starts the game whether the server answers or not.</param>
    /// <param name="signIn">Start the sign-in here; false leaves it to the game's scenes, as the desktop program does.</param>
    public ServerOnlineFixture(string url, string dir, DateTime utcNow, bool waitForServer = true, bool signIn = true)
    {
        Dir = dir;
        Clock = new ManualClock(utcNow, TimeSpan.FromHours(2));
        Host = new HeadlessHost(dataDir: dir);
        Session.Clock = Clock;
        Services = GameServerServices.Open(url, dir, log: m => Log.Warning("[Game Server]: " + m));
        Session.Online.Init(Services.Database, Services.Auth);
        if (!signIn) return;
        Session.Accounts.Init("", authAnonymously: true);
        if (!waitForServer) return;
        try { Assert.True(WaitFor(() => Session.Accounts.User != null && Session.Saves.HasConnection()), "sign-in and connection"); }
        catch { Shutdown(); throw; }
    }

    public string Uid => Session.Accounts.User!.UserId;

    public bool WaitFor(Func<bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    public T Run<T>(Task<T> task)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task) => Run(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default));

    /// <summary>Waits until every write issued so far has been answered by the server.</summary>
    public void Flush() => Run(Services.Database.FlushAsync());

    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Host.Dispose(); // the game's session closes the database client, which sends what is pending
        Services.Dispose();
    }

    public void Dispose()
    {
        Shutdown();
        Logs.Dispose();
    }
}
