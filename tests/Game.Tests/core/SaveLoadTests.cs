/*
 * Runs the complete load against the fixture's database and compares three things: the save in
 * memory, the text stored afterwards and the originals kept aside. A test first puts a text at
 * SavePath, or nothing for a first start, then calls fx.Load and reads the result from
 * Session.Saves. Stored text is read through StoredSave, which flushes before reading. Write
 * counts and log lines show whether the load touched the database and what it reported.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

public class SaveLoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's database. The
    /// catalogue has four regular and two event cities.
    /// </summary>
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(4, 2));
    public void Dispose() => fx.Dispose();

    string StoredSave() { fx.Flush(); return fx.Read(fx.SavePath).GetRawJsonValue()!; }

    [Fact]
    public void A_first_start_creates_writes_and_names_a_default_save()
    {
        Assert.True(fx.Load());
        var save = fx.Session.Saves.GameSave!;
        Assert.Equal((4, 2), (save.cities.Length, save.eventCities.Length));
        Assert.Equal(JsonFields.ToJson(save), StoredSave());
        Assert.Equal(0, save.saveTime); // the load's own write is not stamped

        var name = fx.Session.Saves.Username!;
        Assert.Matches(@"^Player \d{1,6}$", name);
        // Skips the seven characters of "Player " to reach the number.
        Assert.InRange(int.Parse(name[7..]), 0, 999_999);
        Assert.Equal(name, fx.Read($"users/{fx.Uid}/name").Value);
        Assert.Contains(fx.Logs.Lines, l => l.text == "Default game save initialization.");
    }

    [Fact]
    public void A_stored_save_is_extended_and_written_only_when_the_catalogue_grew()
    {
        // Two regular cities against the catalogue's four, so the load has to add two and write
        // the result.
        var older = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(2, 2));
        older.cities[1].money = 55;
        fx.Write(fx.SavePath, JsonFields.ToJson(older));
        fx.WriteValue($"users/{fx.Uid}/name", "Ada");

        Assert.True(fx.Load());
        Assert.Equal(4, fx.Session.Saves.GameSave!.cities.Length);
        Assert.Equal(55, fx.Session.Saves.GameSave.cities[1].money);
        Assert.Equal("Ada", fx.Session.Saves.Username);
        // The stored list below has grown to four, so the load did write, and the fixture's own
        // set-up write is not in this count.
        Assert.Equal(1, fx.Db.RawWritesTo(fx.SavePath));
        Assert.Equal(4, JsonNode.Parse(StoredSave())!["cities"]!.AsArray().Count);

        // Cleared so that the second load is counted alone; ValueWrites is not cleared, so the
        // name check at the end covers both loads.
        fx.Db.RawWrites.Clear();
        var text = StoredSave();
        Assert.True(fx.Load());
        Assert.Equal(0, fx.Db.RawWritesTo(fx.SavePath));
        Assert.Equal(text, StoredSave());
        Assert.DoesNotContain(fx.Db.ValueWrites, w => w.path.EndsWith("/name"));
    }

    /// <summary>
    /// Wrong root types, wrong member types, a number too large for an int, and 100 nested objects,
    /// which is deeper than the 64 levels System.Text.Json reads by default.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "\"just a text\"",
        "[1,2,3]",
        "{\"gold\":\"lots\"}",
        "{\"cities\":{\"0\":{}}}",
        "{\"gold\":1e40}",
        string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + new string('}', 100),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_save_that_cannot_be_read_is_kept_aside_before_the_default_replaces_it(string stored)
    {
        fx.Write(fx.SavePath, stored);
        // Read back from the database so that the kept text is compared with the form the database
        // gives, not with the literal.
        var original = fx.Read(fx.SavePath).GetRawJsonValue()!;

        Assert.True(fx.Load());
        fx.Flush();
        Assert.Equal(original, Assert.Single(fx.KeptSaves()));
        Assert.False(fx.Read($"saves_unreadable/{fx.Uid}").Exists); // never inside the database
        Assert.Equal(JsonFields.ToJson(fx.Session.Saves.GameSave), StoredSave());
        Assert.Contains(fx.Logs.Lines, l => l.level == LogLevel.Warning && l.text.Contains(Path.Combine(SaveRecords.KeptSavesFolder, fx.Uid + "-")));
    }

    [Fact]
    public void A_save_that_breaks_the_rules_is_repaired_and_the_original_kept()
    {
        var save = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(4, 2));
        save.gold = -4;
        save.cities[0].money = -10;
        // Seven is within the ten pedestals of a city, so it survives although the list below is
        // cut to three; the list grows back to ten instead.
        save.cities[0].pedestalsEnabled = 7;
        save.cities[0].pedestals = save.cities[0].pedestals.Take(3).ToArray();
        save.cities[1].repairPointsEnabled = -2;
        save.cities[2].pedestals[5] = null!;
        save.eventCities[1] = null!;
        var text = JsonFields.ToJson(save);
        fx.Write(fx.SavePath, text);

        Assert.True(fx.Load());
        var loaded = fx.Session.Saves.GameSave!;
        Assert.Equal((0, 0d, 7, 10), (loaded.gold, loaded.cities[0].money, loaded.cities[0].pedestalsEnabled, loaded.cities[0].pedestals.Length));
        // The points here are all at level 1, so nothing shows that more than one was bought and
        // -2 becomes 1.
        Assert.Equal(1, loaded.cities[1].repairPointsEnabled);
        Assert.NotNull(loaded.cities[2].pedestals[5]);
        Assert.False(loaded.eventCities[1].isEnabled);
        Assert.Equal(text, Assert.Single(fx.KeptSaves()));
        Assert.Equal(JsonFields.ToJson(loaded), StoredSave());
    }
}
