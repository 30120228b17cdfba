using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Purchases;

namespace Glintwhistle.Game.Tests.Online;

/// <summary>
/// The log a player sends us, made through an e-mail sign-in and a purchase on the real services,
/// holds none of their e-mail, password or tokens: the refresh token each device keeps (sealed on
/// its disk) and the key the device seals it with are looked for in it as well.
/// </summary>
public sealed class LogSecretsTests
{
    const string Email = "log.racer@example.com";
    const string Password = "grid walk 2027";

    [Fact]
    public void A_log_made_through_sign_in_and_a_purchase_holds_no_email_password_or_token()
    {
        using var world = new AccountsWorld();
        var logDir = Path.Combine(Path.GetTempPath(), "gw-log-secrets-" + Guid.NewGuid().ToString("N"));
        var file = new RollingLogFile(logDir, ["Glintwhistle Motors test"]) { MinimumLevel = LogLevel.Debug };
        Log.AddSink(file);
        try
        {
            world.Start();
            world.LinkEmail(Email, Password);
            world.Settle(() => PlayerPrefs.GetInt(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);
            var secrets = new HashSet<string> { Email, Password };
            void KeepTokens()
            {
                secrets.Add(new DeviceSession(world.Fx.Dir).Read(_ => { })!.RefreshToken);
                var key = Path.Combine(world.Fx.Dir, DeviceSession.KeyFileName);
                if (File.Exists(key)) secrets.Add(File.ReadAllText(key).Trim());
            }
            KeepTokens();
            // a second device signs in to the same account with the e-mail
            world.Start();
            world.LinkEmail(Email, Password);
            world.Settle(() => world.Panel.IsOverridePanelOpen);
            world.Panel.OveridePanelLoadButton();
            world.Settle(() => world.Map.Rebuilds == 1);
            KeepTokens();

            var purchases = GameSession.Of(world.Fx.Host.Loop).Purchases;
            purchases.Init(null);
            world.Fx.Host.RunFrames(2);
            int gold = world.Fx.Session.Saves.GameSave!.gold;
            purchases.BuyProduct(ProductKeyType.Gold_300);
            ((TestStoreModule)purchases.Client!.module!).Showing!.Approve();
            world.Settle(() => world.Fx.Session.Saves.GameSave!.gold == gold + 300);
            world.SaveAndFlush();
            purchases.Shutdown();

            Log.RemoveSink(file);
            file.Dispose();
            var log = string.Join("\n", Directory.GetFiles(logDir).Select(File.ReadAllText));
            Assert.Contains("[Accounts]", log); // the sign-in was logged at all
            Assert.Contains("granted 300 gold", log); // and the purchase

            Assert.True(secrets.Count >= 4, "each device should have kept a token to look for");
            foreach (var secret in secrets)
                Assert.False(log.Contains(secret, StringComparison.Ordinal), $"the log holds '{secret}'");
        }
        finally
        {
            Log.RemoveSink(file);
            file.Dispose();
            try { Directory.Delete(logDir, true); } catch (IOException) { }
        }
    }
}
