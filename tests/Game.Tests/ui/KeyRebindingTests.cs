/*
 * Drives the shortcut list of a running city with key presses and taps, then reads the outcome
 * from the bindings, the list's own state and the stored settings. The constructor brings the city
 * past the HUD's entrance first. Most tests then open the list with F1, put one line into its
 * waiting state through ClickKeyOf, and press the key to be taken or refused. The last test skips
 * the list and writes the stored string directly, to show how bad entries are read.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Keys chosen in the list of shortcuts: clicked, pressed, kept with the settings, a taken or reserved key refused.</summary>
public sealed class KeyRebindingTests : IDisposable
{
    /// <summary>
    /// Two pedestals and one repair point, so that there is a service area for the area key to
    /// switch to.
    /// </summary>
    readonly CityFixture fx = new(pedestals: 2, repairs: 1);

    /// <summary>
    /// The extra 60 frames carry the city past HudEntrance.DelayFrames, so that the presses and
    /// taps below reach a HUD that has come in.
    /// </summary>
    public KeyRebindingTests()
    {
        fx.Level.enabled = false;
        fx.Host.RunFrames(HudEntrance.DelayFrames + 60);
    }

    public void Dispose() => fx.Dispose();

    HeadlessHost Host => fx.Host;
    static KeyboardHelpUIController Help => KeyboardHelpUIController.instance!;

    /// <summary>
    /// Flushes the press at once, so an assertion on the next line already sees what the key did.
    /// </summary>
    void Press(KeyCode key)
    {
        Host.PressKey(key);
        Host.FlushInput();
    }

    /// <summary>
    /// Needs the list to be open. The closing assertion makes a tap that missed its button fail
    /// here, rather than later as a puzzling wrong binding.
    /// </summary>
    void ClickKeyOf(KeyBindings.Bindable action)
    {
        Host.Tap(Help.KeyButton(action)!.rectTransform.GetScreenRect().center);
        Host.FlushInput();
        Assert.Equal(action, Help.Capturing);
    }

    [Fact]
    public void A_key_clicked_in_the_list_takes_the_next_key_which_then_acts_and_is_kept_with_the_settings()
    {
        Press(KeyCode.F1);
        Host.RunSeconds(1);
        ClickKeyOf(KeyBindings.Bindable.Area);
        Press(KeyCode.K);
        Assert.Null(Help.Capturing);
        Assert.True(Help.IsOpen && !Help.IsClosing, "the key taken did nothing else");
        Assert.Equal(KeyCode.K, KeyBindings.KeyOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop), KeyBindings.Bindable.Area));
        Assert.Contains(Help.Lines, l => l.keys == "K");
        // The file on disk is read next, not the settings in memory, so the game gets two frames
        // to write it.
        Host.RunFrames(2);
        var stored = File.ReadAllText(Path.Combine(Host.Storage.UserDataDir, "settings.json"));
        Assert.Contains("Area=K", stored);

        // No line is waiting for a key now, so Escape closes the list, and the shortcuts can then
        // be tried on the city itself.
        Press(KeyCode.Escape);
        Host.RunSeconds(1);
        Assert.True(GameSession.Of(Host.Loop).CityLevel.Current!.IsShopOpen);
        Press(KeyCode.Tab);
        Assert.True(GameSession.Of(Host.Loop).CityLevel.Current!.IsShopOpen, "Tab no longer switches");
        Press(KeyCode.K);
        Assert.False(GameSession.Of(Host.Loop).CityLevel.Current!.IsShopOpen, "K switches to the service area");
    }

    [Theory]
    [InlineData(KeyCode.U, "key_taken")]       // the upgrade's key
    [InlineData(KeyCode.Enter, "key_reserved")]
    [InlineData(KeyCode.Alpha2, "key_reserved")]
    public void A_key_another_line_has_or_that_keeps_its_own_job_is_refused_and_says_why(KeyCode key, string word)
    {
        Press(KeyCode.F1);
        Host.RunSeconds(1);
        ClickKeyOf(KeyBindings.Bindable.Map);
        Press(key);
        Assert.Equal(KeyCode.M, KeyBindings.KeyOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop), KeyBindings.Bindable.Map));
        // "{0} is already used for: {1}", "{0} keeps its own job": the key's name, then why.
        var why = Glintwhistle.Game.Language.Multilanguage.GetWord(word).Split("{0}")[1].Split("{1}")[0].Trim();
        // For U the two splits leave "is already used for:", which must follow the key's name in
        // the status line.
        Assert.StartsWith(KeyBindings.NameOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop).Words, key), Help.StatusText);
        Assert.Contains(why, Help.StatusText);
        Assert.True(Help.IsOpen && !Help.IsClosing);
        // Still in the city: neither the refused key nor the abandoned wait led away to another
        // scene.
        Assert.Equal("NewYork", Host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Escape_stops_waiting_without_closing_the_list_and_the_default_keys_button_puts_every_key_back()
    {
        Press(KeyCode.F1);
        Host.RunSeconds(1);
        ClickKeyOf(KeyBindings.Bindable.Upgrade);
        Press(KeyCode.Escape);
        Assert.Null(Help.Capturing);
        Assert.True(Help.IsOpen && !Help.IsClosing, "Escape stopped the wait, not the list");
        Assert.Equal(KeyCode.U, KeyBindings.KeyOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop), KeyBindings.Bindable.Upgrade));

        // Upgrade is moved to J first, so that the defaults button has a change to undo.
        ClickKeyOf(KeyBindings.Bindable.Upgrade);
        Press(KeyCode.J);
        Assert.Equal(KeyCode.J, KeyBindings.KeyOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop), KeyBindings.Bindable.Upgrade));
        Host.Tap(Help.DefaultsButton!.rectTransform.GetScreenRect().center);
        Host.FlushInput();
        Assert.Equal(KeyCode.U, KeyBindings.KeyOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop), KeyBindings.Bindable.Upgrade));
    }

    [Theory]
    [InlineData("Area=K", KeyCode.K, KeyCode.U)]
    [InlineData("Area=Escape", KeyCode.Tab, KeyCode.U)]      // reserved: left out
    [InlineData("Nowhere=K,Area=Q", KeyCode.Q, KeyCode.U)]   // an unknown action is left out, the rest kept
    [InlineData("Area=U", KeyCode.Tab, KeyCode.U)]           // the upgrade's own key: two actions, one key, so all defaults
    [InlineData("Area=K,Upgrade=K", KeyCode.K, KeyCode.U)]   // the second claim on a key is left out
    public void Stored_bindings_that_do_not_make_sense_fall_back_to_the_defaults(string stored, KeyCode area, KeyCode upgrade)
    {
        // Written after the city has loaded, so KeyOf must take up the new string without a
        // restart. With "Nowhere=K,Area=Q", Area becomes Q and Upgrade, which is not mentioned,
        // stays on U.
        PlayerPrefs.SetString(KeyBindings.PreferenceKey, stored);
        Assert.Equal(area, KeyBindings.KeyOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop), KeyBindings.Bindable.Area));
        Assert.Equal(upgrade, KeyBindings.KeyOf(Glintwhistle.Game.Core.GameSession.Of(Host.Loop), KeyBindings.Bindable.Upgrade));
    }
}
