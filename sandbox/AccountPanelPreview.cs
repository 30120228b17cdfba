using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using Glintwhistle.Services;
using Glintwhistle.Services.Auth;
using System.Collections;

namespace Glintwhistle.Sandbox;

/// <summary>
/// The account panel over the map in each account state, on the embedded services of the data
/// folder (start each preview with a fresh --data-dir). E-mail states are reached through the
/// panel itself; a Google identity cannot be signed in without an issuer, so the Google states
/// seed it into the account records before the services start.
/// </summary>
public sealed class AccountPanelPreview : Behaviour
{
    public enum State { Guest, Email, Google, Both, EmailError, Switch, PasswordButton }

    /// <summary>Money the password-button preview gives a new guest before it signs in: a sum of its own per guest, so a run shows whose save it ends with.</summary>
    public static double GuestMoney(string uid) => 1 + (uint)uid.Aggregate(17, (h, c) => h * 31 + c) % 99_999;

    const string PreviewEmail = "racer@example.com";
    const string PreviewPassword = "pit stop 2026";

    public State state;

    public static void Build(State state)
    {
        // A plain backdrop, so the preview does not depend on how the map is drawn.
        var canvas = UiKit.Canvas("Backdrop", 0, out _);
        UiKit.Fill("Background", canvas.transform).gameObject.AddComponent<Image>().color = UiPalette.Ink;
        UiKit.Label("Title", canvas.transform, UiKit.Top, new System.Numerics.Vector2(1200, 120), new System.Numerics.Vector2(0, -90), "GLINTWHISTLE MOTORS", 72, UiPalette.Accent, TextAnchor.MiddleCenter, UiKit.Centre);
        new GameObject("Account Preview").AddComponent(new AccountPanelPreview { state = state });
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        if (!this.Session.Online.IsInitialised)
        {
            Seed();
            this.Session.Online.InitEmbedded(AppPaths.UserDataDir, SystemClock.Instance);
            this.Session.Accounts.Init("", authAnonymously: true);
        }
        while (this.Session.Accounts.User == null || !this.Session.Saves.HasConnection()) yield return null;
        var load = this.Session.Saves.Load();
        while (!load.IsCompleted) yield return null;
        var panel = SignInPanelBehavior.Ensure();
        panel.Show();
        if (state == State.PasswordButton)
        {
            yield return SignInWithButton(panel);
            yield break;
        }
        if (state is State.Email or State.Both or State.EmailError or State.Switch)
        {
            panel.ShowEmailPopup();
            panel.emailField!.text = PreviewEmail;
            panel.passwordField!.text = state == State.EmailError ? "short" : PreviewPassword;
            if (state == State.EmailError) yield return new WaitForSeconds(0.6f);
            panel.SignInEmail();
        }
    }

    /// <summary>
    /// The e-mail button on its own: signs in with the preview e-mail, or links it to this guest
    /// when no account has it yet, then shows the save of whichever account is signed in.
    /// </summary>
    IEnumerator SignInWithButton(SignInPanelBehavior panel)
    {
        var guest = this.Session.Accounts.User!.UserId;
        if (!this.Session.Accounts.IsRealAccountLinked() && this.Session.Saves.GameSave is { } save && save.cities[0].money == 0)
        {
            save.cities[0].money = GuestMoney(guest);
            this.Session.Saves.SaveGame();
        }
        Log.Info($"[Preview] guest {guest} with money {this.Session.Saves.GameSave?.cities[0].money}");
        var button = gameObject.AddComponent<PasswordSignInButton>();
        button.emailFieldText = panel.emailField;
        button.passwordFieldText = panel.passwordField;
        button.errorMessageText = panel.warningSignInText;
        panel.emailField!.text = PreviewEmail;
        panel.passwordField!.text = PreviewPassword;
        button.OnClick();
        while (!this.Session.Accounts.IsAccountLinked(AuthProvider.Password)) yield return null;
        bool reloaded = false;
        this.Session.Saves.ReloadGameSave(() => reloaded = true);
        while (!reloaded) yield return null;
        panel.Init();
        Log.Info($"[Preview] signed in as {this.Session.Accounts.User?.UserId} with money {this.Session.Saves.GameSave?.cities[0].money}");
    }

    /// <summary>Account records the preview needs before the services read them.</summary>
    void Seed()
    {
        if (state is not (State.Google or State.Both or State.Switch)) return;
        var dataDir = AppPaths.UserDataDir;
        var store = new AccountStore(AppPaths.ServiceDataDirOverride ?? dataDir, SystemClock.Instance);
        if (state == State.Switch)
        {
            // Another player already has the e-mail the preview types.
            store.EnsureAccount("PreviewOwnerOfTheEmail000000");
            store.LinkPassword("PreviewOwnerOfTheEmail000000", PreviewEmail, PreviewPassword);
            return;
        }
        var device = new DeviceAnonymousAuth(Path.Combine(dataDir, OnlineServices.DeviceUserFileName));
        var uid = device.SignInAnonymouslyAsync().GetAwaiter().GetResult().UserId;
        store.EnsureAccount(uid);
        store.LinkIdentity(uid, new AccountStore.Identity(this.Session.Online.SignInSettings.providerId, this.Session.Online.SignInSettings.issuer, "preview-player", "racer@gmail.example"));
    }
}
