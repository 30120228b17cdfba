namespace Glintwhistle.Game.Meta;

/// <summary>
/// One achievement's progress as the device keeps it. <see cref="key"/> names it by its city and
/// its name ("3:EARN_1K_COINS"), which stays right when achievements are added or reordered;
/// <see cref="id"/> is its number in this build's layout, kept so a file reads in earlier builds
/// too. A file without keys (written before they existed) is read by its ids, in the layout of
/// those builds: 19 achievements a city.
/// </summary>
public sealed class AchievementSave
{
    public int id;
    public bool isUnlocked;
    public double currentState;
    public string? key;

    /// <summary>The key of city <paramref name="cityId"/>'s <paramref name="achievement"/>.</summary>
    public static string KeyOf(int cityId, CityAchievement achievement) => cityId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + achievement;

    /// <summary>The key of database id <paramref name="id"/> in this build's layout.</summary>
    public static string KeyOf(int id) => KeyOf(id / AchievementsDatabase.PerCity, (CityAchievement)(id % AchievementsDatabase.PerCity));

    /// <summary>The id <paramref name="key"/> names in this build's layout, or null for a key that names no achievement.</summary>
    public static int? IdOf(string key)
    {
        int colon = key.IndexOf(':');
        if (colon <= 0) return null;
        if (!int.TryParse(key.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int city)) return null;
        if (!Enum.TryParse<CityAchievement>(key[(colon + 1)..], ignoreCase: false, out var achievement) || !Enum.IsDefined(achievement) || int.TryParse(key[(colon + 1)..], out _)) return null;
        return AchievementBook.IdOf(city, achievement);
    }

    /// <summary>The id this entry stands for: by its key when it has one, else by the id it was written with.</summary>
    public int? Resolve() => key == null ? (id >= 0 ? id : null) : IdOf(key);
}
