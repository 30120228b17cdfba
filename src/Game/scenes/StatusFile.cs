using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using System.Globalization;
using System.Text;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// A small machine-readable account of the running game, written to a file the command line
/// names (<c>--status-file PATH</c>) for whatever watches the game from outside (the window tests):
/// the scene, whether the map is ready, the city's money, gold and points' levels, the dialog on
/// top, the tutorial steps seen and the time of the last save write. It is written
/// whole each time (temp file and rename), a few times a second and whenever something in it
/// changed, so a reader never sees half a file.
/// </summary>
public sealed class StatusFile : ILoopSystem
{
    public const string Option = "--status-file";
    const float Interval = 0.25f;

    readonly GameLoop loop;
    readonly string path;
    string last = "";
    double nextAt;

    public StatusFile(GameLoop loop, string path)
    {
        this.loop = loop;
        this.path = Path.GetFullPath(path);
    }

    public LoopPhase Phase => LoopPhase.EndOfFrame;

    /// <summary>Adds <c>--status-file FILE</c> to the options; the writer starts once the game exists (the choice goes to <paramref name="later"/>).</summary>
    public static void AddTo(OptionTable table, string group, List<Action> later, Func<GameLoop> loop)
    {
        table.Add(group, Option, "FILE", "write a small JSON account of the running game to FILE a few times a second (scene, map ready, city, money, gold, the points' levels, the HUD, the dialog on top and whether it is in place, the upgrade sheet, the tutorial step showing and where it takes its tap, the tutorial steps seen, the last save), for whatever watches the game from outside", file =>
        {
            if (string.IsNullOrWhiteSpace(file)) throw new ArgumentException($"{Option} needs a file");
            later.Add(() => loop().AddSystem(new StatusFile(loop(), file)));
        });
    }

    public void Tick()
    {
        if (loop.Clock.unscaledTimeAsDouble < nextAt) return;
        nextAt = loop.Clock.unscaledTimeAsDouble + Interval;
        string now = Describe();
        if (now == last) return;
        try
        {
            AtomicFile.WriteAllText(path, now);
            last = now;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The watcher's file is not the game's business: say so once per change and play on.
            Log.Warning($"[Status] {path} could not be written: {e.Message}");
            last = now;
        }
    }

    /// <summary>The status as JSON, the same text for the same state.</summary>
    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        var json = new StringBuilder(256);
        json.Append("{\"scene\":").Append(Quote(loop.Scenes.ActiveScene.name));
        var map = PlanetUIController.In(loop);
        bool mapReady = map != null && map.citiesUI.Count > 0 && PlanetLoadingScreenBehavior.In(loop) is not { IsRunning: true };
        json.Append(",\"mapReady\":").Append(mapReady ? "true" : "false");
        if (map != null) json.Append(",\"cityDialogInPlace\":").Append(map.IsDialogInPlace ? "true" : "false");
        var city = GameController.In(loop);
        if (city?.context is { } context)
        {
            json.Append(",\"city\":").Append(Quote(city.city));
            json.Append(",\"money\":").Append(context.Wallet.Money.ToString("R", c));
            json.Append(",\"gold\":").Append(context.Wallet.Gold.ToString(c));
            if (context.Level is { } level)
            {
                json.Append(",\"pedestalLevels\":[").AppendJoin(',', level.pedestals.Select(p => p.Level.ToString(c))).Append(']');
                json.Append(",\"repairLevels\":[").AppendJoin(',', level.repairPoints.Select(p => p.Level.ToString(c))).Append(']');
            }
        }
        var hud = GameUIController.In(loop);
        json.Append(",\"hud\":").Append(hud is { IsActive: true } ? "true" : "false");
        if (city != null) json.Append(",\"area\":").Append(Quote(hud?.Mode == City.GameMode.REPAIR ? "service" : "showroom"));
        var top = PanelUI.TopmostIn(loop);
        json.Append(",\"dialog\":").Append(top == null ? "null" : Quote(top.GetType().Name));
        json.Append(",\"dialogInPlace\":").Append(top is { IsInPlace: true } ? "true" : "false");
        json.Append(",\"upgradeSheet\":").Append(UpdateUIController.In(loop) is { PanelActive: true } ? "true" : "false");
        json.Append(",\"eventDialog\":").Append(EventDialogBehavior.In(loop) is { IsOpen: true } ? "true" : "false");
        json.Append(",\"eventDialogInPlace\":").Append(EventDialogBehavior.In(loop) is { IsInPlace: true } ? "true" : "false");
        if (ShopUIController.In(loop) is { IsOpen: true } shop)
            json.Append(",\"shop\":{\"at\":").Append(Quote(shop.OpenedAt)).Append(",\"scrolling\":").Append(shop.IsScrolling ? "true" : "false").Append('}');
        if (WelcomeBackUIController.In(loop) is { Offered: true, Closed: false } welcome)
        {
            json.Append(",\"welcomeBack\":{\"away\":").Append(welcome.OfferedFor.TotalSeconds.ToString("R", c));
            json.Append(",\"income\":").Append(welcome.OfferedIncome.ToString("R", c));
            json.Append(",\"offer\":").Append(welcome.reward.ToString("R", c));
            json.Append(",\"canWatch\":").Append(welcome.CanWatch ? "true" : "false").Append('}');
        }
        json.Append(",\"sponsorBreak\":").Append(GameSession.Of(loop).Advertising.IsShowingBreak ? "true" : "false");
        json.Append(",\"testStore\":").Append(GameSession.Of(loop).Purchases.TestStoreShowing ? "true" : "false");
        if (LeaderboardUIController.In(loop) is { IsOpen: true } board)
            json.Append(",\"leaderboardRows\":").Append(board.Rows.Count.ToString(c));
        if (city?.context?.Tutorial is { IsShowing: true, Overlay: { IsVisible: true } overlay } tutorial)
        {
            // Where the step's spotlight takes its tap, in the window's pixels from the top left.
            json.Append(",\"tutorial\":{\"step\":").Append(tutorial.ShowingStepId.ToString(c));
            json.Append(",\"x\":").Append(MathF.Round(overlay.SpotScreen.X).ToString(c));
            json.Append(",\"y\":").Append(MathF.Round(overlay.SpotScreen.Y).ToString(c));
            json.Append(",\"takesTap\":").Append(overlay.TakesTaps ? "true" : "false").Append('}');
        }
        var saves = GameSession.Of(loop).Saves;
        if (saves.GameSave?.tutorialStepsSeen is { } seen)
            json.Append(",\"tutorialStepsSeen\":[").AppendJoin(',', seen.Select(s => s ? "true" : "false")).Append(']');
        if (saves.GameSave is { } save)
            json.Append(",\"lastSave\":").Append(Quote(save.SaveTime.ToString("O", c)));
        json.Append('}');
        return json.ToString();
    }

    static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
