/*
 * Checks the --status-file option by running a fixture city and reading back the JSON it writes.
 * AddTo is given a list for deferred work, which the test runs itself after parsing. From then on
 * the file follows the running city, so frames have to pass between a change and the read that
 * expects it.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Scenes;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Scenes;

public sealed class StatusFileTests
{
    [Fact]
    public void The_status_file_follows_the_city_its_money_levels_and_dialogs()
    {
        using var city = new CityFixture(pedestals: 2);
        var path = Path.Combine(Path.GetTempPath(), "gw-status-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var later = new List<Action>();
            var table = new OptionTable();
            // The loop is passed as a function, so it is looked up only when asked for.
            StatusFile.AddTo(table, "Pictures and measurements", later, () => city.Host.Loop);
            var rest = new List<string>();
            table.Parse(["--status-file", path, "--frames", "3"], rest);
            Assert.Equal(["--frames", "3"], rest);
            later.ForEach(a => a());
            city.Money = 1234.5;
            city.Run(0.5);
            var status = JsonNode.Parse(File.ReadAllText(path))!;
            Assert.Equal("NewYork", (string?)status["scene"]);
            Assert.Equal(1234.5, status["money"]!.GetValue<double>());
            Assert.Equal(1, status["pedestalLevels"]![0]!.GetValue<int>());
            Assert.Null(status["dialog"]);

            // Six levels on top of the starting 1 give the 7 expected below.
            city.Pedestal(0).LevelUp(6, free: true);
            Glintwhistle.Game.Ui.ManagersShopUIBehavior.ShowPanel();
            // The panel is not in place at once, so the file is polled for up to 5 seconds. The
            // level and the dialog's name are then checked in a fresh read.
            Assert.True(city.RunUntil(() => JsonNode.Parse(File.ReadAllText(path))!["dialogInPlace"]!.GetValue<bool>(), 5), File.ReadAllText(path));
            status = JsonNode.Parse(File.ReadAllText(path))!;
            Assert.Equal(7, status["pedestalLevels"]![0]!.GetValue<int>());
            Assert.Equal("ManagersShopUIBehavior", (string?)status["dialog"]);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_status_file_option_without_a_file_is_refused()
    {
        var table = new OptionTable();
        // The loop function throws another exception type, and Assert.Throws wants exactly
        // ArgumentException, so the test also fails if parsing asks for the loop before refusing.
        StatusFile.AddTo(table, "Pictures and measurements", [], () => throw new InvalidOperationException());
        var error = Assert.Throws<ArgumentException>(() => table.Parse(["--status-file"]));
        Assert.Contains("--status-file", error.Message);
    }
}
