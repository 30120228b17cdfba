using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// The repair on its own, for what the load never hands it (it fills empty city places and reads
/// volumes as numbers first) and for level tables other than the shipped one, whose every
/// position has the same last level.
/// </summary>
public sealed class GameSaveRepairTests
{
    static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A catalogue whose cities have fewer sales points than a scene can hold.</summary>
    static CitiesDatabase SmallCatalogue(int cities, int eventCities)
    {
        var db = new CitiesDatabase();
        for (int i = 0; i < cities; i++) db.cities.Add(new CityData { name = "City " + i, sceneName = "City" + i, pedestalsAmount = 6, repairsAmount = 4 });
        for (int i = 0; i < eventCities; i++) db.eventCities.Add(new CityData { name = "Event " + i, sceneName = "Event" + i, pedestalsAmount = 6, repairsAmount = 4 });
        db.Init();
        return db;
    }

    /// <summary>A sound city with <paramref name="points"/> of each kind, all at <paramref name="level"/>, and the given open counts.</summary>
    static CitySave City(int points, int level = 1, int open = 1) => new()
    {
        isEnabled = true,
        prestigeMultiplier = 1,
        pedestalsEnabled = open,
        repairPointsEnabled = open,
        pedestals = Enumerable.Range(0, points).Select(_ => new SalesPointSave { level = level, isEnabled = true }).ToArray(),
        repair = Enumerable.Range(0, points).Select(_ => new SalesPointSave { level = level, isEnabled = true }).ToArray(),
        collectedAchievements = new bool[Saves.AchievementsCount],
    };

    static GameSave Save(CitySave?[] cities, CitySave?[] eventCities) => new()
    {
        cities = cities!,
        eventCities = eventCities!,
        tutorialStepsSeen = new bool[Saves.DefaultTutorialSteps],
        settings = new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 },
    };

    [Fact]
    public void Each_city_is_held_to_its_own_catalogue_entry_and_one_past_the_catalogue_to_the_most_a_scene_holds()
    {
        // Two listed cities of 6 pedestals and 4 repair points, then one the catalogue does not
        // list (a save from a build with more cities); the same for the event cities.
        var save = Save([City(2, open: 12), City(2, open: 12), City(2, open: 12)], [City(2, open: 12), City(2, open: 12)]);

        var fixes = GameSaveRepair.Repair(save, SmallCatalogue(2, 1), Now);

        var shapes = save.cities.Concat(save.eventCities).Select(c => (c.pedestalsEnabled, c.pedestals.Length, c.repairPointsEnabled, c.repair.Length));
        Assert.Equal([(6, 6, 4, 4), (6, 6, 4, 4), (10, 10, 10, 10), (6, 6, 4, 4), (10, 10, 10, 10)], shapes);
        Assert.Contains("cities[2].pedestalsEnabled was 12", fixes);
        Assert.Contains("eventCities[1].repairPointsEnabled was 12", fixes);
        Assert.All(save.cities.Concat(save.eventCities).SelectMany(c => c.pedestals.Concat(c.repair)), p => Assert.NotNull(p));
    }

    [Fact]
    public void An_empty_city_place_is_left_for_the_migration_and_the_cities_around_it_are_still_repaired()
    {
        var save = Save([City(6, level: 0), null, City(6, level: 0)], [null, City(6, level: 0)]);

        var fixes = GameSaveRepair.Repair(save, SmallCatalogue(3, 2), Now);

        Assert.Null(save.cities[1]);
        Assert.Null(save.eventCities[0]);
        Assert.Equal([1, 1], save.cities[2].pedestals.Take(2).Select(p => p.level));
        Assert.Contains("cities[2].pedestals[0].level was 0", fixes);
        Assert.Contains("eventCities[1].repair[3].level was 0", fixes);
    }

    [Fact]
    public void A_save_with_no_cities_for_a_catalogue_with_none_is_left_without_cities()
    {
        var save = Save([], []);
        Assert.Empty(GameSaveRepair.Repair(save, SmallCatalogue(0, 0), Now));
        Assert.Empty(save.cities);

        var lost = Save(null!, null!);
        GameSaveRepair.Repair(lost, SmallCatalogue(0, 0), Now);
        Assert.Equal((0, 0), (lost.cities.Length, lost.eventCities.Length));
    }

    public static TheoryData<int[], int[], int[], int[]> LevelTables => new()
    {
        // last pedestal levels by position, last repair levels, then what eight points stored at
        // level 50 keep: a position past the end of a table takes its last entry, an empty table caps nothing
        { new[] { 5, 7, 9 }, new[] { 3 }, new[] { 5, 7, 9, 9, 9, 9, 9, 9 }, new[] { 3, 3, 3, 3, 3, 3, 3, 3 } },
        { new[] { 60, 40, 20, 10 }, new[] { 45, 30 }, new[] { 50, 40, 20, 10, 10, 10, 10, 10 }, new[] { 45, 30, 30, 30, 30, 30, 30, 30 } },
        { Array.Empty<int>(), new[] { 8, 70 }, new[] { 50, 50, 50, 50, 50, 50, 50, 50 }, new[] { 8, 50, 50, 50, 50, 50, 50, 50 } },
    };

    [Theory]
    [MemberData(nameof(LevelTables))]
    public void Each_position_is_held_to_its_own_last_level(int[] pedestalLimits, int[] repairLimits, int[] pedestals, int[] repairs)
    {
        var save = Save([City(8, level: 50)], []);
        var catalogue = new CitiesDatabase();
        catalogue.cities.Add(new CityData { name = "City 0", sceneName = "City0", pedestalsAmount = 8, repairsAmount = 8 });
        catalogue.Init();

        var fixes = GameSaveRepair.Repair(save, catalogue, Now, new GameSaveRepair.LevelLimits(pedestalLimits, repairLimits));

        Assert.Equal(pedestals, save.cities[0].pedestals.Select(p => p.level));
        Assert.Equal(repairs, save.cities[0].repair.Select(p => p.level));
        Assert.Equal(pedestals.Concat(repairs).Count(l => l < 50), fixes.Count);
    }

    [Fact]
    public void A_volume_that_is_not_a_number_is_put_back_to_full_and_one_out_of_range_clamped()
    {
        // The document reader takes named numbers, as the game writes them for the infinities.
        var save = Engine.JsonFields.FromJson<GameSave>("""{"settings":{"musicVolume":"NaN","ambientVolume":"-Infinity","effectsVolume":0.5}}""")!;

        var fixes = GameSaveRepair.Repair(save, SmallCatalogue(0, 0), Now);

        Assert.Equal((1f, 0f, 0.5f), (save.settings.musicVolume, save.settings.ambientVolume, save.settings.effectsVolume));
        Assert.Equal(2, fixes.Count(f => f.StartsWith("settings.musicVolume was", StringComparison.Ordinal) || f.StartsWith("settings.ambientVolume was", StringComparison.Ordinal)));
    }
}
