using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services.Database;
using Glintwhistle.TestSupport;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// What a player's machine does to a data folder — wiped, damaged or hand-edited files, a full
/// disk, a second copy of the game, a quit — put to the real start-up with small fixture files:
/// the save the player sees and every good copy on disk must survive.
/// </summary>
public sealed class SaveSurvivalTests : IDisposable
{
    const string Uid = "PlayerOneDevice0000000000001";
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-survive-" + Guid.NewGuid().ToString("N"));
    OnlineFixture? fx;

    public SaveSurvivalTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        fx?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string DbFile => Path.Combine(dir, OnlineServices.DatabaseFileName);
    string IdFile => Path.Combine(dir, OnlineServices.DeviceUserFileName);

    static CitiesDatabase Catalogue => OnlineFixture.Catalogue(3, 2);

    /// <summary>A save with progress worth keeping.</summary>
    static GameSave Progress()
    {
        var save = Saves.NewGameSave(Catalogue, OnlineFixture.StartUtc);
        save.gold = 17;
        save.cities[0].money = 1234.5;
        save.cities[0].pedestalsEnabled = 3;
        save.cities[1].isEnabled = true;
        return save;
    }

    static JsonObject Store(string uid, GameSave save) => new()
    {
        ["saves"] = new JsonObject { [uid] = JsonNode.Parse(JsonFields.ToJson(save)) },
        ["users"] = new JsonObject { [uid] = new JsonObject { ["name"] = "Ada" } },
    };

    OnlineFixture Start()
    {
        fx = new OnlineFixture(Catalogue, dir);
        return fx;
    }

    static void AssertProgress(GameSave? save)
    {
        Assert.NotNull(save);
        Assert.Equal((17, 1234.5, 3, true), (save!.gold, save.cities[0].money, save.cities[0].pedestalsEnabled, save.cities[1].isEnabled));
    }

    /// <summary>The files the data folder holds a save of <see cref="Uid"/> in, with the progress intact.</summary>
    List<string> FilesWithProgress() => Directory.GetFiles(dir, OnlineServices.DatabaseFileName + "*").Where(f =>
    {
        try { return JsonNode.Parse(File.ReadAllText(f))?["saves"]?[Uid]?["cities"]?[0]?["money"]?.GetValue<double>() == 1234.5; }
        catch (Exception) { return false; }
    }).ToList();

    public static TheoryData<string, string> Wiped => new()
    {
        // what the main file holds (U stands for the player's id), and how the store keeps it
        // aside ("unreadable": it cannot start from it; "kept": it reads, but holds no usable save for the player)
        { "null", "unreadable" },
        { "{}", "unreadable" },
        { """{"users":{"U":{"name":"Ada"}}}""", "kept" },
        { """{"saves":{"U":null},"users":{"U":{"name":"Ada"}}}""", "kept" },
        { """{"saves":[1,2],"users":{"U":{"name":"Ada"}}}""", "kept" },
        { """{"saves":{"X":{"gold":1}},"users":{"U":{"name":"Ada"}}}""", "kept" },
        { """{"saves":{"U":"lost"},"users":{"U":{"name":"Ada"}}}""", "kept" },
        { """{"saves":{},"users":{"U":{"name":"Ada\udc00"}}}""", "unreadable" },
        { """{"\ud800":1}""", "unreadable" },
    };

    [Theory]
    [MemberData(nameof(Wiped))]
    public void A_store_without_a_usable_save_takes_the_save_from_the_good_backup_and_keeps_both(string shape, string kind)
    {
        // The id with one byte flipped stands for a key damaged in the file.
        var main = shape.Replace("\"U\"", $"\"{Uid}\"").Replace("\"X\"", $"\"{Uid[..^1]}2\"");
        File.WriteAllText(IdFile, Uid);
        File.WriteAllText(DbFile + ".bak", Store(Uid, Progress()).ToJsonString());
        File.WriteAllText(DbFile, main);

        Start();
        Assert.True(fx!.Load());
        AssertProgress(fx.Session.Saves.GameSave);
        Assert.Equal("Ada", fx.Session.Saves.Username);
        for (int i = 0; i < 3; i++) fx.Session.Saves.SaveGame(); // a few autosaves later
        fx.Flush();

        Assert.Contains(DbFile, FilesWithProgress());
        Assert.Contains(FilesWithProgress(), f => f != DbFile); // a good backup is still there
        var aside = Directory.GetFiles(dir, $"{OnlineServices.DatabaseFileName}.{kind}-*");
        Assert.Contains(aside, f => File.ReadAllText(f) == main);
    }

    [Fact]
    public void Five_restarts_of_a_repaired_save_still_leave_a_copy_with_the_progress()
    {
        File.WriteAllText(IdFile, Uid);
        File.WriteAllText(DbFile + ".bak", Store(Uid, Progress()).ToJsonString());
        var damaged = Store(Uid, Progress());
        damaged["saves"]![Uid]!["cities"]![0]!.AsObject().Remove("money");
        File.WriteAllText(DbFile, damaged.ToJsonString());

        for (int run = 1; run <= 5; run++)
        {
            Start();
            Assert.True(fx!.Load());
            AssertProgress(fx.Session.Saves.GameSave);
            for (int i = 0; i < 3; i++) fx.Session.Saves.SaveGame(); // a few autosaves later
            fx.Flush();
            Assert.True(FilesWithProgress().Any(f => f != DbFile), $"after start {run} no copy holds the progress");
            fx.Dispose();
            fx = null;
        }
        // The damaged original is a file beside the store, once.
        var kept = Directory.GetFiles(Path.Combine(dir, SaveRecords.KeptSavesFolder));
        Assert.Equal(damaged["saves"]![Uid]!.ToJsonString(), File.ReadAllText(Assert.Single(kept)));
    }

    [Fact]
    public void A_damaged_file_reaches_the_unreadable_path_byte_for_byte_when_it_is_not_valid_utf8()
    {
        File.WriteAllText(IdFile, Uid);
        File.WriteAllText(DbFile + ".bak", Store(Uid, Progress()).ToJsonString());
        var bytes = Encoding.UTF8.GetBytes(Store(Uid, Progress()).ToJsonString().Replace("\"Ada\"", "\"A\u00ffa\""));
        bytes[Array.IndexOf(bytes, (byte)0xC3)] = 0xFF; // one byte that is no UTF-8 at all
        File.WriteAllBytes(DbFile, bytes);

        Start();
        Assert.True(fx!.Load());
        AssertProgress(fx.Session.Saves.GameSave);
        var aside = Assert.Single(Directory.GetFiles(dir, OnlineServices.DatabaseFileName + ".unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_store_padded_with_a_million_city_records_loads_bounded_and_saves_again()
    {
        Start();
        var save = JsonNode.Parse(JsonFields.ToJson(Progress()))!;
        var levels = EconomyCatalogue.LoadDefault();
        foreach (var city in save["cities"]!.AsArray())
            foreach (var p in city!["pedestals"]!.AsArray().Concat(city["repair"]!.AsArray())) p!["level"] = int.MaxValue;
        var text = save.ToJsonString();
        // A million null records after the real ones, as a damaged file had them.
        var padded = text.Replace("}],\"eventCities\"", "}" + string.Concat(Enumerable.Repeat(",null", 1_000_000)) + "],\"eventCities\"");
        Assert.NotEqual(text, padded);
        fx!.Write(fx.SavePath, padded);
        var stored = fx.Read(fx.SavePath).GetRawJsonValue()!;

        Assert.True(fx.Load());
        var loaded = fx.Session.Saves.GameSave!;
        Assert.Equal(3, loaded.cities.Length);
        AssertProgress(loaded);
        Assert.Equal(levels.pedestals[0].maxLevel, loaded.cities[0].pedestals[0].level);
        Assert.Equal(levels.repairPoints[9].maxLevel, loaded.cities[2].repair[9].level);
        // Kept as a file beside the store, never inside it, as it was.
        fx.Flush();
        Assert.False(fx.Read($"saves_unreadable/{fx.Uid}").Exists);
        Assert.Equal(stored, Assert.Single(fx.KeptSaves()));

        fx.Session.Saves.SaveGame();
        fx.Flush();
        Assert.Equal(3, fx.Read(fx.SavePath + "/cities").ChildrenCount);
        Assert.True(GameSession.Current.SaveHealth.IsSaving);
    }

    [Fact]
    public void A_damaged_device_id_with_one_save_in_the_store_keeps_that_player()
    {
        File.WriteAllText(DbFile, Store(Uid, Progress()).ToJsonString());
        File.WriteAllBytes(IdFile, [.. Encoding.ASCII.GetBytes(Uid[..10]), 0xFF, .. Encoding.ASCII.GetBytes(Uid[11..])]);

        Start();
        Assert.Equal(Uid, fx!.Uid);
        Assert.True(fx.Load());
        AssertProgress(fx.Session.Saves.GameSave);
        Assert.Equal(Uid, File.ReadAllText(IdFile));
    }

    [Fact]
    public void A_disk_that_takes_no_writes_never_blocks_play_says_so_and_saves_once_it_has_room()
    {
        // Every write of the store and of the device id has nowhere to go, as on a full disk.
        Directory.CreateDirectory(DbFile + ".tmp");
        Directory.CreateDirectory(IdFile + ".tmp");
        Start();
        var banner = SaveHealthBanner.Create();
        Assert.True(fx!.Load());
        Assert.NotNull(fx.Session.Saves.GameSave);
        fx.Host.RunFrames(2);
        Assert.False(GameSession.Current.SaveHealth.IsSaving);
        Assert.Contains("not being saved", banner.Shown);

        fx.EnterCity("City0", 0);
        GameController.instance!.Context.Wallet.Money = 250;
        Assert.Equal(250, fx.Session.Saves.GameSave!.cities[0].money);
        fx.Host.RunFrames(130); // an autosave fails too; play goes on
        Assert.False(GameSession.Current.SaveHealth.IsSaving);

        Directory.Delete(DbFile + ".tmp");
        Directory.Delete(IdFile + ".tmp");
        Assert.True(fx.WaitFor(() => GameSession.Current.SaveHealth.IsSaving), "saving came back");
        fx.Host.RunFrames(1);
        Assert.Equal(GameSession.Of(fx.Host.Loop).Words.Get("save_saving_again"), banner.Shown);
        fx.Flush();
        Assert.Equal(250, JsonNode.Parse(File.ReadAllText(DbFile))!["saves"]![fx.Uid]!["cities"]![0]!["money"]!.GetValue<double>());
        // The device id goes to disk with the next save at the latest.
        Assert.True(fx.WaitFor(() => File.Exists(IdFile)), "the device id was written");
        Assert.Equal(fx.Uid, File.ReadAllText(IdFile));
        fx.Host.RunSeconds(SaveHealthBanner.SavingAgainSeconds + 1);
        Assert.True(banner.Shown == "", $"{banner.Shown} after {GameSession.Current.SaveHealth.Recoveries} recoveries, saving {GameSession.Current.SaveHealth.IsSaving}");
    }
}
