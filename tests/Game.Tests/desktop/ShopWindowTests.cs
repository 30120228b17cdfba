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

        int mark = lines.Count; // what the first run printed is not this run's
        var app = screen.StartGame("--scene", "NewYork", "--size", $"{Width}x{Height}", "--data-dir", data);
        bool Saw(string text) => lines.Skip(mark).Any(l => l.Contains(text, StringComparison.Ordinal));
        void Press(Vector2 at) => screen.Press(at * Scale);
        void PressUntil(Vector2 at, string text, string what)
        {
            for (int attempt = 0; attempt < 5 && !Saw(text); attempt++)
            {
                Press(at);
                VirtualScreen.WaitFor(() => Saw(text), 4);
            }
            Assert.True(Saw(text), what + "\n" + screen.Dump());
        }

        Assert.True(VirtualScreen.WaitFor(() => Saw("Updating cached values at: city_pavement"), 90), "the city did not start\n" + screen.Dump());
        Thread.Sleep(4000); // the HUD slides in once the city is on screen

        PressUntil(ShopButton, "[Shop] open at the top", "the HUD's shop button did not open the shop");
        Thread.Sleep(800);
        PressUntil(Pack300, "[Test Store]: asking to confirm", "the 300 gold pack did not ask the test store");
        Thread.Sleep(400);
        PressUntil(StoreBuy, "granted 300 gold", "confirming in the test store granted nothing");
        Assert.True(VirtualScreen.WaitFor(() => VirtualScreen.StoredSave(database)["gold"]!.GetValue<int>() == 300, 10), "the save does not hold the 300 gold");

        Thread.Sleep(1500); // the gold flies in and the shop refreshes
        PressUntil(TakeFreeGold, "took 5 free gold", "the free gold could not be taken");
        Assert.True(VirtualScreen.WaitFor(() => VirtualScreen.StoredSave(database)["gold"]!.GetValue<int>() == 305, 10), "the save does not hold the free gold");

        Press(CloseShop);
        Thread.Sleep(1500);
        PressUntil(MoneyCounter, "[Shop] open at the money offers", "the money counter did not open the shop at its money");
        Thread.Sleep(2000); // it scrolls down by itself
        PressUntil(FirstMoneyOffer, "money for 10 gold; gold now 295", "the money offer did not sell");
        Assert.True(VirtualScreen.WaitFor(() =>
        {
            var stored = VirtualScreen.StoredSave(database);
            return stored["gold"]!.GetValue<int>() == 295 && stored["cities"]![0]!["money"]!.GetValue<double>() > money;
        }, 10), "the save does not hold the money bought\n" + screen.Dump());

        Assert.False(app.HasExited, "the game stopped\n" + screen.Dump());
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
