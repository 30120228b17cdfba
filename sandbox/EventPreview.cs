using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using System.Collections;

namespace Glintwhistle.Sandbox;

/// <summary>
/// A sample contest in Monaco, for looking at the event screens: its dialog on the map while it
/// runs and after it has finished, and inside the event city the HUD's countdown, the leaderboard
/// and the event-ended panel. The contest and a few rivals are written into the database of the
/// data folder the program runs with, so use a --data-dir of its own.
/// </summary>
public sealed class EventPreview : Behaviour
{
    public enum Opens { Map, Dialog, Reward, City, Leaderboard, Ended }

    public const string ContestId = "preview-rally";
    public Opens opens;

    public static void Build(GameSession session, Opens opens)
    {
        Initialiser.EnsureStarted();
        var go = new GameObject("Event Preview");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent(new EventPreview { opens = opens });
        // The map's loading screen signs in and loads the save; the preview takes over from there.
        WorldMapScene.Build(session);
    }

    protected override void Start() => StartCoroutine(Show());

    IEnumerator Show()
    {
        while (PlanetLoadingScreenBehavior.instance is { IsRunning: true } || this.Session.Saves.GameSave == null) yield return null;
        var db = this.Session.Online.Database;
        var uid = this.Session.Accounts.User?.UserId;
        if (db == null || uid == null) yield break;
        yield return WaitFor(Seed(this.Session, db, uid, finished: opens == Opens.Reward));
        yield return WaitFor(this.Session.Saves.Load());
        var contest = this.Session.Saves.AvailableEvents.FirstOrDefault(c => c.id == ContestId);
        if (contest == null) yield break;
        if (opens == Opens.Map)
        {
            var map = PlanetUIController.instance;
            map?.InitUI();
            var planet = Game.Cameras.CameraPlanetController.instance?.planet;
            if (map != null && planet != null) planet.rotation = Rotation.Euler(PlanetUIController.EventCities[contest.cityId].rotation);
            yield break;
        }
        if (opens is Opens.Dialog or Opens.Reward)
        {
            PlanetUIController.instance?.InitUI();
            PlanetUIController.ClickedOnCity(contest.cityId, true, null);
            yield break;
        }
        contest.userEntered = true;
        this.Session.Saves.CurrentContest = contest;
        var city = this.Session.Saves.Catalogue.eventCities[contest.cityId];
        var scenes = GameLoop.Current.Scenes;
        scenes.LoadScene(city.sceneName);
        for (int i = 0; i <= HudEntrance.DelayFrames + 2; i++) yield return null;
        if (GameController.instance is { } running) running.Context.Wallet.Money += 184_250;
        if (opens == Opens.Leaderboard) GameUIController.In(Loop)?.ShowAchievements();
        if (opens == Opens.Ended) EventEndedCanvas.ShowPanel();
    }

    static IEnumerator WaitFor(Task task)
    {
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted) Log.Error("[Preview] " + task.Exception?.GetBaseException().Message);
    }

    /// <summary>The contest, a field of rivals and the player's own entry (2nd of 6 after the finish).</summary>
    static async Task Seed(GameSession session, Services.Database.IRealtimeDatabase db, string uid, bool finished)
    {
        var now = session.Records.Now;
        var contest = new ContestDefinition
        {
            id = ContestId,
            name = "Monaco Grand Rally",
            cityId = 1,
            appearTime = now.AddDays(-1),
            startTime = now.AddHours(finished ? -20 : -2),
            finishTime = finished ? now.AddHours(-1) : now.AddHours(26).AddMinutes(14),
            disappearTime = now.AddDays(2),
            rewards =
            [
                new ContestReward { percentage = 10, goldAmount = 500, tockenAmount = 5 },
                new ContestReward { percentage = 30, goldAmount = 200, tockenAmount = 2 },
                new ContestReward { percentage = 60, goldAmount = 100, tockenAmount = 1 },
                new ContestReward { percentage = 100, goldAmount = 50, tockenAmount = 0 },
            ],
        };
        var book = new ContestBook(db, session.Saves.Catalogue);
        if (await book.Find(ContestId) == null) await book.Add(contest);
        else await book.Change(contest);
        string[] rivals = ["Speedy Sam", "Lucky Lena", "Turbo Tom", "Max Mileage", "Rosa Redline", "Gearhead Gus", "Dana Drift"];
        var rows = rivals.Select((name, i) => new ContestBook.ScoreRow("rival" + i, 2_400_000 / (i + 1.0), name)).ToList();
        rows.Add(new ContestBook.ScoreRow(uid, finished ? 1_500_000 : 184_250, null));
        await book.ImportScores(ContestId, rows);
        await db.SetValueAsync($"users/{uid}/name", "You");
    }
}
