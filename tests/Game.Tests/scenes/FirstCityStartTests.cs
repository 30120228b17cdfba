/*
 * Covers entering a city directly, without the map, and the command-line options that shape such a
 * start. CityDevelopmentAids.Take fills a LaunchChoices and hands back the arguments it does not
 * own. Both tests that open a city put their choices into the session before it loads. The class
 * belongs to RealStartUpCollection, so xUnit does not run it in parallel with other classes of
 * that collection.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Scenes;

/// <summary>A city asked for by name, headless: the start-up signs in, loads the save, opens the city and runs it busy.</summary>
[Collection(RealStartUpCollection.Name)]
public sealed class FirstCityStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name and none
    /// finds a save left by another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-start-" + Guid.NewGuid().ToString("N"));

    public FirstCityStartTests()
    {
    }

    public void Dispose()
    {
        // The option tests never create the folder, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException; a file still held open can end here
        // too. Neither should fail a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_city_opens_after_the_save_loads_and_runs_ten_seconds_unlocked_without_errors()
    {
        using var host = new HeadlessHost(dataDir: dir);
        using var log = new MemoryLogSink();
        GameSession.Of(host.Loop).Launch.UnlockAll = true;
        GameScenes.Register(host.Scenes);
        GameScenes.Open(host.Scenes, GameScenes.FirstCity);
        // Opening only begins the start-up: no city may exist until the sign-in and the save are
        // through.
        Assert.Null(LevelController.instance);

        // Sign-in and the save load are tasks of the embedded services: give them real time.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Each pass steps one frame so that finished tasks can be taken up, then sleeps to give
        // their threads a turn. On a timeout the loop simply ends and the null check below fails
        // the test.
        while (LevelController.instance == null && DateTime.UtcNow < deadline)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        var level = LevelController.instance;
        Assert.NotNull(level);
        Assert.Equal("NewYork", GameController.instance!.city);
        host.RunSeconds(10);

        // The sink was in place before the scene opened, so errors from the start-up count as well
        // as those from the ten seconds of play.
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
        Assert.Equal(level!.pedestals.Length, level.OpenPedestals);
        Assert.All(level.pedestals, p => Assert.True(p.ManagerEnabled));
        Assert.True(level.CustomersSpawned > 5 && level.RepairCarsSent > 5, $"{level.CustomersSpawned} customers, {level.RepairCarsSent} cars");
        var camera = Camera.main;
        Assert.NotNull(camera);
        Assert.True(camera!.orthographic);
    }

    /// <summary>
    /// The rows cover both spellings, a value as the next argument and one after an equals sign.
    /// Arguments that are not city options must come back in their order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--view", "service", "--frames", "3" }, true, new[] { "--frames", "3" })]
    [InlineData(new[] { "--unlock-all", "--view=showroom" }, false, new string[0])]
    public void The_city_options_come_off_the_command_line(string[] args, bool service, string[] rest)
    {
        var choices = new LaunchChoices();
        Assert.Equal(rest, CityDevelopmentAids.Take(args, choices));
        Assert.Equal(service, choices.StartOnService);
        Assert.Equal(args.Contains("--unlock-all"), choices.UnlockAll);
    }

    [Fact]
    public void A_view_that_does_not_exist_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => CityDevelopmentAids.Take(new[] { "--view", "roof" }, new LaunchChoices()));
        Assert.Contains("roof", e.Message);
    }

    [Theory]
    [InlineData("--money", "-5")]
    [InlineData("--money", "lots")]
    [InlineData("--open-dialog", "vault")]
    public void A_starting_amount_or_dialog_that_does_not_exist_is_refused_by_name(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => CityDevelopmentAids.Take(new[] { option, value }, new LaunchChoices()));
        Assert.Contains(value, e.Message);
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("managers")]
    [InlineData("manager")]
    public void The_dialog_asked_for_opens_once_the_city_runs_with_the_money_asked_for(string dialog)
    {
        var choices = new LaunchChoices();
        Assert.Equal(new[] { "--frames", "3" }, CityDevelopmentAids.Take(new[] { "--money", "250", "--open-dialog", dialog, "--frames", "3" }, choices));
        using var city = new Glintwhistle.TestSupport.CityFixture(beforeLoad: f => f.Session.Provide(choices));
        city.Host.RunSeconds(3);
        // The amount must still be exact after three seconds, so nothing may be earned or spent
        // while the dialog is opening.
        Assert.Equal(250, GameController.instance!.Context.Wallet.Money);
        // buy opens the pedestal dialog alone, managers the shop alone, and manager the shop with
        // a single manager's dialog as well, so the last two checks differ for that name only.
        Assert.Equal(dialog == "buy", BuyPedestalUIController.instance!.IsOpen);
        Assert.Equal(dialog != "buy", ManagersShopUIBehavior.instance!.IsOpen);
        Assert.Equal(dialog == "manager", ManagerUIController.instance!.IsOpen);
    }
}
