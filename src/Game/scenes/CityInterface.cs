using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Puts the playable interface on a city scene: the orthographic city camera held to the floor
/// plan's area bounds, touch input, the settings, shop, achievements, bonus and leaderboard
/// dialogs, the hints, and the city's answers to the interface. Called by the city scene builder after the
/// level, the HUD, the upgrade sheet and the other dialogs of the city exist and before the game
/// controller starts the city, so every piece finds the others by their instances. The tutorial's
/// overlay goes on last, above every dialog. With the development aids on, the skin store (the F
/// key) and the chest room (its button) come too.
/// </summary>
public static class CityInterface
{
    public static CameraController Build(GameLoop loop, CityLayout layout, GameObject cameraObject, LevelController level)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(cameraObject);
        ArgumentNullException.ThrowIfNull(level);

        var view = layout.camera;
        var camera = cameraObject.GetComponent<Camera>() ?? cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = view.orthographicSize;
        var cameraController = cameraObject.AddComponent(new CameraController
        {
            shopMinX = view.shopMinX,
            shopMaxX = view.shopMaxX,
            shopMinY = view.shopMinY,
            shopMaxY = view.shopMaxY,
            repairMinX = view.repairMinX,
            repairMaxX = view.repairMaxX,
            repairMinY = view.repairMinY,
            repairMaxY = view.repairMaxY,
        });

        level.gameObject.AddComponent(new LevelControllerCityLevel { level = level });

        if (GameUIController.In(loop) is { } hud) hud.cameraController = cameraController;
        if (UpdateUIController.In(loop) is { } sheet) sheet.cameraController = cameraController;
        new GameObject("Input").AddComponent(new InputController
        {
            updateUI = UpdateUIController.In(loop),
            managersShopUI = ManagersShopUIBehavior.In(loop),
        });

        new GameObject("Settings").AddComponent<SettingsUIController>();
        new GameObject("Shop").AddComponent<ShopUIController>();
        new GameObject("Achievements").AddComponent<AchievementsUIController>();
        new GameObject("Bonus").AddComponent<BonusUIController>();
        new GameObject("Leaderboard").AddComponent<LeaderboardUIController>();
        new GameObject("HUD Entrance").AddComponent<HudEntrance>();
        new GameObject("Hints").AddComponent<HintsController>();
        new GameObject("Keyboard Help").AddComponent<KeyboardHelpUIController>();
        new GameObject("Statistics").AddComponent<StatisticsUIController>();
        new GameObject("Keyboard").AddComponent<DesktopKeys>();
        new GameObject("Point Highlight").AddComponent<PointHighlight>();
        new GameObject("Pad").AddComponent<PadControls>();
        if (cameraObject.Session.Launch.DevelopmentAids)
        {
            new GameObject("Skin Store").AddComponent<StoreUIController>();
            new GameObject("Chest Room").AddComponent(new ChestRoomController { showDevButton = true });
        }
        if (level.context != null) new GameObject("Tutorial").AddComponent(new TutorialOverlay { tutorial = level.context.Tutorial });
        return cameraController;
    }
}
