/*
 * Plays the first city by keys alone where the keys are what is tested, and checks the chosen
 * point, the money, the dialogs and the save. DesktopKeysTests works on a CityFixture whose level
 * is switched off, so customers and cars come only from the tests. SaveNowKeyTests uses an
 * OnlineFixture instead, because it has to count the writes that reach the database. Press and
 * Type send input and flush it, so an assertion may follow directly; what takes time, such as a
 * dialog closing or a car arriving, needs the host to run on first.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The first city played from the keyboard through the headless host's keys, as a player at a desk plays it.</summary>
public sealed class DesktopKeysTests : IDisposable
{
    /// <summary>
    /// Two pedestals give the arrows a neighbour to move to. xUnit builds a new instance for each
    /// test, so no test sees another's city.
    /// </summary>
    readonly CityFixture fx = new(pedestals: 2, repairs: 1);

    public DesktopKeysTests()
    {
        fx.Level.enabled = false; // no customers or cars of their own: each test brings them
        fx.Host.RunFrames(HudEntrance.DelayFrames + 60);
        fx.Host.MovePointer(new Vector2(640, 700));
        fx.Host.FlushInput();
    }

    public void Dispose() => fx.Dispose();

    HeadlessHost Host => fx.Host;
    static DesktopKeys Keys => DesktopKeys.instance!;

    /// <summary>
    /// The flush delivers the key before the method returns; without it the next assertion could
    /// read the state from before the press.
    /// </summary>
    void Press(KeyCode key)
    {
        Host.PressKey(key);
        Host.FlushInput();
    }

    /// <summary>
    /// For characters such as "?", which arrive as text and not as a KeyCode.
    /// </summary>
    void Type(string text)
    {
        Host.Type(text);
        Host.FlushInput();
    }

    /// <summary>
    /// Hands the customers straight to the pedestal, then waits up to ten seconds for it to be
    /// free, since a sale key does nothing useful at a busy one.
    /// </summary>
    void Queue(PedestalController pedestal, int customers)
    {
        for (int i = 0; i < customers; i++) pedestal.Sale(fx.CustomerAt(pedestal));
        Assert.True(fx.RunUntil(() => !pedestal.Busy, 10), "the pedestal has a car to sell");
    }

    [Fact]
    public void Space_and_Enter_sell_at_the_chosen_pedestal_the_arrows_choose_another_and_Tab_takes_them_to_the_repair_points()
    {
        var first = fx.Pedestal(0);
        var second = fx.Pedestal(1);
        // A point is chosen from the start, but it is not shown as chosen before a key has been
        // used.
        Assert.Same(first, Keys.ChosenPoint);
        Assert.False(Keys.ShowsChosenPoint);

        Queue(first, 2);
        // Read after the customers are in place, so the difference is the income of this one key
        // press.
        double money = fx.City.Wallet.Money;
        Press(KeyCode.Space);
        Assert.Equal(money + first.CurrentCost, fx.City.Wallet.Money);

        Press(KeyCode.Right);
        Assert.Same(second, Keys.ChosenPoint);
        // The highlight on screen has to follow the choice, not just the value DesktopKeys holds.
        Assert.Same(second, Marked());
        Queue(second, 2);
        money = fx.City.Wallet.Money;
        Press(KeyCode.Enter);
        Assert.Equal(money + second.CurrentCost, fx.City.Wallet.Money);
        Press(KeyCode.Left);
        Assert.Same(first, Keys.ChosenPoint);

        Press(KeyCode.Tab);
        // Tab changes the area and the choice together: the shop closes and the chosen point
        // becomes the repair point.
        Assert.False(GameSession.Of(Host.Loop).CityLevel.Current!.IsShopOpen);
        var repair = fx.Repair(0);
        Assert.Same(repair, Keys.ChosenPoint);
        var car = fx.SendCar(repair, 1);
        // Space has something to start only when this car is on the lift and the point is idle.
        Assert.True(fx.RunUntil(() => repair.carToRepair == car && !repair.Busy, 30), "the car waits on the lift");
        Press(KeyCode.Space);
        Assert.True(repair.Busy, "Space starts the repair");

        Press(KeyCode.Tab);
        Assert.True(GameSession.Of(Host.Loop).CityLevel.Current!.IsShopOpen);
        // Coming back to the shop, the choice is the first pedestal again.
        Assert.Same(first, Keys.ChosenPoint);
    }

    /// <summary>
    /// Read from the highlight in the scene and not from DesktopKeys, so the tests compare what the
    /// player sees with what the keys act on.
    /// </summary>
    static SalesPointController? Marked() => GameObject.FindObjectOfType<PointHighlight>()!.Marked;

    [Fact]
    public void U_opens_the_upgrade_sheet_the_digits_choose_the_amount_U_buys_and_the_arrows_step_through_the_close_up()
    {
        var first = fx.Pedestal(0);
        fx.City.Wallet.Money = 1e9;
        var sheet = UpdateUIController.instance!;
        // The same key has two uses: with the sheet closed U opens it for the chosen point, and
        // with it open U buys.
        Press(KeyCode.U);
        Assert.True(sheet.PanelActive);
        Assert.Same(first, sheet.SelectedSalesPoint);
        Assert.True(CameraController.instance!.focused, "the sheet comes with the close-up");
        Host.RunSeconds(1);

        // Alpha1 comes last on purpose: the loop leaves the sheet on X1, and the single level
        // bought next relies on that.
        foreach (var (key, type) in new[] { (KeyCode.Alpha2, LevelUpType.X10), (KeyCode.Alpha3, LevelUpType.X50), (KeyCode.Alpha4, LevelUpType.MAX), (KeyCode.Alpha1, LevelUpType.X1) })
        {
            Press(key);
            Assert.Equal(type, sheet.levelUpType);
        }
        int level = first.Level;
        // The price is taken before the press, because afterwards UpdateCost speaks of the next
        // level.
        double money = fx.City.Wallet.Money, cost = first.UpdateCost(1);
        Press(KeyCode.U);
        Assert.Equal(level + 1, first.Level);
        Assert.Equal(money - cost, fx.City.Wallet.Money, 6);

        Press(KeyCode.Alpha2);
        Press(KeyCode.U);
        // One level from the first purchase and ten from this one: a pedestal that began at level
        // 1 is now at 12.
        Assert.Equal(level + 11, first.Level);

        Press(KeyCode.Right);
        Assert.Same(fx.Pedestal(1), sheet.SelectedSalesPoint);
        Press(KeyCode.Left);
        Assert.Same(first, sheet.SelectedSalesPoint);

        // Nothing to buy with: U does nothing and costs nothing.
        fx.City.Wallet.Money = 0;
        // Back from X10 to a single level, the smallest purchase, so even that has to be refused
        // with an empty wallet.
        Press(KeyCode.Alpha1);
        Host.RunFrames(61); // the sheet checks what it can buy once a second
        level = first.Level;
        Press(KeyCode.U);
        Assert.Equal(level, first.Level);
        Assert.Equal(0, fx.City.Wallet.Money);
    }

    [Fact]
    public void Escape_closes_the_dialog_on_top_first_and_asks_to_leave_only_when_nothing_is_open()
    {
        var sheet = UpdateUIController.instance!;
        var quit = GameController.instance!.quitUI!;
        Press(KeyCode.U);
        Assert.True(sheet.PanelActive);
        Press(KeyCode.Escape);
        Assert.False(sheet.PanelActive);
        // The press that closed the sheet must not also bring up the question about leaving.
        Assert.False(quit.IsOpen);
        Host.RunSeconds(1.5);

        // Show is only the setup here. The help is opened second, so it lies on top and must be
        // the first to close.
        SettingsUIController.instance!.Show();
        Host.RunSeconds(0.5);
        KeyboardHelpUIController.instance!.Show();
        Host.RunSeconds(0.5);
        Press(KeyCode.Escape);
        Assert.True(KeyboardHelpUIController.instance.IsClosing);
        // Only the top dialog reacts. The next Escape comes while the help is still closing, and
        // it has to reach the settings all the same.
        Assert.False(SettingsUIController.instance.IsClosing);
        Press(KeyCode.Escape);
        Assert.True(SettingsUIController.instance.IsClosing);
        Host.RunSeconds(1);
        Assert.False(quit.IsOpen);

        Press(KeyCode.Escape);
        Assert.True(quit.IsOpen);
        Host.RunSeconds(1);
        // The quit dialog obeys Escape like the others: the second press takes the question back,
        // and no loading has begun.
        Press(KeyCode.Escape);
        Host.RunSeconds(1);
        Assert.False(quit.IsOpen);
        Assert.Null(quit.Loading);
    }

    [Fact]
    public void F1_and_question_mark_open_and_close_the_list_of_every_shortcut_and_a_dialog_keeps_the_city_keys_off()
    {
        var help = KeyboardHelpUIController.instance!;
        Press(KeyCode.F1);
        Assert.True(help.IsOpen);
        var lines = help.Lines.ToList();
        // Ties the help to the table of shortcuts, so a shortcut missing from the list fails here.
        Assert.Equal(DesktopShortcuts.All.Count, lines.Count);
        Assert.Contains(lines, l => l.keys == "Tab" && l.action == Multilanguage.GetWord("key_area"));
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l.action)));

        // The city's own keys wait while a dialog is open.
        Press(KeyCode.Tab);
        Assert.True(GameSession.Of(Host.Loop).CityLevel.Current!.IsShopOpen);

        Type("?");
        Assert.True(help.IsClosing);
        Host.RunSeconds(1);
        Type("?");
        // Both flags are read, so that a dialog on its way out is not taken for an open one.
        Assert.True(help.IsOpen && !help.IsClosing);
        Press(KeyCode.F1);
        Assert.True(help.IsClosing);
    }

    [Fact]
    public void M_goes_to_the_map_and_F11_switches_full_screen_both_ways()
    {
        Press(KeyCode.F11);
        Assert.True(Window.fullScreen);
        Press(KeyCode.F11);
        Assert.False(Window.fullScreen);

        // A bare object serves as the map, so M has a scene to load without building the real one.
        Host.Scenes.Register(GameScenes.WorldMap, _ => new GameObject("Map Stand-in"));
        Press(KeyCode.M);
        Assert.True(fx.RunUntil(() => Host.Scenes.ActiveScene.name == GameScenes.WorldMap, 5));
    }

    [Fact]
    public void No_key_acts_while_a_text_field_has_the_focus()
    {
        var settings = SettingsUIController.instance!;
        settings.Show();
        settings.OpenSavesAndNumbers();
        Host.RunSeconds(1);
        var field = settings.SavesAndNumbers!.PathField!;
        CityPlayedByPointerTests.TapUi(Host, field.GetComponent<RectTransform>()!);
        Assert.True(field.isFocused);
        var help = KeyboardHelpUIController.instance!;

        // These keys act on the city or the window when no field has the focus; here they all have
        // to end up in the field.
        foreach (var key in new[] { KeyCode.Tab, KeyCode.M, KeyCode.U, KeyCode.Space, KeyCode.Alpha2, KeyCode.F11, KeyCode.F1, KeyCode.Left })
            Press(key);
        Assert.True(field.isFocused, "the keys went to the field");
        Host.PressKeyWith(KeyCode.LeftControl, KeyCode.S);
        Host.FlushInput();
        Assert.True(field.isFocused, "ctrl s went to the field");
        Type("?");

        // The checks from here answer the keys above: Tab would have changed the area, M the
        // scene, F11 the window, F1 or "?" the help, and Ctrl+S would have shown the saved note.
        Assert.True(GameSession.Of(Host.Loop).CityLevel.Current!.IsShopOpen);
        Assert.Equal("NewYork", Host.Scenes.ActiveScene.name);
        Assert.False(Window.fullScreen);
        Assert.False(help.IsOpen);
        Assert.False(Keys.SavedNoteShown);
        Assert.True(settings.IsOpen && !settings.IsClosing);

        // Escape and Enter are the field's: each ends the edit and leaves the dialog open; after that the keys work again.
        Press(KeyCode.Escape);
        Assert.False(field.isFocused);
        Assert.True(settings.IsOpen && !settings.IsClosing);
        CityPlayedByPointerTests.TapUi(Host, field.GetComponent<RectTransform>()!);
        Assert.True(field.isFocused);
        Press(KeyCode.Enter);
        Assert.False(field.isFocused);
        Assert.True(settings.IsOpen && !settings.IsClosing);
        // A key that was ignored during the edit works again, which shows the field has let go of
        // the keyboard.
        Press(KeyCode.F11);
        Assert.True(Window.fullScreen);
    }
}

/// <summary>Ctrl+S against the embedded database: the save is written at once, not at the next autosave.</summary>
public sealed class SaveNowKeyTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(1, 0));

    /// <summary>
    /// The save has to be loaded before a city can be entered, so a failed load stops the test
    /// here.
    /// </summary>
    public SaveNowKeyTests() => Assert.True(fx.Load());

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Ctrl_S_writes_the_save_at_once_and_says_so_while_S_alone_writes_nothing()
    {
        fx.EnterCity("City0", 0);
        // Clear of the autosave frame, so any write seen is the key's.
        fx.Host.RunUntil(() => Time.frameCount % GameController.AutosavePeriodFrames == GameController.AutosaveFrame + 5);
        // Writes the city's start issued may still be on their way (a continuation a frame later, on
        // a busy machine some time later): the count is taken once a frame and a tenth of a second
        // bring none, well before the next autosave frame.
        int writes = -1;
        // Starting at -1 makes the first round run. If that round counts 3 writes and a late one
        // makes it 4, another round follows; 4 against 4 ends the loop. Forty rounds are the
        // limit, and each moves the host a single frame, so the wait hardly nears the next
        // autosave.
        for (int settle = 0; settle < 40 && writes != fx.Db.RawWritesTo(fx.SavePath); settle++)
        {
            fx.Flush();
            writes = fx.Db.RawWritesTo(fx.SavePath);
            fx.Host.RunFrames(1);
            // Real time, not the host's: running frames alone would not give a slow write time to
            // finish.
            Thread.Sleep(100);
            fx.Flush();
        }

        fx.Host.PressKey(KeyCode.S);
        fx.Host.FlushInput();
        Assert.Equal(writes, fx.Db.RawWritesTo(fx.SavePath));

        fx.Host.PressKeyWith(KeyCode.LeftControl, KeyCode.S);
        fx.Host.FlushInput();
        // Only growth is asked for, so a save may take more than one write.
        Assert.True(fx.Db.RawWritesTo(fx.SavePath) > writes, "Ctrl+S wrote nothing");
        Assert.True(DesktopKeys.instance!.SavedNoteShown);
        // The extra tenth of a second goes just past the end of the note's time.
        fx.Host.RunSeconds(DesktopKeys.SavedNoteSeconds + 0.1);
        Assert.False(DesktopKeys.instance.SavedNoteShown);
    }
}
