/*
 * Puts the game's own interface over the showcase scene by standing in for the city level it talks
 * to. Build lays out the scene, makes sure a save exists, registers this object as the session's
 * current city and then creates the sales points, the panels and the game controller. Start gives
 * the points their levels from the save, and a coroutine opens the requested panel a frame later.
 * The remaining members answer ICityLevel from the pedestal list or with fixed values.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>
/// The showroom with the whole city interface on top, over three sample pedestals: the HUD, the
/// upgrade sheet, the settings and the quit dialog. It shows and measures the interface on its
/// own, with a save made in memory when none is loaded.
/// </summary>
public sealed class ShowroomPreview : Behaviour, ICityLevel
{
    public enum Opens { Nothing, Upgrade, Settings, Quit }

    public Opens opens;
    public readonly List<PreviewSalesPoint> pedestals = new();
    CarCatalogue? cars;
    UpdateUIController? upgrade;
    SettingsUIController? settings;
    QuitUIController? quit;

    public static void Build(Opens opens, GameSession session)
    {
        ShowcaseScene.Build();
        var overlay = GameObject.Find("Overlay");
        // The showcase's own overlay would otherwise stay on screen together with the HUD.
        if (overlay != null) Destroy(overlay);

        // A save that is already loaded is kept as it is; the sample amounts go only into a new
        // one.
        if (session.Saves.GameSave == null)
        {
            var save = session.Saves.CreateEmptyGameSave(CitiesDatabase.Shipped);
            save.cities[0].money = 48_250;
            save.gold = 35;
            save.adTokens = 3;
            session.Saves.GameSave = save;
        }

        var city = new GameObject("Preview City").AddComponent(new ShowroomPreview { opens = opens });
        // Set before the HUD and the panels are created, so a city is already current when they
        // wake.
        city.Session.CityLevel.Current = city;
        var economy = EconomyCatalogue.LoadDefault().ForCity(0, false);
        // These positions repeat those of the stands in ShowcaseScene, so each sales point sits on
        // a turning car's pedestal; move both together.
        float[] xs = [-5.2f, 0f, 5.2f];
        for (int i = 0; i < xs.Length; i++)
        {
            var go = new GameObject("Pedestal " + i);
            go.transform.position = new Vector3(xs[i], 0.15f, 1.2f);
            var point = go.AddComponent(new PreviewSalesPoint { preset = economy.Pedestals[i] });
            point.IsEnabled = true;
            city.pedestals.Add(point);
        }

        var hud = new GameObject("HUD").AddComponent<GameUIController>();
        new GameObject("Input").AddComponent<InputController>();
        city.upgrade = new GameObject("Upgrade Panel").AddComponent<UpdateUIController>();
        city.settings = new GameObject("Settings").AddComponent<SettingsUIController>();
        city.quit = new GameObject("Quit").AddComponent<QuitUIController>();
        new GameObject("Shop").AddComponent<ShopUIController>();
        new GameObject("Achievements").AddComponent<AchievementsUIController>();
        new GameObject("Bonus").AddComponent<BonusUIController>();
        new GameObject("Managers").AddComponent<ManagersShopUIBehavior>();
        new GameObject("Game Controller").AddComponent(new GameController
        {
            city = SandboxScenes.Showroom,
            cityId = 0,
            gameUIController = hud,
            quitUI = city.quit,
        });
    }

    protected override void Start()
    {
        cars = CarCatalogue.LoadShipped();
        var save = GameController.instance!.Context.Record;
        // Gives the pedestals at least levels 13, 25 and 37. A higher saved level wins: 30 on the
        // second gives max(30, 24) + 1 = 31. This needs the GameController that Build creates.
        for (int i = 0; i < pedestals.Count; i++) pedestals[i].Init(i, Math.Max(save.pedestals[i].level, 12 * (i + 1)) + 1);
        StartCoroutine(OpenAfterStart());
    }

    // The HUD and the panels put themselves away when they start; open what was asked for after that.
    System.Collections.IEnumerator OpenAfterStart()
    {
        yield return null;
        GameUIController.In(Loop)?.Show();
        // Nothing has no case here, so it leaves just the HUD on show.
        switch (opens)
        {
            case Opens.Upgrade: upgrade?.ShowPedestalPanel(pedestals[1]); break;
            case Opens.Settings: settings?.Show(); break;
            case Opens.Quit: quit?.Show(); break;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the entry only while it still points here, so a level that has registered itself
        // since is not wiped out.
        if (ReferenceEquals(this.Session.CityLevel.Current, this)) this.Session.CityLevel.Current = null;
    }

    public bool IsShopOpen { get; set; } = true;
    public int PedelstalsEnabled => pedestals.Count;
    public bool IsPromotionActive => false;

    public double CostPerSecond()
    {
        double sum = 0;
        // A pedestal with a cost of 100 and a sale duration of 4 adds 100 / 4 / 5 = 5.
        foreach (var p in pedestals) sum += p.CurrentCost / p.Preset.saleDuration / 5;
        return sum;
    }

    public bool IsUpdateAwailableAtOpossiteMode(GameMode mode) => mode == GameMode.SAILS;
    public bool IsRepairPoint(SalesPointController point) => false;
    /// <summary>
    /// The catalogue loads on first use, so this also works before Start has run. The remainder
    /// wraps point ids round to the same themes.
    /// </summary>
    public CarInfo ThemeOf(SalesPointController point) => (cars ??= CarCatalogue.LoadShipped())[point.id % CityShape.PointsPerKind];

    public SalesPointController Next(SalesPointController current)
    {
        // A point missing from the list gives -1, so Next returns the first pedestal. A point of
        // another type fails the cast.
        int i = pedestals.IndexOf((PreviewSalesPoint)current);
        return pedestals[(i + 1) % pedestals.Count];
    }

    public SalesPointController Previous(SalesPointController current)
    {
        int i = pedestals.IndexOf((PreviewSalesPoint)current);
        // Adding the count keeps the index from going negative: from the first of three, (0 - 1 +
        // 3) % 3 = 2, the last.
        return pedestals[(i - 1 + pedestals.Count) % pedestals.Count];
    }

    /// <summary>
    /// Clicks and requests to buy, promote or enable have no effect in the preview.
    /// </summary>
    public void EntranceClick(Vector3 hitPoint) { }
    public void PedestalClicked(SalesPointController pedestal, Vector3 hitPoint) { }
    public void RepairRoadClicked(SalesPointController repairPoint, Vector3 hitPoint) { }
    public void ShowBuyPanel(SalesPointController point) { }
    public void ShowPromotion() { }
    public void EnableAllPedestals() { }
}
