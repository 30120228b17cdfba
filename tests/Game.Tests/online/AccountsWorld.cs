using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Online;

/// <summary>
/// Players on one machine: a service folder (the database and the accounts) shared by every
/// device, a loopback OpenID Connect issuer standing for Google, and one running device at a time,
/// each with its data folder (a reinstall is a new one). The sign-in panel opens over a map that
/// records its rebuilds.
/// </summary>
public sealed class AccountsWorld : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "gw-accounts-" + Guid.NewGuid().ToString("N"));
    readonly ScriptedBrowser browser = new();
    int devices;

    public LoopbackOidcIssuer Issuer { get; } = new(() => OnlineFixture.StartUtc);
    public string ServiceDir => Path.Combine(root, "service");
    public OnlineFixture? Game { get; private set; }
    public RecordingMap Map { get; } = new();
    public SignInPanelBehavior Panel { get; private set; } = null!;

    public OnlineFixture Fx => Game!;
    public string Uid => Fx.Uid;
    /// <summary>The accounts of the game running now.</summary>
    public AccountSession Accounts => Fx.Session.Accounts;

    /// <summary>The map's side of the panel: counts its rebuilds.</summary>
    public sealed class RecordingMap : ISignInPanelHost
    {
        public int Rebuilds, Hidden, Shown;
        public void HideCitiesUI() => Hidden++;
        public void ShowCitiesUI() => Shown++;
        public void EnableBlocker() { }
        public void DisableBlocker() { }
        public void RebuildMap() => Rebuilds++;
    }

    public SignInSettings Settings => new() { providerId = "google.com", issuer = Issuer.Issuer, clientId = LoopbackOidcIssuer.ClientId };

    /// <summary>Starts a device: a new data folder, or <paramref name="dataDir"/> to start that device again. The running one is shut down first.</summary>
    public OnlineFixture Start(string? dataDir = null)
    {
        Game?.Dispose();
        var dir = dataDir ?? Path.Combine(root, "device" + ++devices);
        Game = new OnlineFixture(OnlineFixture.Catalogue(2, 0), dir, new OnlineFixture.AccountsSetUp(ServiceDir, Settings, browser));
        Assert.True(Game.Load());
        SignInPanelBehavior.ShowPanel(Map);
        Panel = SignInPanelBehavior.instance!;
        Game.Host.RunFrames(2);
        return Game;
    }

    public double Money
    {
        get => Fx.Session.Saves.GameSave!.cities[0].money;
        set => Fx.Session.Saves.GameSave!.cities[0].money = value;
    }

    /// <summary>Waits for the service and the frame after it.</summary>
    public void Settle(Func<bool> until) => Assert.True(Fx.WaitFor(until), "the sign-in did not finish");

    public void Settle() { Fx.Host.RunFrames(3); }

    public void LinkEmail(string email, string password)
    {
        Panel.ShowEmailPopup();
        Panel.emailField!.text = email;
        Panel.passwordField!.text = password;
        Panel.SignInEmail();
    }

    public void SaveAndFlush()
    {
        Fx.Session.Saves.SaveGame();
        Fx.Flush();
    }

    public void Dispose()
    {
        Game?.Dispose();
        Issuer.Dispose();
        browser.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
