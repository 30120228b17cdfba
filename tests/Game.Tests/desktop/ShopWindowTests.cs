using System.Numerics;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// The shop in a real window, played with the pointer: open it from the HUD, buy a gold pack
/// through the test store's confirmation, take the free gold, then open it from the money counter
/// and buy money with gold. What counts is the save the game stores.
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    // The window shows the 1920 x 1080 canvas at two thirds.
    const float Scale = Width / 1920f;
    // Where things are on the canvas: the HUD's shop button, the 300-gold pack, the test store's
    // BUY, the free gold's TAKE, the shop's close button, the money counter and, with the list
    // scrolled to the bottom, the first money offer.
    static readonly Vector2 ShopButton = new(520, 84), Pack300 = new(760, 791), StoreBuy = new(1150, 745), TakeFreeGold = new(1140, 471),
        CloseShop = new(1410, 120), MoneyCounter = new(1600, 59), FirstMoneyOffer = new(374, 933);

    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-shop-" + Guid.NewGuid().ToString("N"));

    public ShopWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }


    [Fact]
    public void The_shop_sells_a_gold_pack_through_the_test_store_gives_the_free_gold_and_sells_money_for_gold()
    {
        using var screen = new VirtualScreen(Width, Height);
        var data = Path.Combine(scratch, "data");
        var database = Path.Combine(data, "cloud_database.json");
        var lines = screen.Lines;

        // A first run makes the save; then the player has seen the tutorial and last took free gold long ago.
        var first = screen.StartGame("--scene", "NewYork", "--size", $"{Width}x{Height}", "--data-dir", data, "--frames", "300");
        Assert.True(first.WaitForExit(120_000), "the first run did not end\n" + screen.Dump());
        var root = JsonNode.Parse(File.ReadAllText(database))!;
        var save = root["saves"]!.AsObject().Single().Value!;
        var seen = save["tutorialStepsSeen"]!.AsArray();
        for (int i = 0; i < seen.Count; i++) seen[i] = true;
        save["lastFreeGoldTime"] = 0;
        save["cities"]![0]!["shouldShowWelcomeBack"] = false;
        double money = save["cities"]![0]!["money"]!.GetValue<double>();
        File.WriteAllText(database, root.ToJsonString());

        var status = Path.Combine(scratch, "status.json");
        var app = screen.StartGame("--scene", "NewYork", "--size", $"{Width}x{Height}", "--data-dir", data, "--status-file", status);
        JsonNode? Shop() => VirtualScreen.Status(status)?["shop"];
        int StoredGold() => VirtualScreen.StoredSave(database)["gold"]!.GetValue<int>();
        void Press(Vector2 at) => screen.Press(at * Scale);
        // A press may land while something still slides in: press again until the game shows it took.
        void PressUntil(Vector2 at, Func<bool> took, string what)
        {
            for (int attempt = 0; attempt < 5 && !took(); attempt++)
            {
                Press(at);
                VirtualScreen.WaitFor(took, 4);
            }
            Assert.True(took(), what + "\n" + screen.Dump());
        }
        bool ShopSettledAt(string section) => VirtualScreen.Status(status) is { } s && s["shop"] is { } shop
            && (string?)shop["at"] == section && !shop["scrolling"]!.GetValue<bool>() && s["dialogInPlace"]!.GetValue<bool>() && !s["testStore"]!.GetValue<bool>();

        Assert.True(VirtualScreen.StatusShows(status, s => s["city"] != null && s["hud"]!.GetValue<bool>(), 90), "the city did not start\n" + screen.Dump());

        PressUntil(ShopButton, () => ShopSettledAt("top"), "the HUD's shop button did not open the shop");
        PressUntil(Pack300, () => VirtualScreen.Status(status)?["testStore"]?.GetValue<bool>() == true, "the 300 gold pack did not ask the test store");
        PressUntil(StoreBuy, () => StoredGold() == 300, "confirming in the test store did not put the 300 gold in the save");

        Assert.True(VirtualScreen.WaitFor(() => ShopSettledAt("top"), 10), "the shop did not come back after the purchase\n" + screen.Dump());
        PressUntil(TakeFreeGold, () => StoredGold() == 305, "the free gold did not reach the save");

        PressUntil(CloseShop, () => Shop() == null, "the shop did not close");
        PressUntil(MoneyCounter, () => Shop() is { } shop && (string?)shop["at"] == "money", "the money counter did not open the shop at its money");
        Assert.True(VirtualScreen.WaitFor(() => ShopSettledAt("money"), 10), "the shop did not scroll to its money offers\n" + screen.Dump());
        PressUntil(FirstMoneyOffer, () =>
        {
            var stored = VirtualScreen.StoredSave(database);
            return stored["gold"]!.GetValue<int>() == 295 && stored["cities"]![0]!["money"]!.GetValue<double>() > money;
        }, "the money offer did not sell: the save does not hold the money bought for 10 gold");

        Assert.False(app.HasExited, "the game stopped\n" + screen.Dump());
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
