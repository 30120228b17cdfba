using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using System.Globalization;

namespace Glintwhistle.Game.Meta;

/// <summary>One city achievement as designer data (data/achievements.json): its name, texts, target and gold reward.</summary>
public sealed class AchievementInfo
{
    /// <summary>Its name in the fixed order of a city's block (<see cref="CityAchievement"/>).</summary>
    public string name = "";
    /// <summary>The word keys of what it is called and what it asks for.</summary>
    public string titleKey = "";
    public string descriptionKey = "";
    /// <summary>The progress at which it unlocks.</summary>
    public double requiredState;
    /// <summary>Gold paid when its reward is collected.</summary>
    public int reward;

    /// <summary>What it is called, in <paramref name="words"/>.</summary>
    public string Title(Words words) => words.Get(titleKey);
    /// <summary>What it asks for, in <paramref name="words"/>, its amount in the money notation in use.</summary>
    public string Description(Words words) => Written(words.Get(descriptionKey));

    /// <summary>
    /// <paramref name="word"/> with its "{0}" filled by the target written as money is written now
    /// ("Earn {0} in this city": "Earn 1B", "Earn 1.00e9"); a text without a place for it stays as it is.
    /// </summary>
    public string Written(string word) => word.Contains("{0}", StringComparison.Ordinal)
        ? string.Format(CultureInfo.InvariantCulture, word, MoneyText.Format(requiredState))
        : word;
}
