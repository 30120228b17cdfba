using Glintwhistle.Game.City;
using Glintwhistle.Game.Planet;
namespace Glintwhistle.Game.Core;

/// <summary>
/// Puts a save that parsed but breaks the game's rules back within them: currencies at 0 or more,
/// levels from 1 to the sales point's last level, multipliers at 1 or more, open counts within the
/// city's sales points, every list the game indexes present and long enough, the first city open.
/// Each fix is reported, so the load can keep the stored original before it writes the repaired tree.
/// </summary>
internal static class GameSaveRepair
{
    /// <summary>Stands in for a city beyond the catalogue, which has the most sales points a scene can hold.</summary>
    public static readonly CityData UnlistedCity = new()
    {
        name = "",
        sceneName = "",
        pedestalsAmount = CityShape.PointsPerKind,
        repairsAmount = CityShape.PointsPerKind,
    };

    /// <summary>The last level of each pedestal and repair point, by position; positions past the end take the last entry's.</summary>
    public sealed record LevelLimits(int[] Pedestals, int[] RepairPoints)
    {
        public static int Of(int[] limits, int index) => limits.Length == 0 ? int.MaxValue : limits[Math.Min(index, limits.Length - 1)];
    }

    public static List<string> Repair(GameSave save, CitiesDatabase catalogue, DateTime now, LevelLimits? levels = null)
    {
        var fixes = new List<string>();
        double nowSeconds = TimeUtils.GetUnixTimestampFromDateTime(now);
        if (save.gold < 0) { fixes.Add($"gold was {save.gold}"); save.gold = 0; }
        if (save.adTokens < 0) { fixes.Add($"adTokens was {save.adTokens}"); save.adTokens = 0; }
        Time(ref save.saveTime, "saveTime", nowSeconds, fixes);
        Time(ref save.lastFreeGoldTime, "lastFreeGoldTime", nowSeconds, fixes);
        if (save.tutorialStepsSeen == null) { fixes.Add("tutorialStepsSeen was missing"); save.tutorialStepsSeen = new bool[Saves.DefaultTutorialSteps]; }
        RepairSettings(save, fixes);
        save.cities ??= [];
        save.eventCities ??= [];
        for (int i = 0; i < save.cities.Length; i++)
            RepairCity(save.cities[i], $"cities[{i}]", i < catalogue.cities.Count ? catalogue.cities[i] : UnlistedCity, regular: true, nowSeconds, levels, fixes);
        for (int i = 0; i < save.eventCities.Length; i++)
            RepairCity(save.eventCities[i], $"eventCities[{i}]", i < catalogue.eventCities.Count ? catalogue.eventCities[i] : UnlistedCity, regular: false, nowSeconds, levels, fixes);
        // The first city is never locked; a save rebuilt around a lost city list must still be playable.
        if (save.cities.Length > 0 && save.cities[0] is { isEnabled: false } first) { fixes.Add("cities[0].isEnabled was false; the first city is never locked"); first.isEnabled = true; }
        return fixes;
    }

    public static string Describe(List<string> fixes)
        => fixes.Count <= 8 ? string.Join("; ", fixes) : string.Join("; ", fixes.Take(8)) + $"; and {fixes.Count - 8} more";

    static void RepairSettings(GameSave save, List<string> fixes)
    {
        if (save.settings == null)
        {
            fixes.Add("settings was missing");
            save.settings = new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 };
            return;
        }
        Volume(ref save.settings.musicVolume, "settings.musicVolume", fixes);
        Volume(ref save.settings.ambientVolume, "settings.ambientVolume", fixes);
        Volume(ref save.settings.effectsVolume, "settings.effectsVolume", fixes);
    }

    static void RepairCity(CitySave? city, string at, CityData data, bool regular, double nowSeconds, LevelLimits? levels, List<string> fixes)
    {
        if (city == null) return; // filled by the migration
        NotNegative(ref city.money, at + ".money", fixes);
        NotNegative(ref city.earnedOverall, at + ".earnedOverall", fixes);
        NotNegative(ref city.prestigeMoneyRequirement, at + ".prestigeMoneyRequirement", fixes);
        if (city.prestigeMultiplier < 1) { fixes.Add($"{at}.prestigeMultiplier was {city.prestigeMultiplier}"); city.prestigeMultiplier = 1; }
        Time(ref city.lastExitedTime, at + ".lastExitedTime", nowSeconds, fixes);
        Time(ref city.promotionEndTime, at + ".promotionEndTime", nowSeconds, fixes);
        city.pedestalsEnabled = OpenCount(city.pedestalsEnabled, data.pedestalsAmount, at + ".pedestalsEnabled", fixes);
        city.repairPointsEnabled = OpenCount(city.repairPointsEnabled, data.repairsAmount, at + ".repairPointsEnabled", fixes);
        city.pedestals = SalesPoints(city.pedestals, Math.Max(data.pedestalsAmount, city.pedestalsEnabled), levels?.Pedestals, at + ".pedestals", fixes);
        city.repair = SalesPoints(city.repair, Math.Max(data.repairsAmount, city.repairPointsEnabled), levels?.RepairPoints, at + ".repair", fixes);
        // Event cities carry no achievements; regular ones index all of them.
        if (regular && (city.collectedAchievements == null || city.collectedAchievements.Length < Saves.AchievementsCount))
        {
            fixes.Add($"{at}.collectedAchievements had {city.collectedAchievements?.Length.ToString() ?? "no"} entries");
            var flags = city.collectedAchievements ?? [];
            Array.Resize(ref flags, Saves.AchievementsCount);
            city.collectedAchievements = flags;
        }
    }

    static int OpenCount(int value, int amount, string at, List<string> fixes)
    {
        int limit = Math.Max(1, amount);
        if (value >= 1 && value <= limit) return value;
        fixes.Add($"{at} was {value}");
        return Math.Clamp(value, 1, limit);
    }

    static SalesPointSave[] SalesPoints(SalesPointSave[]? points, int needed, int[]? maxLevels, string at, List<string> fixes)
    {
        if (points == null) { fixes.Add($"{at} was missing"); points = []; }
        if (points.Length < needed)
        {
            fixes.Add($"{at} had {points.Length} entries");
            int old = points.Length;
            Array.Resize(ref points, needed);
            for (int i = old; i < needed; i++) points[i] = Saves.CreateSalesPointSave(false);
        }
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] == null) { fixes.Add($"{at}[{i}] was empty"); points[i] = Saves.CreateSalesPointSave(false); }
            if (points[i].level < 1) { fixes.Add($"{at}[{i}].level was {points[i].level}"); points[i].level = 1; }
            int last = maxLevels == null ? int.MaxValue : LevelLimits.Of(maxLevels, i);
            if (points[i].level > last) { fixes.Add($"{at}[{i}].level was {points[i].level}, past the last level {last}"); points[i].level = last; }
        }
        return points;
    }

    static void NotNegative(ref double value, string at, List<string> fixes)
    {
        if (value >= 0) return; // also true for +infinity, which the game can reach and write back
        fixes.Add($"{at} was {value}");
        value = 0;
    }

    static void Time(ref double seconds, string at, double nowSeconds, List<string> fixes)
    {
        if (double.IsFinite(seconds)) return;
        fixes.Add($"{at} was {seconds}");
        seconds = nowSeconds;
    }

    static void Volume(ref float v, string at, List<string> fixes)
    {
        if (v >= 0 && v <= 1) return;
        fixes.Add($"{at} was {v}");
        v = float.IsNaN(v) ? 1 : Math.Clamp(v, 0, 1);
    }
}
