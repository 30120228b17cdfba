/*
 * Tests the save as a file on two levels. SaveTransferTests passes text straight between
 * SaveTransfer.Write and SaveTransfer.Read: a rich save must come back identical, and a spoiled
 * file must come back as a refusal with nothing in it to apply. SaveImportTests starts a game on
 * the embedded database and works the settings page: text is offered, the page refuses it or asks,
 * and a confirmed import replaces the save in play, the stored one, the device progress and the
 * achievements. Its checks read both the session and the store, flushing first so that pending
 * writes are counted.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>The save as a file: written, read back exactly, and refused whole when it is not what the game wrote.</summary>
public sealed class SaveTransferTests
{
    static readonly CitiesDatabase Shipped = CitiesDatabase.Shipped;
    /// <summary>
    /// The reader accepts these keys, while an unknown one gets the whole file refused. The value 3
    /// is also text that a row of Spoiled searches for, so the two must change together.
    /// </summary>
    static readonly Dictionary<string, int> Device = new() { ["NewYork:ManagerLevel"] = 3, ["Hint:2"] = 1 };
    /// <summary>
    /// Builds new objects on each use, so tests compare the fields and not the references. The
    /// order matters to the edits below, which make entry 1 negative or give it the id 0 of entry
    /// 0.
    /// </summary>
    static AchievementSave[] Achievements => [new() { id = 0, isUnlocked = true, currentState = 10 }, new() { id = 20, currentState = 2.5 }];
    static string Write(GameSave save, IReadOnlyDictionary<string, int> device) => SaveTransfer.Write(save, device, DateTime.UtcNow, Achievements);

    /// <summary>A save with something unusual in every part: huge and fractional money, levels, flags, contests.</summary>
    static GameSave Played()
    {
        var save = Saves.NewGameSave(Shipped, OnlineFixture.StartUtc);
        // Spoiled looks for this number as "gold":1234 in the written text.
        save.gold = 1234;
        save.adTokens = 7;
        save.saveTime = 1_777_000_000.125;
        save.lastFreeGoldTime = 1_776_990_000.5;
        save.tutorialStepsSeen = [true, true, false, true, true, false];
        // The quotes inside the second name force the writer to escape them and the reader to undo
        // it.
        save.collectedContests = ["spring-cup", "summer \"open\""];
        save.settings = new SettingsSave { batterySaveEnabled = true, musicVolume = 0.25f, ambientVolume = 0.3f, effectsVolume = 1f };
        var city = save.cities[0];
        // Far beyond any integer type, so the text needs an exponent. Spoiled searches for this
        // same number.
        city.money = 1.2345e44;
        // The sum is 0.30000000000000004 as a double, so a writer that rounded to fewer digits
        // would give back a different number.
        city.earnedOverall = 0.1 + 0.2;
        city.prestigeMultiplier = 3;
        city.pedestalsEnabled = 4;
        city.repairPointsEnabled = 2;
        city.promotionEndTime = 1_777_003_600;
        // Gives the four enabled pedestals levels 1, 11, 21 and 31, with managers on the first two
        // only, so swapped or dropped entries show up.
        for (int i = 0; i < 4; i++) city.pedestals[i] = new SalesPointSave { isEnabled = true, isManagerEnabled = i < 2, level = 10 * i + 1 };
        save.cities[1].money = 5;
        return save;
    }

    /// <summary>
    /// Turns a save into its written text, so that two saves can be compared whole without listing
    /// their fields.
    /// </summary>
    static string Bytes(GameSave save)
    {
        // Only the first length bytes belong to the save. The string is made before the finally
        // block hands the buffer back, after which it must not be read.
        var (bytes, length) = new SaveWriter().Write(save);
        try { return Encoding.UTF8.GetString(bytes, 0, length); }
        finally { SaveWriter.Return(bytes); }
    }

    static SaveTransfer.Reading Read(string text) => SaveTransfer.Read(text, Shipped, DateTime.UtcNow);

    [Fact]
    public void A_written_file_reads_back_as_exactly_the_same_save_and_device_progress()
    {
        var save = Played();
        // A fixed UTC time, so that the "made" field can be compared exactly below.
        var file = SaveTransfer.Write(save, Device, new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc), Achievements);
        var reading = Read(file);
        Assert.True(reading.Accepted, reading.Detail);
        Assert.Equal(Bytes(save), Bytes(reading.Save!));
        Assert.Equal(Device, reading.Device);
        Assert.Equal(Achievements.Select(a => (a.id, a.isUnlocked, a.currentState)), reading.Achievements.Select(a => (a.id, a.isUnlocked, a.currentState)));

        var o = JsonNode.Parse(file)!;
        Assert.Equal(SaveTransfer.FormatName, (string?)o["format"]);
        Assert.Equal(SaveTransfer.Version, (int)o["version"]!);
        Assert.Equal("2026-12-24T10:00:00Z", (string?)o["made"]);
        Assert.StartsWith("sha256:", (string?)o["checksum"]);

        // What the import question shows: the cities played, their money, the gold.
        var summary = SaveTransfer.Summarise(reading.Save!);
        // The second city was given nothing but 5 money and still counts as played. The expected
        // sum uses the same double arithmetic, in which adding 5 to 1.2345e44 leaves it unchanged.
        Assert.Equal((2, 1.2345e44 + 5, 1234), (summary.Cities, summary.Money, summary.Gold));
    }

    /// <summary>
    /// Each row holds a label for the failure message, an edit of the written text and the expected
    /// reason. The edits match exact compact JSON, and money is tried with both exponent spellings,
    /// of which the one not in the file does nothing. The rows also fix an order: a newer version
    /// is reported as such although its checksum no longer fits, and a cut file counts as damaged
    /// while plain text is no save at all.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Spoiled => new()
    {
        { "cut short", f => f[..(f.Length / 2)], SaveTransfer.Damaged },
        { "cut to its last brace", f => f[..^1], SaveTransfer.Damaged },
        { "money edited", f => f.Replace("1.2345E+44", "9.9E+99").Replace("1.2345e+44", "9.9e+99"), SaveTransfer.Damaged },
        { "gold edited", f => f.Replace("\"gold\":1234", "\"gold\":99999"), SaveTransfer.Damaged },
        { "device progress edited", f => f.Replace("\"NewYork:ManagerLevel\":3", "\"NewYork:ManagerLevel\":30"), SaveTransfer.Damaged },
        { "an achievement edited", f => f.Replace("\"currentState\":2.5", "\"currentState\":250"), SaveTransfer.Damaged },
        { "the achievements left out", f => f.Replace("\"achievements\":", "\"trophies\":"), SaveTransfer.Damaged },
        { "checksum missing", f => f.Replace("\"checksum\":", "\"sum\":"), SaveTransfer.Damaged },
        { "a newer version", f => f.Replace("\"version\":1", "\"version\":2"), SaveTransfer.NewerVersion },
        { "a version that is no number", f => f.Replace("\"version\":1", "\"version\":\"one\""), SaveTransfer.Damaged },
        { "another game's file", f => f.Replace(SaveTransfer.FormatName, "some-other-game-save"), SaveTransfer.NotASave },
        { "the bare save", f => JsonNode.Parse(f)!["save"]!.ToJsonString(), SaveTransfer.NotASave },
        { "plain text", _ => "hello, this is not a save", SaveTransfer.NotASave },
        { "nothing", _ => "", SaveTransfer.NotASave },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_damaged_tampered_foreign_or_newer_file_is_refused_with_its_reason(string what, Func<string, string> spoil, string reason)
    {
        using var game = new HeadlessHost();
        var file = Write(Played(), Device);
        var spoiled = spoil(file);
        // Catches an edit that matched nothing, which would otherwise put the good file to the
        // test.
        Assert.NotEqual(file, spoiled);
        var reading = Read(spoiled);
        Assert.False(reading.Accepted, what);
        // A refusal carries no save and empty collections, so a caller has no partial result to
        // apply.
        Assert.Null(reading.Save);
        Assert.Empty(reading.Device);
        Assert.Empty(reading.Achievements);
        Assert.Equal(reason, reading.Refusal);
        // The reason doubles as the key of the words shown to the player, so each one used here
        // needs a text.
        Assert.False(string.IsNullOrEmpty(Multilanguage.GetWord(reason)));
    }

    [Fact]
    public void A_file_whose_checksum_matches_but_whose_save_does_not_read_cleanly_is_refused()
    {
        // Made as a careless tool would: a field of the wrong type, with the checksum worked out afresh.
        string Resummed(Action<JsonObject> edit)
        {
            var file = JsonNode.Parse(Write(Played(), Device))!.AsObject();
            edit(file);
            // Worked out after the edit over version, save, device and achievements, so the
            // refusal has to come from the content and not from the checksum.
            file["checksum"] = SaveTransfer.Checksum(SaveTransfer.Version, file["save"]!, file["device"]!, file["achievements"]!);
            return file.ToJsonString();
        }
        var reading = Read(Resummed(f => f["save"]!["gold"] = "lots"));
        Assert.Equal(SaveTransfer.Damaged, reading.Refusal);
        // The detail names the field that failed to read.
        Assert.Contains("gold", reading.Detail);
        // Each edit leaves a matching checksum. The 1e400 is parsed from text because a double
        // ends near 1.8e308 and could not carry it into the file.
        foreach (var (what, edit) in new (string, Action<JsonObject>)[]
        {
            ("negative progress", f => f["achievements"]![1]!["currentState"] = -1),
            ("an id listed twice", f => f["achievements"]![1]!["id"] = 0),
            ("a field more", f => f["achievements"]![0]!["bonus"] = 1),
            // What the load would repair is refused here.
            ("negative money", f => f["save"]!["cities"]![0]!["money"] = -5),
            ("a level past the last", f => f["save"]!["cities"]![0]!["pedestals"]![1]!["level"] = 100_000_000),
            ("gold at the edge of the field", f => f["save"]!["gold"] = int.MaxValue),
            ("a save time ahead of the clock", f => f["save"]!["saveTime"] = TimeUtils.GetUnixTimestampFromDateTime(DateTime.UtcNow.AddDays(3))),
            ("money too big for a number", f => f["save"]!["cities"]![0]!["money"] = JsonNode.Parse("1e400")),
            ("infinite money", f => f["save"]!["cities"]![0]!["money"] = "Infinity"),
            ("a member missing", f => f["save"]!["cities"]![1]!.AsObject().Remove("money")),
        })
            Assert.True(Read(Resummed(edit)).Refusal == SaveTransfer.Damaged, what);

        // A member twice: the same refusal as other damage, not a failure of the import.
        var good = Write(Played(), Device);
        // Made by editing text, since a JsonObject holds a name only once. For the second save,
        // good[..^1] drops the closing brace so that another member can be appended.
        foreach (var (what, text) in new[]
        {
            ("the version twice", good.Replace("\"version\":1,", "\"version\":1,\"version\":1,")),
            ("the save twice", good[..^1] + ",\"save\":{}}"),
            ("a city member twice", good.Replace("\"pedestalsEnabled\":4,", "\"pedestalsEnabled\":4,\"pedestalsEnabled\":9,")),
        })
        {
            Assert.NotEqual(good, text);
            var refused = Read(text);
            Assert.True(refused.Refusal == SaveTransfer.Damaged, $"{what}: {refused.Refusal} ({refused.Detail})");
        }

        // Write produces this file with nothing edited afterwards, so the unknown key alone causes
        // the refusal. Leaving out the achievements is allowed, as FileOf does the same and is
        // accepted.
        var unknownKey = new Dictionary<string, int>(Device) { ["authPassword"] = 1 };
        Assert.Equal(SaveTransfer.Damaged, Read(SaveTransfer.Write(Played(), unknownKey, DateTime.UtcNow)).Refusal);
    }
}

/// <summary>Import and restore from the settings' page against the embedded database, with its kept copies on disk.</summary>
public sealed class SaveImportTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 0));

    public SaveImportTests()
    {
        Assert.True(fx.Load());
        fx.EnterCity("City0", 0);
        // An empty world map is enough: the import test only waits for this scene to become the
        // active one.
        fx.Host.Scenes.Register(GameScenes.WorldMap, _ => new GameObject("Map Stand-in"));
        fx.Host.RunFrames(2);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The flush comes first, because a save still waiting to be written would make the store look
    /// older than the game.
    /// </summary>
    string Stored()
    {
        fx.Flush();
        return fx.Read(fx.SavePath).GetRawJsonValue()!;
    }

    // The stored save without what play itself moves on while a test waits (time played, the
    // income history): an autosave between two reads changes those and nothing else.
    string StoredProgress()
    {
        var save = JsonNode.Parse(Stored())!.AsObject();
        save.Remove("stats");
        // A save without eventCities counts as having none, and entries that are not objects are
        // passed over.
        foreach (var city in save["cities"]!.AsArray().Concat(save["eventCities"]?.AsArray() ?? []))
            if (city is JsonObject record) { record.Remove("stats"); record.Remove("history"); }
        return save.ToJsonString();
    }

    /// <summary>
    /// Each call builds a new settings page, so a question or status left on an earlier one does
    /// not carry over.
    /// </summary>
    static SaveTransferPanel Page() => new GameObject("Settings").AddComponent<SettingsUIController>().SavesAndNumbers!;

    string FileOf(int gold, double money)
    {
        // Writing and reading back yields a separate copy, so the new gold and money never touch
        // the save being played.
        var copy = SaveTransfer.Read(SaveTransfer.Write(fx.Session.Saves.GameSave!, new Dictionary<string, int>(), DateTime.UtcNow), fx.Session.Saves.Catalogue, fx.Session.Records.Now).Save!;
        copy.gold = gold;
        copy.cities[0].money = money;
        return SaveTransfer.Write(copy, new Dictionary<string, int> { ["City0:ManagerLevel"] = 4 }, DateTime.UtcNow, [new AchievementSave { id = 3, isUnlocked = true, currentState = 1 }]);
    }

    [Fact]
    public void A_refused_file_changes_nothing_and_an_accepted_one_asks_then_replaces_the_save_keeping_the_old_one_to_restore()
    {
        // Gold 11 marks the old save, which is looked for by that number among the backups at the
        // end.
        fx.Session.Saves.GameSave!.gold = 11;
        fx.Session.Saves.SaveGame();
        AchievementManager.UnlockAchievement(fx.Session, 5);
        AchievementManager.SaveIfRequired(fx.Session);
        var page = Page();
        var before = StoredProgress();
        var playing = fx.Session.Saves.GameSave;

        // The checksum was made for 777, so changing the text to 778 gets the file refused.
        page.Offer(FileOf(777, 4242).Replace("\"gold\":777", "\"gold\":778"));
        Assert.False(page.IsAsking);
        Assert.Equal(GameSession.Current.Words.Format("import_refused", Multilanguage.GetWord(SaveTransfer.Damaged)), page.StatusText);
        fx.Host.RunFrames(5);
        // The very same object must still be in play, not an equal one loaded again.
        Assert.Same(playing, fx.Session.Saves.GameSave);
        Assert.Equal(before, StoredProgress());
        Assert.True(AchievementManager.IsAchievementUnlocked(fx.Session, 5));

        // Shown and asked about; cancelling keeps everything as it was.
        var file = FileOf(777, 4242);
        page.Offer(file);
        Assert.True(page.IsAsking);
        Assert.Equal(GameSession.Current.Words.Format("import_question", "1", UIController.DoubleToString(4242), "777"), page.QuestionText);
        page.CancelButton!.onClick.Invoke();
        Assert.False(page.IsAsking);
        Assert.Same(playing, fx.Session.Saves.GameSave);

        // Cancelling dropped the question, so the file has to be offered again before it can be
        // confirmed.
        page.Offer(file);
        page.ReplaceButton!.onClick.Invoke();
        Assert.True(fx.WaitFor(() => fx.Host.Scenes.ActiveScene.name == GameScenes.WorldMap), "the map starts again from the new save");
        Assert.Equal(777, fx.Session.Saves.GameSave!.gold);
        Assert.Equal(4242, fx.Session.Saves.GameSave.cities[0].money);
        Assert.Equal(777, JsonNode.Parse(Stored())!["gold"]!.GetValue<int>());
        Assert.Equal(4, PlayerPrefs.GetInt("City0:ManagerLevel"));
        // The file's achievements replace the device's, on disk too, as a restart reads them.
        AchievementManager.Reset(fx.Session);
        Assert.True(AchievementManager.IsAchievementUnlocked(fx.Session, 3));
        Assert.False(AchievementManager.IsAchievementUnlocked(fx.Session, 5));

        // The replaced save is among the backups, and going back to it is one more question away.
        var restore = Page();
        fx.Run(restore.ListBackups());
        var backups = fx.Run(fx.Session.Saves.ReadBackups());
        // This index is used on the page's buttons, which works only while the page lists backups
        // in the order ReadBackups gives them. A missing backup yields -1, and the next check then
        // prints the gold of those found.
        int old = backups.ToList().FindIndex(b => b.Save.gold == 11);
        Assert.True(old >= 0, "the save before the import is kept: " + string.Join(", ", backups.Select(b => b.Save.gold)));
        Assert.Equal(backups.Count, restore.BackupButtons.Count);
        restore.BackupButtons[old].onClick.Invoke();
        Assert.True(restore.IsAsking);
        restore.ConfirmReplace();
        // The restore finishes over later frames, so the test waits for its result instead of
        // reading at once.
        Assert.True(fx.WaitFor(() => fx.Session.Saves.GameSave!.gold == 11), "the backup is back");
        Assert.Equal(11, JsonNode.Parse(Stored())!["gold"]!.GetValue<int>());
    }

    [Fact]
    public void Export_to_a_file_and_to_the_clipboard_gives_the_save_back_exactly()
    {
        var page = Page();
        var path = Path.Combine(fx.Dir, "exports", "mine" + SaveTransfer.FileExtension);
        page.PathField!.text = path;
        page.WriteToFile();
        Assert.Equal(GameSession.Current.Words.Format("export_done", path), page.StatusText);
        page.CopyToClipboard();
        Assert.Equal(Multilanguage.GetWord("export_copied"), page.StatusText);

        // No frames run between the export and this comparison, so play cannot move the live save
        // away from the exported one.
        foreach (var text in new[] { File.ReadAllText(path), Clipboard.GetText() })
        {
            var reading = SaveTransfer.Read(text, fx.Session.Saves.Catalogue, fx.Session.Records.Now);
            Assert.True(reading.Accepted, reading.Detail);
            Assert.Equal(SaveWriterText(fx.Session.Saves.GameSave!), SaveWriterText(reading.Save!));
        }

        // A path with no file gives its own reason, Unreadable, and leads to no question.
        page.PathField.text = Path.Combine(fx.Dir, "no such file.gwsave");
        page.ReadFromFile();
        Assert.Equal(GameSession.Current.Words.Format("import_refused", Multilanguage.GetWord(SaveTransfer.Unreadable)), page.StatusText);
        Assert.False(page.IsAsking);
    }

    static string SaveWriterText(GameSave save)
    {
        var (bytes, length) = new SaveWriter().Write(save);
        try { return Encoding.UTF8.GetString(bytes, 0, length); }
        finally { SaveWriter.Return(bytes); }
    }
}
