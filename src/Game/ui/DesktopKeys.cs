using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The city's keyboard: selling and repairing, the upgrade sheet, switching area, the map, the
/// back key, full screen, saving and the list of shortcuts (see <see cref="DesktopShortcuts"/>).
/// The keyboard has a chosen point in the area on screen: the point of the close-up while the
/// upgrade sheet is open, else the one the arrow keys last stepped to. No key acts while a text
/// field has the focus, nor while a sponsor break plays; while a tutorial step waits for its tap
/// or a dialog is open, only the back key, full screen, saving and help do (and Space or Enter,
/// which takes the tutorial's step).
/// </summary>
public sealed class DesktopKeys : SceneSingleton<DesktopKeys>
{
    /// <summary>How long the "saved" note stays up after Ctrl+S (real seconds).</summary>
    public const float SavedNoteSeconds = 1.5f;

    SalesPointController? chosenPedestal, chosenRepairPoint;
    Text? savedNote;
    float savedNoteUntil = float.NegativeInfinity;

    /// <summary>True once the player used a key that moves the chosen point, so the city shows which one it is.</summary>
    public bool ShowsChosenPoint { get; private set; }

    /// <summary>True while the "saved" note is on screen.</summary>
    public bool SavedNoteShown => savedNote != null && savedNote.transform.parent!.gameObject.activeSelf;

    /// <summary>True when a text field has the keyboard: every key is its.</summary>
    public static bool TextFieldHasFocus
        => EventSystem.TextFieldHasKeyboard || EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };

    protected override void Awake()
    {
        var canvas = UiKit.Canvas("Keyboard Canvas", GameUIController.OnTopOrder + 5, out _);
        canvas.transform.SetParent(transform, false);
        var plate = UiKit.Panel("Saved", canvas.transform, UiKit.Bottom, new Vector2(420, 80), new Vector2(0, 60), UiPalette.Ink.WithAlpha(0.9f), 40f, UiKit.Bottom);
        plate.raycastTarget = false;
        savedNote = UiKit.Label("Text", plate.transform, "", 36, UiPalette.Text);
        MultilanguageSmartText.Attach(savedNote, "key_saved");
        plate.gameObject.SetActive(false);
    }

    /// <summary>The point Space, Enter and U act on: the close-up's, else the chosen one of the area on screen.</summary>
    public SalesPointController? ChosenPoint
    {
        get
        {
            var sheet = UpdateUIController.In(Loop);
            if (sheet is { PanelActive: true, SelectedSalesPoint: { } shown }) return shown;
            var level = LevelController.In(Loop);
            if (level == null) return null;
            bool showroom = this.Session.CityLevel.Current?.IsShopOpen ?? true;
            var chosen = showroom ? chosenPedestal : chosenRepairPoint;
            if (chosen is { IsDestroyed: false, IsEnabled: true }) return chosen;
            SalesPointController[] points = showroom ? level.pedestals : level.repairPoints;
            return points.FirstOrDefault(p => p != null && p.IsEnabled);
        }
    }

    public override void Update()
    {
        if (savedNote != null && savedNote.transform.parent!.gameObject.activeSelf && Time.unscaledTime >= savedNoteUntil)
            savedNote.transform.parent.gameObject.SetActive(false);
        // A break that closed on this frame's Escape took that key; it is not also a back press here.
        // The same holds for a test purchase's confirmation: its back key cancels it, not the shop beneath.
        bool breakShown = breakWasShowing || this.Session.Advertising.IsShowingBreak;
        bool storeShown = storeWasShowing || this.Session.Purchases.TestStoreShowing;
        if (TextFieldHasFocus || breakShown || storeShown) return;
        // A key the list of shortcuts is taking for an action is that, and nothing else.
        if (KeyboardHelpUIController.In(Loop) is { IsCapturing: true }) return;

        if (KeyBindings.Pressed(this.Session, KeyBindings.Bindable.FullScreen))
        {
            Loop.WindowControl?.SetFullScreen(!Window.fullScreen);
            Did("full screen " + (Window.fullScreen ? "on" : "off"));
        }
        if (Input.ControlHeld && Input.GetKeyDown(KeyCode.S)) { SaveNow(); return; }
        if (HelpPressed())
        {
            ToggleHelp();
            return;
        }
        if (Input.GetKeyDown(KeyCode.T) && !Input.ControlHeld && ToggleStatistics()) return;
        if (EventSystem.BackPressedThisFrame)
        {
            Back();
            return;
        }
        var tutorial = GameController.In(Loop)?.Context.Tutorial;
        // Space or Enter takes the step the spotlight shows, as a tap on it would.
        if (tutorial is { AwaitsTap: true } && tutorial.Overlay is not { TakesTaps: false } && SellPressed())
        {
            tutorial.TutorialButtonClick();
            Did("took the tutorial step");
            return;
        }
        if (tutorial is { IsShowing: true } || AnyDialogOpen()) return;

        var sheet = UpdateUIController.In(Loop);
        if (sheet is { PanelActive: true })
        {
            SheetKeys(sheet);
            return;
        }
        CityKeys();
    }

    bool breakWasShowing, storeWasShowing;

    // One line per shortcut used, so a log (and the window test) can follow a game played from the keyboard.
    static void Did(string what) => Log.Info("[Keys] " + what);

    public override void LateUpdate()
    {
        breakWasShowing = this.Session.Advertising.IsShowingBreak;
        storeWasShowing = this.Session.Purchases.TestStoreShowing;
    }

    static bool HelpPressed()
    {
        if (Input.GetKeyDown(KeyCode.F1)) return true;
        var typed = Input.inputString;
        for (int i = 0; i < typed.Count; i++) if (typed[i] == '?') return true;
        return false;
    }

    void ToggleHelp()
    {
        var help = KeyboardHelpUIController.In(Loop);
        if (help == null) return;
        if (help.IsOpen && !help.IsClosing) { help.Hide(); Did("help closed"); }
        else if (PanelUI.TopmostIn(Loop) == null) { help.Show(); Did("help opened"); }
    }

    /// <summary>T opens the statistics page when nothing else is open and closes it when it is on top; false when it did neither.</summary>
    bool ToggleStatistics()
    {
        var page = StatisticsUIController.In(Loop);
        if (page == null) return false;
        if (page.IsOpen && !page.IsClosing && PanelUI.TopmostIn(Loop) == page) { page.Hide(); Did("T: statistics closed"); return true; }
        if (PanelUI.TopmostIn(Loop) != null || AnyDialogOpen() || UpdateUIController.In(Loop) is { PanelActive: true }) return false;
        if (GameController.In(Loop)?.Context.Tutorial is { IsShowing: true }) return false;
        page.Show();
        Did("T: statistics opened");
        return true;
    }

    /// <summary>Closes what is on top: the skin store, a manager's card, a dialog, the upgrade sheet; with nothing open it asks to leave the city.</summary>
    public void Back()
    {
        // The skin store and the manager's card stand above every dialog (the card over the managers list): they close first.
        if (StoreUIController.In(Loop) is { IsOpen: true } store) { store.CloseStoreButton(); return; }
        if (ManagerUIController.In(Loop) is { IsOpen: true } manager) { manager.Hide(); Did("Escape: closed the manager's card"); return; }
        if (PanelUI.TopmostIn(Loop) is { } top) { top.Hide(); Did("Escape: closed " + top.name); return; }
        if (UpdateUIController.In(Loop) is { PanelActive: true } sheet) { sheet.HidePedestalPanel(); Did("Escape: closed the upgrade sheet"); return; }
        if (GameController.In(Loop)?.Context.Tutorial is { IsShowing: true }) return;
        if (GameController.In(Loop)?.quitUI is not { } quit) return;
        quit.Show();
        Did("Escape: asked to leave the city");
    }

    bool AnyDialogOpen()
        => PanelUI.TopmostIn(Loop) != null
        || StoreUIController.In(Loop) is { IsOpen: true }
        || ManagerUIController.In(Loop) is { IsOpen: true };

    void SheetKeys(UpdateUIController sheet)
    {
        if (Input.GetKeyDown(KeyCode.Alpha1)) sheet.Update1();
        if (Input.GetKeyDown(KeyCode.Alpha2)) sheet.Update10();
        if (Input.GetKeyDown(KeyCode.Alpha3)) sheet.Update50();
        if (Input.GetKeyDown(KeyCode.Alpha4)) sheet.UpdateMax();
        if (KeyBindings.Pressed(this.Session, KeyBindings.Bindable.Upgrade) && sheet.CanBuy && sheet.SelectedSalesPoint is { } bought)
        {
            sheet.LevelUpPedestal();
            Did($"U: {bought.name} is at level {bought.Level}");
        }
        if (Input.GetKeyDown(KeyCode.Left)) sheet.Previous();
        if (Input.GetKeyDown(KeyCode.Right)) sheet.Next();
        if (SellPressed() && sheet.SelectedSalesPoint is { } point) SellAt(this.Session.CityLevel.Current, point);
    }

    void CityKeys()
    {
        if (KeyBindings.Pressed(this.Session, KeyBindings.Bindable.Area) && GameUIController.In(Loop) is { } hud)
        {
            hud.SwapShops();
            Did("Tab: " + (this.Session.CityLevel.Current?.IsShopOpen ?? true ? "showroom" : "service"));
        }
        if (KeyBindings.Pressed(this.Session, KeyBindings.Bindable.Map)) { Did("M: to the map"); GameUIController.In(Loop)?.ReturnToMap(); return; }
        if (Input.GetKeyDown(KeyCode.Left)) Step(forward: false);
        if (Input.GetKeyDown(KeyCode.Right)) Step(forward: true);
        var point = ChosenPoint;
        if (point == null) return;
        if (SellPressed()) { SellAt(this.Session.CityLevel.Current, point); Did("sold at " + point.name); }
        if (KeyBindings.Pressed(this.Session, KeyBindings.Bindable.Upgrade))
        {
            InputController.In(Loop)?.OpenPoint(point);
            Did("U: opened " + point.name);
        }
    }

    bool SellPressed() => KeyBindings.Pressed(this.Session, KeyBindings.Bindable.Sell) || Input.GetKeyDown(KeyCode.Enter);

    void Step(bool forward)
    {
        var point = ChosenPoint;
        var city = this.Session.CityLevel.Current;
        if (point == null || city == null) return;
        var next = forward ? city.Next(point) : city.Previous(point);
        if (city.IsRepairPoint(next)) chosenRepairPoint = next;
        else chosenPedestal = next;
        ShowsChosenPoint = true;
    }

    /// <summary>Makes <paramref name="point"/> the chosen point of its area and shows it, as the arrow keys do.</summary>
    public void Choose(SalesPointController point)
    {
        if (this.Session.CityLevel.Current?.IsRepairPoint(point) == true) chosenRepairPoint = point;
        else chosenPedestal = point;
        ShowsChosenPoint = true;
    }

    /// <summary>What a tap on the point's carpet or road in <paramref name="city"/> does: sells or repairs, or hurries the one under way.</summary>
    public static void SellAt(ICityLevel? city, SalesPointController point)
    {
        if (city == null) return;
        if (point is RepairPointController repair) city.RepairRoadClicked(repair, repair.leftRoad?.position ?? repair.transform.position);
        else if (point is PedestalController pedestal) city.PedestalClicked(pedestal, pedestal.CarpetPosition);
    }

    void SaveNow()
    {
        if (this.Session.Saves.GameSave == null) return;
        this.Session.Saves.SaveGame();
        Did("Ctrl+S: saved");
        if (savedNote == null) return;
        savedNote.transform.parent!.gameObject.SetActive(true);
        savedNoteUntil = Time.unscaledTime + SavedNoteSeconds;
    }
}
