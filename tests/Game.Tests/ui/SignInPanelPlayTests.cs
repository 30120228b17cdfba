/*
 * Follows one account across two devices that are two OnlineFixtures, each with its own data
 * folder but with a common service folder, which is how the link outlives the first device. The
 * helpers work like a player: Tap and TypeInto send input and let frames pass, Enter changes
 * scene, OpenFromSettings and FillEmailPopup build on them. The screens are reached through static
 * instances, so the first device is disposed before the second is made. Money has to be saved and
 * flushed on the first device, or the second would have nothing to find.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// The account panel played by pointer and keyboard in the real city: open it from the settings,
/// link an e-mail, start again with a new data folder, sign in with that e-mail and find the same
/// money in the city.
/// </summary>
public sealed class SignInPanelPlayTests : IDisposable
{
    const string Email = "Pit.Crew@Example.com";
    const string Password = "grid walk 77";
    readonly string root = Path.Combine(Path.GetTempPath(), "gw-signin-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The name picks the device's own folder, so a new name acts as a new installation, while
    /// "service" is the same for every device. The scenes are registered before the load so that
    /// Enter can go to them.
    /// </summary>
    OnlineFixture Device(string name)
    {
        var fx = new OnlineFixture(dir: Path.Combine(root, name), accounts: new OnlineFixture.AccountsSetUp(Path.Combine(root, "service")));
        GameScenes.Register(fx.Host.Scenes);
        Assert.True(fx.Load());
        return fx;
    }

    static void Enter(OnlineFixture fx, string scene)
    {
        // A scene change still under way has to end before the next is asked for.
        Assert.True(fx.WaitFor(() => !SceneLoader.IsLoading), "the last scene change finished");
        SceneLoader.Load(scene);
        // An active first city is not yet a playable one: its GameController must exist too, since
        // the test reads the wallet through it. Other scenes have no such condition.
        Assert.True(fx.WaitFor(() => fx.Host.Scenes.ActiveScene.name == scene && (scene != GameScenes.FirstCity || GameController.instance != null)), "entering " + scene);
        fx.Host.RunFrames(30);
    }

    static void Tap(OnlineFixture fx, RectTransform target)
    {
        fx.Host.Tap(target.GetScreenRect().center);
        fx.Host.FlushInput();
        fx.Host.RunFrames(40); // slides and fades run half a second
    }

    static void TypeInto(OnlineFixture fx, InputField field, string text)
    {
        Tap(fx, field.rectTransform);
        fx.Host.Type(text);
        fx.Host.FlushInput();
        // Comparing the whole field shows that the tap gave it the focus and that no key was lost.
        Assert.Equal(text, field.text);
    }

    static SignInPanelBehavior OpenFromSettings(OnlineFixture fx)
    {
        SettingsUIController.ShowPanel();
        fx.Host.RunFrames(30);
        var account = SettingsUIController.instance!.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "Account");
        Tap(fx, account.rectTransform);
        var panel = SignInPanelBehavior.instance!;
        Assert.True(panel.IsOpen);
        // The panel names the player by the current id, so this also shows that it belongs to the
        // device being played.
        Assert.Equal("#" + fx.Uid, panel.playername!.text);
        return panel;
    }

    static void FillEmailPopup(OnlineFixture fx, SignInPanelBehavior panel)
    {
        Tap(fx, panel.signInEmailButton!.rectTransform);
        Assert.True(panel.IsEmailPopupOpen);
        TypeInto(fx, panel.emailField!, Email);
        TypeInto(fx, panel.passwordField!, Password);
        // The field keeps the real password, as TypeInto has just checked, but the text drawn on
        // screen must not contain it.
        Assert.DoesNotContain(Password, panel.passwordField!.textComponent!.text);
        Tap(fx, panel.ConfirmEmailButton!.rectTransform);
    }

    [Fact]
    public void A_player_links_an_email_reinstalls_signs_in_and_finds_the_same_money()
    {
        string uid;
        using (var first = Device("first"))
        {
            Enter(first, GameScenes.FirstCity);
            uid = first.Uid;
            GameController.instance!.Context.Wallet.Money = 31_337;
            var panel = OpenFromSettings(first);
            FillEmailPopup(first, panel);
            Assert.True(first.WaitFor(() => PlayerPrefs.GetInt(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1), "the e-mail was linked");
            first.Host.RunFrames(40);
            // Linking attaches the e-mail to the player who is already there: the id stays the
            // same, and so does the money checked below.
            Assert.Equal(uid, first.Uid);
            Assert.Equal(panel.SignOutCaption, panel.emailButtonText!.text);
            Assert.Equal(31_337, GameController.instance!.Context.Wallet.Money);
            Tap(first, panel.CloseButtonControl!.GetComponent<RectTransform>()!);
            Assert.False(panel.IsOpen);
            first.Session.Saves.SaveGame();
            first.Flush();
        }

        using var second = Device("reinstalled");
        // An empty data folder gives a new guest with another id, which makes the return of the
        // old id after signing in meaningful.
        Assert.NotEqual(uid, second.Uid);
        Enter(second, GameScenes.FirstCity);
        Assert.Equal(0, GameController.instance!.Context.Wallet.Money);
        var again = OpenFromSettings(second);
        FillEmailPopup(second, again);
        // The guest already has a game of its own here, so signing in asks before switching, and
        // nothing is replaced until Yes is tapped.
        Assert.True(second.WaitFor(() => again.IsOverridePanelOpen), "the switch question");
        Tap(second, again.OverrideYesButton!.rectTransform);
        // The city on screen was the guest's: the player lands on the map of the account signed in to.
        Assert.True(second.WaitFor(() => second.Host.Scenes.ActiveScene.name == GameScenes.WorldMap), "the map after the switch");
        Assert.Equal(uid, second.Uid);
        Enter(second, GameScenes.FirstCity);
        Assert.Equal(31_337, GameController.instance!.Context.Wallet.Money);
    }
}
