/*
 * Checks what the player is told when the saves found at start-up are damaged or belong to other
 * players, and how the banner's button leads on to the saves page. Each test prepares the store
 * first, either as files on disk or through the fixture, then loads, lets SaveRepairBanner run for
 * two frames and compares its text. OnlineFixture holds the session, clock and store that these
 * steps share. The damage has to be in place before Load, and the page's rows are read only after
 * WaitFor has seen them, because the list is not there at once.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using Glintwhistle.TestSupport;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>A device that lost its guest id while it holds the saves of several players offers them, never starting afresh silently.</summary>
public sealed class OtherPlayersOnDeviceTests : IDisposable
{
    /// <summary>
    /// The new Guid gives each test run a folder of its own, so saves left by another run can't be
    /// counted as players here.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-others-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until the test has written its files, because the fixture is built on a folder that
    /// must already hold them.
    /// </summary>
    OnlineFixture? fx;

    public void Dispose()
    {
        // The fixture works inside the folder, so it is disposed before the folder is deleted.
        fx?.Dispose();
        // A folder that was never created ends here too: DirectoryNotFoundException is an
        // IOException, so a test that failed early still reports its own failure.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_saves_of_the_other_players_are_named_on_one_line_and_listed_on_the_saves_page_to_continue()
    {
        Directory.CreateDirectory(dir);
        var catalogue = OnlineFixture.Catalogue(2, 0);
        var store = new JsonObject { ["saves"] = new JsonObject() };
        foreach (var (id, money) in new[] { ("PlayerAaaaaaaaaaaaaaaaaaaaaaa", 700.0), ("PlayerBbbbbbbbbbbbbbbbbbbbbbb", 90000.0) })
        {
            var save = Saves.NewGameSave(catalogue, OnlineFixture.StartUtc);
            save.cities[0].money = money;
            save.saveTime = 1_777_000_000;
            // The store maps a player id to that player's whole save, so two entries stand for two
            // players.
            store["saves"]![id] = JsonNode.Parse(JsonFields.ToJson(save));
        }
        File.WriteAllText(Path.Combine(dir, Glintwhistle.Game.Online.OnlineServices.DatabaseFileName), store.ToJsonString());
        File.WriteAllText(Path.Combine(dir, Glintwhistle.Game.Online.OnlineServices.DeviceUserFileName), "not/an/id"); // damaged

        fx = new OnlineFixture(catalogue, dir);
        Assert.True(fx.Load());
        Assert.Equal(0, fx.Session.Saves.GameSave!.cities[0].money); // a new player, for now
        var banner = SaveRepairBanner.Create();
        fx.EnterCity("City0", 0);
        new GameObject("Settings").AddComponent<SettingsUIController>();
        fx.Host.RunFrames(2);
        // The "2" is the number of saves written to the store above.
        Assert.Equal(GameSession.Current.Words.Format("save_other_players", "2"), banner.Shown);

        banner.SavesButton!.onClick.Invoke();
        var page = SettingsUIController.instance!.SavesAndNumbers!;
        Assert.True(fx.WaitFor(() => page.BackupButtons.Count >= 2), "the other players' saves are listed");
        var rows = page.BackupButtons.Select(b => UiKit.Face(b).GetComponentInChildren<Text>()!.text).ToList();
        // The row is found by its money, so the test does not depend on the order in which the two
        // players are listed.
        int richer = rows.FindIndex(r => r.Contains(MoneyText.Format(90000)));
        Assert.True(richer >= 0, string.Join(" | ", rows));
        // Formatting the label with nothing in its placeholder leaves only the fixed words, and
        // TrimEnd drops the space before the gap, so the start of the row can be compared.
        Assert.StartsWith(GameSession.Current.Words.Format("export_other_player_row", "").TrimEnd(), rows[richer]);
        // Pressing a row does not finish the change; the replacement is confirmed by the next
        // call, and only then is the other save waited for.
        page.BackupButtons[richer].onClick.Invoke();
        page.ConfirmReplace();
        Assert.True(fx.WaitFor(() => fx.Session.Saves.GameSave!.cities[0].money == 90000), "the chosen player's save is played");
    }
}

/// <summary>After the load repairs a damaged save the player is told once, and the saves page lists the kept copies to go back to.</summary>
public sealed class SaveRepairBannerTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 0));
    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_repair_from_a_copy_names_the_copy_and_the_button_opens_the_saves_page_with_the_copies_listed()
    {
        var good = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(2, 0));
        good.cities[0].money = 5000;
        good.cities[1].isEnabled = true;
        good.cities[1].money = 20;
        fx.Write(fx.SavePath, JsonFields.ToJson(good));
        fx.Flush();
        var copyTime = fx.Clock.UtcNow;
        // Three minutes between the two writes keep the time of the sound copy apart from the time
        // of the damaged save, so the banner's text shows which one was used.
        fx.Clock.Advance(TimeSpan.FromMinutes(3));
        var damaged = JsonNode.Parse(JsonFields.ToJson(good))!;
        // The text stays valid JSON; only a required value is gone, so the repair is reached
        // through the content and not through a parsing error.
        damaged["cities"]![0]!.AsObject().Remove("money");
        fx.Write(fx.SavePath, damaged.ToJsonString());
        fx.Flush();

        Assert.True(fx.Load());
        Assert.Equal(5000, fx.Session.Saves.GameSave!.cities[0].money);
        var banner = SaveRepairBanner.Create();
        fx.EnterCity("City0", 0);
        new GameObject("Settings").AddComponent<SettingsUIController>();
        fx.Host.RunFrames(2);
        // The banner gives the time alone for a copy of the same local day and adds the date
        // otherwise: a copy from 23:58 read at 00:01 needs "g". Working it out here keeps the test
        // right around midnight and in any time zone.
        string when = copyTime.ToLocalTime().ToString(copyTime.ToLocalTime().Date == fx.Session.Clock.Now.Date ? "t" : "g", CultureInfo.CurrentCulture);
        Assert.Equal(fx.Session.Words.Format("save_repaired_from_copy", when), banner.Shown);
        Assert.Contains(when, banner.Shown);
        Assert.True(banner.SavesButton!.gameObject.activeInHierarchy);

        banner.SavesButton.onClick.Invoke();
        var page = SettingsUIController.instance!.SavesAndNumbers!;
        Assert.True(page.IsShown);
        Assert.True(fx.WaitFor(() => page.BackupButtons.Count > 0), "the kept copies are listed");
        // Each row: when, the money of the cities played, the gold, how many cities were played. The
        // copy the save was taken from is among them; the writes after the load may have made a newer one.
        var rows = page.BackupButtons.Select(b => UiKit.Face(b).GetComponentInChildren<Text>()!.text).ToList();
        // 5020 is 5000 from the first city plus 20 from the second, and "2" counts both because
        // the second was enabled. Rows use the "g" form even for a copy made today, unlike the
        // banner.
        Assert.Contains(fx.Session.Words.Format("export_backup_row", copyTime.ToLocalTime().ToString("g", CultureInfo.CurrentCulture), MoneyText.Format(5020), "0", "2"), rows);
        fx.Host.RunFrames(1);
        Assert.Equal("", banner.Shown); // told once
        Assert.Null(fx.Session.Saves.SaveRepairNotice);
    }

    [Fact]
    public void A_repair_with_no_copy_says_so_once_and_a_sound_save_says_nothing()
    {
        var banner = SaveRepairBanner.Create();
        // The first save this store holds is damaged: no copy has it.
        var damaged = JsonNode.Parse(JsonFields.ToJson(fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(2, 0))))!;
        // Text where a number belongs is the second kind of damage, next to the missing value in
        // the other test.
        damaged["gold"] = "lots";
        fx.Write(fx.SavePath, damaged.ToJsonString());
        Assert.True(fx.Load());
        fx.Host.RunFrames(2);
        Assert.Equal(Multilanguage.GetWord("save_repaired"), banner.Shown);
        Assert.False(banner.SavesButton!.gameObject.activeInHierarchy); // no settings here to open
        banner.Dismiss();
        fx.Host.RunFrames(1);
        Assert.Equal("", banner.Shown);

        // The second load reads what the first one repaired, so silence here shows that the
        // repaired state was kept.
        Assert.True(fx.Load()); // now sound: nothing to tell
        fx.Host.RunFrames(2);
        Assert.Equal("", banner.Shown);
    }
}
