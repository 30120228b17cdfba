using Glintwhistle.Game.Language;
namespace Glintwhistle.Game.Meta;

/// <summary>
/// The achievements every regular city has (data/achievements.json): one block of 19 in the fixed
/// order of <see cref="CityAchievement"/>, with each one's texts, target and gold reward. City c
/// owns the database ids 19 × c to 19 × c + 18, so the id of an achievement never changes when a
/// designer retunes its target.
/// </summary>
public sealed class AchievementsDatabase : IDataFile
{
    public const string FileName = "achievements.json";
    public const int PerCity = 19;

    [DataOptional] public string _about = "";
    public List<AchievementInfo> achievements = new();

    // Read once from the shipped data and never changed after, so games side by side share it.
    static AchievementsDatabase? shipped;

    /// <summary>The game's own achievements from the data folder, read once.</summary>
    public static AchievementsDatabase Shipped => shipped ??= DataFile.Shipped<AchievementsDatabase>(FileName);

    /// <summary>The designer data of database id <paramref name="id"/>, or none for an id no city has.</summary>
    public AchievementInfo? Info(int id) => id < 0 ? null : achievements[id % PerCity];

    public static int IndexOf(int id) => id % PerCity;

    /// <summary>The money achievements, whose progress reads as money.</summary>
    public static bool IsCash(int index) => index is >= (int)CityAchievement.EARN_1K_COINS and <= (int)CityAchievement.EARN_1EE_COINS;

    public void Validate(string path)
    {
        if (achievements.Count != PerCity)
            throw new DataFileException(path, "achievements", $"has {achievements.Count} entries; a city has {PerCity}, one per {nameof(CityAchievement)} in order");
        var words = WordKeys.OfDefaultLanguage();
        for (int i = 0; i < PerCity; i++)
        {
            var a = achievements[i];
            string at = $"achievements[{i}]";
            var expected = ((CityAchievement)i).ToString();
            if (a.name != expected) throw new DataFileException(path, $"{at}.name", $"is '{a.name}'; entry {i} is {expected}");
            words.Require(path, $"{at}.titleKey", a.titleKey);
            words.Require(path, $"{at}.descriptionKey", a.descriptionKey);
            if (!double.IsFinite(a.requiredState) || a.requiredState <= 0) throw new DataFileException(path, $"{at}.requiredState", $"is {a.requiredState}; a target is above 0");
            if (a.reward < 0) throw new DataFileException(path, $"{at}.reward", $"is {a.reward}; a reward is 0 gold or more");
        }
    }
}
