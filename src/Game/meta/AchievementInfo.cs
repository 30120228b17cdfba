using Glintwhistle.Game.Language;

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

    /// <summary>What it is called, in the language in use.</summary>
    public string Title => Multilanguage.GetWord(titleKey);
    /// <summary>What it asks for, in the language in use.</summary>
    public string Description => Multilanguage.GetWord(descriptionKey);
}
