using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// The first city in a real window, played with the keyboard alone through key events sent to the
/// X server: sell, open the upgrade sheet and buy a level, switch to the service area and back,
/// open and close the list of shortcuts and the quit question, save. What the keys did is read
/// from the program's "[Keys]" lines and, once it has stopped, from the save it wrote.
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }


    [Fact]
    public void The_first_city_plays_with_the_keyboard_alone()
    {
        using var screen = new VirtualScreen(Width, Height);
        var lines = screen.Lines;
        var data = Path.Combine(scratch, "data");
        var database = Path.Combine(data, "cloud_database.json");

        // A first short visit makes the save; the player has seen the tutorial and has money to spend.
        var first = screen.StartGame("--size", $"{Width}x{Height}", "--data-dir", data, "--scene", "NewYork", "--frames", "300");
        Assert.True(first.WaitForExit(120_000), "the first visit did not end");
        Assert.True(first.ExitCode == 0, screen.Dump());
        var root = JsonNode.Parse(File.ReadAllText(database))!;
        var save = root["saves"]!.AsObject().Single().Value!;
        // Every step of the tutorial, the manager's among them, which money over a thousand would bring up.
        save["tutorialStepsSeen"] = new JsonArray(Enumerable.Range(0, 6).Select(_ => (JsonNode?)JsonValue.Create(true)).ToArray());
        save["cities"]![0]!["shouldShowWelcomeBack"] = false;
        save["cities"]![0]!["money"] = 100_000.0;
        File.WriteAllText(database, root.ToJsonString());

        var status = Path.Combine(scratch, "status.json");
        var app = screen.StartGame("--size", $"{Width}x{Height}", "--data-dir", data, "--scene", "NewYork", "--status-file", status);
        try
        {
            screen.XDoTool("mousemove", "640", "600");
            bool Shows(Func<JsonNode, bool> condition, double seconds = 10) => VirtualScreen.StatusShows(status, condition, seconds);
            string Now() => "status: " + (VirtualScreen.Status(status)?.ToJsonString() ?? "none") + "\n" + screen.Dump();
            bool DialogInPlace(JsonNode s, string dialog) => (string?)s["dialog"] == dialog && s["dialogInPlace"]!.GetValue<bool>();
            bool NoDialog(JsonNode s) => s["dialog"] == null && s["hud"]!.GetValue<bool>();

            // Until the city's interface is in, the keys do nothing; a press before that is tried again.
            Assert.True(Shows(s => s["city"] != null && s["hud"]!.GetValue<bool>(), 60), "the city did not open\n" + Now());
            for (int press = 0; press < 10 && !Shows(s => s["upgradeSheet"]!.GetValue<bool>(), press == 0 ? 0 : 1.5); press++) screen.Key("u");
            Assert.True(Shows(s => s["upgradeSheet"]!.GetValue<bool>()), "U opens the upgrade sheet\n" + Now());
            screen.Key("u");
            Assert.True(Shows(s => s["pedestalLevels"]![0]!.GetValue<int>() == 2), "U buys a level\n" + Now());
            screen.Key("Escape");
            Assert.True(Shows(s => !s["upgradeSheet"]!.GetValue<bool>()), "Escape closes the upgrade sheet\n" + Now());

            // Customers arrive on their own and walk to the pedestal; without a manager each sale waits
            // for the key, so Space is pressed until the city's money rises.
            double before = VirtualScreen.Status(status)!["money"]!.GetValue<double>();
            bool Sold(JsonNode s) => s["money"]!.GetValue<double>() > before;
            for (int press = 0; press < 120 && !Shows(Sold, 0); press++)
            {
                screen.Key("space");
                Shows(Sold, 1);
            }
            Assert.True(Shows(Sold, 0), "Space sold to a customer\n" + Now());
            // Ctrl+S writes the save at once: the sale is on the disk.
            screen.Key("ctrl+s");
            Assert.True(VirtualScreen.WaitFor(() => VirtualScreen.StoredSave(database)["cities"]![0]!["earnedOverall"]!.GetValue<double>() > 0, 10), "Ctrl+S wrote the sale to the save\n" + Now());

            screen.Key("Tab");
            Assert.True(Shows(s => (string?)s["area"] == "service"), "Tab goes to the service area\n" + Now());
            screen.Key("Tab");
            Assert.True(Shows(s => (string?)s["area"] == "showroom"), "Tab comes back to the showroom\n" + Now());

            screen.Key("F1");
            Assert.True(Shows(s => DialogInPlace(s, "KeyboardHelpUIController")), "F1 opens the help\n" + Now());
            screen.Key("Escape");
            Assert.True(Shows(NoDialog), "Escape closes the help\n" + Now());
            screen.Key("Escape");
            Assert.True(Shows(s => DialogInPlace(s, "QuitUIController")), "Escape with nothing open asks to leave the city\n" + Now());
            screen.Key("Escape");
            Assert.True(Shows(NoDialog), "Escape closes the quit dialog\n" + Now());
            Assert.False(app.HasExited, "Escape never quits the program\n" + screen.Dump());
        }
        finally
        {
            // A polite stop, as the desktop's close does: the final save is written on the way out.
            if (!app.HasExited) Assert.True(Process.Start("kill", ["-TERM", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit(10_000), "kill did not return");
            Assert.True(app.WaitForExit(30_000), "the program stopped");
        }

        var city = VirtualScreen.StoredSave(database)["cities"]![0]!;
        Assert.Equal(2, city["pedestals"]![0]!["level"]!.GetValue<int>());
        Assert.True(city["money"]!.GetValue<double>() < 100_000 + city["earnedOverall"]!.GetValue<double>(), "the level was paid for");
    }
}
