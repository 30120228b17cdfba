using Glintwhistle.Engine;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Core;

// Creation of default records and the migration of older saves.
public sealed partial class Saves
{
    public const int DefaultTutorialSteps = 5;
    public const int AchievementsCount = 19;

    /// <summary>A new player's save for <paramref name="citiesDatabase"/>, stamped with the game's clock.</summary>
    public GameSave CreateEmptyGameSave(CitiesDatabase citiesDatabase) => NewGameSave(citiesDatabase, Now);

    /// <summary>A new player's save for <paramref name="citiesDatabase"/>: the first city open, no gold, every time stamped <paramref name="now"/>.</summary>
    public static GameSave NewGameSave(CitiesDatabase citiesDatabase, DateTime now)
    {
        Log.Info("Default game save initialization.");
        var save = new GameSave
        {
            gold = 0,
            adTokens = 0,
            LastFreeGoldTime = now,
            cities = CreateCities(citiesDatabase.cities, now),
            eventCities = CreateCities(citiesDatabase.eventCities, now),
            settings = new SettingsSave { ambientVolume = 1, musicVolume = 1, effectsVolume = 1, batterySaveEnabled = false },
            tutorialStepsSeen = new bool[DefaultTutorialSteps],
        };
        return save;
    }

    static CitySave[] CreateCities(List<CityData> catalogue, DateTime now)
    {
        var list = new CitySave[catalogue.Count];
        for (int i = 0; i < list.Length; i++) list[i] = CreateCitySave(i == 0, catalogue[i], now);
        return list;
    }

    static CitySave CreateCitySave(bool enabled, CityData cityData, DateTime now)
        => NewCitySave(enabled, cityData, allRepairPointsOpen: true, new bool[AchievementsCount], now);

    // A new city and a contest's fresh event city differ only in which repair points start open
    // and whether the city keeps achievement flags.
    static CitySave NewCitySave(bool enabled, CityData cityData, bool allRepairPointsOpen, bool[]? collectedAchievements, DateTime now)
    {
        var city = new CitySave
        {
            isEnabled = enabled,
            LastExitedTime = now,
            shouldShowWelcomeBack = false,
            PromotionEndTime = now,
            money = 0,
            earnedOverall = 0,
            prestigeMultiplier = 1,
            prestigeMoneyRequirement = 0,
            pedestalsEnabled = 1,
            repairPointsEnabled = 1,
            pedestals = new SalesPointSave[Math.Max(0, cityData.pedestalsAmount)],
            repair = new SalesPointSave[Math.Max(0, cityData.repairsAmount)],
            collectedAchievements = collectedAchievements,
        };
        for (int i = 0; i < city.pedestals.Length; i++) city.pedestals[i] = CreateSalesPointSave(i == 0);
        for (int i = 0; i < city.repair.Length; i++) city.repair[i] = CreateSalesPointSave(allRepairPointsOpen || i == 0);
        return city;
    }

    public static SalesPointSave CreateSalesPointSave(bool enabled) => new() { level = 1, isEnabled = enabled, isManagerEnabled = false };

    /// <summary>Extends the loaded save to the catalogue; true when the tree changed and must be written.</summary>
    public bool CheckCities() => gameSave != null && CheckCities(gameSave, Catalogue, Now);

    /// <summary>
    /// Grows the city arrays to the catalogue's lengths with locked new cities. Existing records are
    /// never changed; an empty position (left by a damaged save) gets a locked new record.
    /// </summary>
    /// <remarks>The new records are stamped <paramref name="now"/>, as left and promoted until then.</remarks>
    internal static bool CheckCities(GameSave save, CitiesDatabase catalogue, DateTime now)
    {
        bool changed = Extend(ref save.cities, catalogue.cities, now);
        changed |= Extend(ref save.eventCities, catalogue.eventCities, now);
        return changed;
    }

    static bool Extend(ref CitySave[] stored, List<CityData> catalogue, DateTime now)
    {
        bool changed = false;
        if (stored == null || stored.Length < catalogue.Count)
        {
            var grown = new CitySave[catalogue.Count];
            stored?.CopyTo(grown, 0);
            stored = grown;
            changed = true;
        }
        for (int i = 0; i < stored.Length; i++)
        {
            if (stored[i] != null) continue;
            stored[i] = CreateCitySave(false, i < catalogue.Count ? catalogue[i] : GameSaveRepair.UnlistedCity, now);
            changed = true;
        }
        return changed;
    }

    /// <summary>Gives the contest's event city a fresh record (money 0, level 1 everywhere) and writes the save.</summary>
    public void ResetEventCity(Contest contest, CityData cityData)
    {
        var save = gameSave;
        if (save == null || contest.cityId < 0) return;
        int n = contest.cityId + 1;
        if (save.eventCities == null) save.eventCities = new CitySave[n];
        else if (save.eventCities.Length < n) Array.Resize(ref save.eventCities, n);

        var now = Now;
        var city = NewCitySave(true, cityData, allRepairPointsOpen: false, collectedAchievements: null, now);
        save.eventCities[contest.cityId] = city;

        // Positions skipped by the growth get locked records at once, so no reader meets a hole.
        var catalogue = Catalogue.eventCities;
        for (int i = 0; i < save.eventCities.Length; i++)
            save.eventCities[i] ??= CreateCitySave(false, i < catalogue.Count ? catalogue[i] : GameSaveRepair.UnlistedCity, now);
        SaveGame();
    }
}
