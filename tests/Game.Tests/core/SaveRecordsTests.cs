/*
 * Pins down the shape and the default values of the save records, and the operations that replace
 * or add city records. Saves come from CreateEmptyGameSave with a catalogue of chosen size;
 * CheckCities and ResetEventCity then work on the save assigned to Session.Saves.GameSave, so that
 * assignment must come first. The remaining tests cover the conversion between stored seconds and
 * date times, and the text that Log writes. Expected times rest on the fixture's fixed clock.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

public class SaveRecordsTests : IDisposable
{
    readonly OnlineFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Keeps the document's own order, so the comparisons fail on a moved member as well as on a
    /// missing or added one.
    /// </summary>
    static string[] Members(JsonNode? n) => n!.AsObject().Select(p => p.Key).ToArray();

    [Fact]
    public void The_save_document_has_exactly_the_record_members_in_order_and_round_trips()
    {
        var save = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(2, 1));
        // The half second shows that fractions survive: it becomes the .5 of the stored number.
        save.SaveTime = new DateTime(2026, 5, 1, 14, 0, 0, 500);
        var json = JsonFields.ToJson(save);
        var doc = JsonNode.Parse(json)!;

        // Optional members such as stats, grantedPurchases and collectedContests are null in a new
        // save and must leave no trace in the document.
        Assert.Equal(["saveTime", "cities", "eventCities", "tutorialStepsSeen", "settings", "lastFreeGoldTime", "gold", "adTokens"], Members(doc));
        Assert.Equal(["isEnabled", "lastExitedTime", "shouldShowWelcomeBack", "promotionEndTime", "money", "earnedOverall", "prestigeMultiplier",
            "prestigeMoneyRequirement", "pedestalsEnabled", "repairPointsEnabled", "pedestals", "repair", "collectedAchievements"], Members(doc["cities"]![0]));
        Assert.Equal(["isEnabled", "isManagerEnabled", "level"], Members(doc["cities"]![0]!["pedestals"]![0]));
        Assert.Equal(["batterySaveEnabled", "musicVolume", "ambientVolume", "effectsVolume"], Members(doc["settings"]));

        // Seconds since 1970 in the clock's own kind: the fixed clock reads 14:00 local time.
        Assert.Equal(1777644000.5, (double)doc["saveTime"]!);
        // A new save takes this time from the clock, so it lacks the half second given to saveTime
        // above.
        Assert.Equal(1777644000.0, (double)doc["lastFreeGoldTime"]!);
        Assert.Equal(json, JsonFields.ToJson(JsonFields.FromJson<GameSave>(json)));
    }

    [Fact]
    public void A_new_save_unlocks_only_the_first_city_of_each_list_with_default_records()
    {
        var save = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(3, 2));
        Assert.Equal([true, false, false], save.cities.Select(c => c.isEnabled));
        Assert.Equal([true, false], save.eventCities.Select(c => c.isEnabled));
        Assert.Equal((0, 0, 0d), (save.gold, save.adTokens, save.saveTime));
        Assert.Equal(new bool[5], save.tutorialStepsSeen);
        Assert.Equal((false, 1f, 1f, 1f), (save.settings.batterySaveEnabled, save.settings.musicVolume, save.settings.ambientVolume, save.settings.effectsVolume));

        var city = save.cities[1];
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], city.pedestals.Select(p => p.isEnabled));
        // The repair points of a regular city all carry the enabled flag from the start; how many
        // are open is told by repairPointsEnabled, which is 1.
        Assert.All(city.repair, r => Assert.True(r.isEnabled));
        Assert.All(city.pedestals.Concat(city.repair), p => Assert.Equal((1, false), (p.level, p.isManagerEnabled)));
        Assert.Equal(new bool[19], city.collectedAchievements);
        Assert.Equal((1, 1, 1, 0d, 0d), (city.pedestalsEnabled, city.repairPointsEnabled, city.prestigeMultiplier, city.money, city.earnedOverall));
        Assert.Equal(fx.Clock.Now, city.LastExitedTime);
        Assert.Equal(fx.Clock.Now, city.PromotionEndTime);
    }

    public static TheoryData<int, int?, bool> Migrations => new()
    {
        // stored regular cities, stored event cities (null: no list), whether the tree must be written
        { 2, 2, true },
        { 4, null, true },
        { 4, 1, true },
        { 4, 2, false },
        { 6, 3, false }, // a catalogue shorter than the save leaves the extra records alone
    };

    [Theory]
    [MemberData(nameof(Migrations))]
    public void The_migration_extends_shorter_lists_with_locked_cities_and_keeps_the_old_records(int cities, int? events, bool changed)
    {
        var catalogue = OnlineFixture.Catalogue(4, 2);
        var stored = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(cities, events ?? 0));
        // Unlocks and funds the stored records, so they can be told from added ones, which must be
        // locked and empty.
        foreach (var c in stored.cities.Concat(stored.eventCities)) { c.isEnabled = true; c.money = 77; }
        // Set to null only now, because the loop above still enumerates the list.
        if (events == null) stored.eventCities = null!;
        // Copies of the arrays, taken before the migration, so the old records can be compared by
        // reference afterwards.
        var oldCities = stored.cities.ToArray();
        CitySave[] oldEvents = stored.eventCities == null ? [] : stored.eventCities.ToArray();
        fx.Session.Saves.GameSave = stored;
        fx.UseCatalogue(catalogue);

        Assert.Equal(changed, fx.Session.Saves.CheckCities());

        Assert.Equal(Math.Max(4, cities), stored.cities.Length);
        Assert.Equal(Math.Max(2, events ?? 0), stored.eventCities!.Length);
        for (int i = 0; i < oldCities.Length; i++) Assert.Same(oldCities[i], stored.cities[i]);
        for (int i = 0; i < oldEvents.Length; i++) Assert.Same(oldEvents[i], stored.eventCities[i]);
        // Where the event list was missing, its first city is checked here too: the migration adds
        // it locked, while a brand-new save would open it.
        Assert.All(stored.cities.Skip(oldCities.Length).Concat(stored.eventCities.Skip(oldEvents.Length)),
            c => Assert.Equal((false, 0d), (c.isEnabled, c.money)));
    }

    [Fact]
    public void Entering_a_contest_gives_its_city_a_fresh_record_and_writes_the_save()
    {
        // The catalogue now has four event cities and the save only two, so entering city 3 must
        // also fill position 2. Eight pedestals and five repair points differ from the usual ten
        // and show that the sizes come from the catalogue.
        fx.UseCatalogue(OnlineFixture.Catalogue(2, 4, pedestals: 8, repairs: 5));
        var save = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(2, 2));
        fx.Session.Saves.GameSave = save;
        var contest = new Contest("c1") { cityId = 3 };
        var cityData = fx.Session.Saves.Catalogue.eventCities[3];

        fx.Session.Saves.ResetEventCity(contest, cityData);
        Assert.Equal(4, save.eventCities.Length);
        Assert.NotNull(save.eventCities[2]); // the skipped position gets a locked record, not a hole
        Assert.False(save.eventCities[2].isEnabled);
        var fresh = save.eventCities[3];
        Assert.Equal((true, 1, 1), (fresh.isEnabled, fresh.pedestalsEnabled, fresh.repairPointsEnabled));
        Assert.Equal([true, false, false, false, false, false, false, false], fresh.pedestals.Select(p => p.isEnabled));
        // Only the first repair point is flagged in a contest record, unlike in a regular city,
        // where all of them are.
        Assert.Equal([true, false, false, false, false], fresh.repair.Select(p => p.isEnabled));
        Assert.Null(fresh.collectedAchievements);
        Assert.Equal(1, fx.Db.RawWritesTo(fx.SavePath));

        // Progress is put into the record first, so the second entry proves that it starts over
        // instead of going on.
        fresh.money = 500;
        fresh.pedestals[0].level = 40;
        fx.Session.Saves.ResetEventCity(contest, cityData);
        Assert.NotSame(fresh, save.eventCities[3]);
        Assert.Equal(0, save.eventCities[3].money);
        Assert.All(save.eventCities[3].pedestals, p => Assert.Equal(1, p.level));
        // The count runs on from the first entry: one write for each.
        Assert.Equal(2, fx.Db.RawWritesTo(fx.SavePath));
    }

    [Theory]
    [InlineData(1777644000.25, "2026-05-01T14:00:00.2500000")]
    [InlineData(0, "1970-01-01T00:00:00.0000000")]
    [InlineData(double.NaN, "1970-01-01T00:00:00.0000000")]
    [InlineData(1e300, "9999-12-31T23:59:59.9999999")]
    [InlineData(-1e300, "0001-01-01T00:00:00.0000000")]
    public void Stored_times_read_back_as_date_times_and_damaged_ones_stay_on_the_calendar(double seconds, string expected)
    {
        var time = TimeUtils.GetDateTimeFromUnixTime(seconds);
        // The round-trip format ends in Z for a UTC time; removing it leaves only the calendar
        // value to compare, whichever of the two kinds comes back.
        Assert.Equal(expected, time.ToString("o").Replace("Z", ""));
        // Clamped and NaN inputs cannot return to their number, so only finite values of calendar
        // size are converted back, compared to six decimals.
        if (double.IsFinite(seconds) && Math.Abs(seconds) < 1e12) Assert.Equal(seconds, TimeUtils.GetUnixTimestampFromDateTime(time), 6);
    }

    [Fact]
    public void The_log_dump_writes_one_message_per_record_in_the_documented_layout()
    {
        var save = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(1, 0, pedestals: 1, repairs: 1));
        save.gold = 12;
        var city = save.cities[0];
        city.collectedAchievements = [true, false];
        // Opened right before the dump, so lines[0] is the dump's own first message.
        using var log = new MemoryLogSink();
        save.Log();
        // A fixed CR LF and sixteen spaces, whatever the platform's own line break is.
        const string indent = "\r\n                ";
        var lines = log.Lines.Select(l => l.text).ToList();
        Assert.Equal($"GameSave{indent}adTokens = 0{indent}gold = 12{indent}lastFreeGoldTime = {save.LastFreeGoldTime}", lines[0]);
        Assert.StartsWith($"City{indent}isEnabled = True{indent}lastExitedTime = {city.LastExitedTime}", lines[1]);
        Assert.EndsWith($"pedestalsEnabled = 1{indent}repairPointsEnabled = 1", lines[1]);
        Assert.DoesNotContain("prestigeMoneyRequirement", lines[1]);
        Assert.Equal($"Sales Point:{indent}isEnabled = True{indent}isManagerEnabled = False{indent}level = 1", lines[2]);
        // Messages 0 to 3 are the game, the city, its pedestal and its repair point; after them
        // come the achievements' heading and one message per flag.
        Assert.Equal(["collectedAchievements", "True", "False"], lines.Skip(4));
    }
}
