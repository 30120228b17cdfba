using System.Collections;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Sandbox;

/// <summary>
/// The account panel over the map in each account state, on the embedded services of the data
/// folder (start each preview with a fresh --data-dir). E-mail states are reached through the
/// panel itself; a Google identity cannot be signed in without an issuer, so the Google states
/// seed it into the account records before the services start.
/// </summary>
public sealed class AccountPanelPreview : Behaviour
{
    public enum State { Guest, Email, Google, Both, EmailError, Switch }

    const string PreviewEmail = "racer@example.com";
    const string PreviewPassword = "pit stop 2026";

    public State state;

    public static void Build(State state)
    {
        WorldMapList.Build();
        new GameObject("Account Preview").AddComponent(new AccountPanelPreview { state = state });
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        if (!FirebaseManager.IsInitialised)
        {
            Seed();
            FirebaseManager.InitEmbedded(AppPaths.UserDataDir, SystemClock.Instance);
            var framework = new GameObject("Framework");
            DontDestroyOnLoad(framework);
            framework.AddComponent<FirebaseAuthController>().Init("", authAnonymously: true);
        }
        while (FirebaseAuthController.user == null || !FirebaseController.HasConnection()) yield return null;
        var load = FirebaseController.Load();
        while (!load.IsCompleted) yield return null;
        var panel = SignInPanelBehavior.Ensure();
        panel.Show();
        if (state is State.Email or State.Both or State.EmailError or State.Switch)
        {
            panel.ShowEmailPopup();
            panel.emailField!.text = PreviewEmail;
            panel.passwordField!.text = state == State.EmailError ? "short" : PreviewPassword;
            if (state == State.EmailError) yield return new WaitForSeconds(0.6f);
            panel.SignInEmail();
        }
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
        var device = new DeviceAnonymousAuth(Path.Combine(dataDir, FirebaseManager.DeviceUserFileName));
        var uid = device.SignInAnonymouslyAsync().GetAwaiter().GetResult().UserId;
        store.EnsureAccount(uid);
        store.LinkIdentity(uid, new AccountStore.Identity(FirebaseManager.SignInSettings.providerId, FirebaseManager.SignInSettings.issuer, "preview-player", "racer@gmail.example"));
    }
}
