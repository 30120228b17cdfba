/*
 * Buys gold and checks receipts against a test server that holds a random signing key. BuyAsync
 * gets a receipt for a player and CheckAsync asks for a verdict on it; the tests change the
 * receipt, the asker or the server between the two calls. The last test runs the game itself
 * against the server and watches the gold in its save.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Server.Tests.Support;
using Glintwhistle.Services.Purchases;
using Glintwhistle.TestSupport;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>
/// The server's test store and receipt check on loopback: receipts signed with the key from the
/// server's settings, checked for their signature, their buyer and their product, and the game
/// granting gold only for receipts the server vouches for.
/// </summary>
public sealed class StoreTests : IAsyncLifetime
{
    readonly string serverDir = TempDir.Make("store-server");
    readonly string gameDir = TempDir.Make("store-game");
    readonly string keylessDir = TempDir.Make("store-keyless");
    readonly string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    TestServer server = null!;

    /// <summary>
    /// xUnit awaits this before each test, so the server field is set by the time a test body runs.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(serverDir, adjust: s => s.TestStoreKey = key);

    public async Task DisposeAsync()
    {
        // The server is stopped before the directory it works in is removed.
        await server.DisposeAsync();
        TempDir.Remove(serverDir);
        TempDir.Remove(gameDir);
        TempDir.Remove(keylessDir);
    }

    const string Pack300 = GoldProducts.Prefix + "300_gold";

    async Task<JsonObject> BuyAsync(TestServer.Player who, string product = Pack300)
    {
        var (status, body) = await server.PostAsync("/v1/store/test-purchase", new JsonObject { ["productId"] = product }, who.AccessToken);
        Assert.True(status == 200, body.ToJsonString());
        // The clone has no parent, so a test can change it without touching the response.
        return body["receipt"]!.DeepClone().AsObject();
    }

    async Task<JsonObject> CheckAsync(TestServer.Player who, JsonNode receipt)
    {
        // A JsonNode can have only one parent, so cloning lets a test check the same receipt more
        // than once. A refused receipt is still answered with 200 and valid false, so the status
        // check below holds for changed receipts too.
        var (status, body) = await server.PostAsync("/v1/store/receipts/check", new JsonObject { ["receipt"] = receipt.DeepClone() }, who.AccessToken);
        Assert.True(status == 200, body.ToJsonString());
        return body;
    }

    /// <summary>
    /// Each name picks a case of the switch in the test that uses it, except "another player's",
    /// which leaves the receipt as it is and changes who asks.
    /// </summary>
    public static TheoryData<string> Tamperings => new() { "product", "transaction", "paid at", "no signature", "another player's" };

    [Fact]
    public async Task A_receipt_of_the_test_store_is_good_for_its_pack_and_only_for_its_buyer()
    {
        var buyer = await server.DeviceSignInAsync();
        var receipt = await BuyAsync(buyer);
        Assert.Equal(buyer.UserId, (string?)receipt["userId"]);
        Assert.StartsWith("test-", (string?)receipt["transactionId"]);
        var verdict = await CheckAsync(buyer, receipt);
        Assert.Equal((true, 300), ((bool)verdict["valid"]!, (int)verdict["gold"]!));
        // The check records nothing: the same receipt is still good when the game asks again after a crash.
        Assert.True((bool)(await CheckAsync(buyer, receipt))["valid"]!);
    }

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task A_changed_or_borrowed_receipt_is_refused(string how)
    {
        var buyer = await server.DeviceSignInAsync();
        var asker = how == "another player's" ? await server.DeviceSignInAsync() : buyer;
        var receipt = await BuyAsync(buyer);
        switch (how)
        {
            case "product": receipt["productId"] = GoldProducts.Prefix + "5000_gold"; break;
            case "transaction": receipt["transactionId"] = "test-0000"; break;
            // The smallest step in the time must be enough to have the receipt refused.
            case "paid at": receipt["paidAt"] = (long)receipt["paidAt"]! + 1; break;
            case "no signature": receipt["signature"] = null; break;
        }
        var verdict = await CheckAsync(asker, receipt);
        Assert.False((bool)verdict["valid"]!);
        Assert.Null(verdict["gold"]);
    }

    [Fact]
    public async Task The_store_asks_for_a_player_and_a_product_of_the_catalogue()
    {
        var buyer = await server.DeviceSignInAsync();
        Assert.Equal(401, (await server.PostAsync("/v1/store/test-purchase", new JsonObject { ["productId"] = Pack300 })).Status);
        Assert.Equal(401, (await server.PostAsync("/v1/store/receipts/check", new JsonObject { ["receipt"] = new JsonObject() })).Status);
        Assert.Equal(400, (await server.PostAsync("/v1/store/test-purchase", new JsonObject { ["productId"] = "com.example.gems" }, buyer.AccessToken)).Status);
        // A receipt that is not an object is bad input and gets 400, unlike a well-formed one that
        // fails the check.
        Assert.Equal(400, (await server.PostAsync("/v1/store/receipts/check", new JsonObject { ["receipt"] = "not a receipt" }, buyer.AccessToken)).Status);
    }

    [Fact]
    public async Task A_server_without_a_key_sells_nothing_and_vouches_for_nothing()
    {
        var buyer = await server.DeviceSignInAsync();
        var receipt = await BuyAsync(buyer);
        // The receipt is bought while the server still has its key. The replacement goes into the
        // same field so that DisposeAsync stops it; its directory is another one, so a player
        // signs in anew.
        await server.DisposeAsync();
        server = await TestServer.StartAsync(keylessDir);
        var player = await server.DeviceSignInAsync();
        Assert.Equal(404, (await server.PostAsync("/v1/store/test-purchase", new JsonObject { ["productId"] = Pack300 }, player.AccessToken)).Status);
        Assert.False((bool)(await CheckAsync(player, receipt))["valid"]!);
    }

    [Fact]
    public void The_game_buys_through_the_servers_test_store_and_grants_only_what_the_server_vouches_for()
    {
        using (var game = new ServerOnlineFixture(server.Url, gameDir, server.Time.GetUtcNow().UtcDateTime))
        {
            // The save is loaded before purchases start, because the gold is granted into
            // GameSave.
            Assert.True(game.Run(game.Session.Saves.Load()));
            var purchases = GameSession.Of(game.Host.Loop).Purchases;
            purchases.ServerStore = game.Services.Store;
            purchases.Init();
            Assert.True(game.WaitFor(() => purchases.IsInitialised));
            var store = (TestStoreModule)purchases.Client!.module!;
            purchases.BuyProduct(ProductKeyType.Gold_2000);
            store.Showing!.Approve();
            // Waits for both ends of a purchase: the gold in the save, and no unconfirmed purchase
            // left in the store.
            Assert.True(game.WaitFor(() => game.Session.Saves.GameSave!.gold == 2000 && store.Unconfirmed.Count == 0), game.Logs.Lines.LastOrDefault().text);
            Assert.StartsWith("test-", Assert.Single(game.Session.Saves.GameSave!.grantedPurchases!));

            // A receipt made up on the device, as a changed client might: the server does not vouch for it.
            var forged = new StoreReceipt("test-forged", GoldProducts.Prefix + "5000_gold", game.Uid, 1, Convert.ToBase64String(new byte[32]));
            // Once in the ledger, the forged receipt is met when purchases are shut down and
            // initialised again.
            File.WriteAllText(TestStoreModule.LedgerPath, new JsonArray(forged.ToJson()).ToJsonString());
            purchases.Shutdown();
            purchases.ServerStore = game.Services.Store;
            game.Host.RunFrames(2);
            purchases.Init();
            // The refusal is waited for first; a check of the gold alone could pass before the
            // receipt had been looked at.
            Assert.True(game.WaitFor(() => game.Logs.Contains("refused the receipt of test-forged")));
            Assert.Equal(2000, game.Session.Saves.GameSave!.gold);
        }
    }
}
