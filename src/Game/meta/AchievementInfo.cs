namespace Glintwhistle.Game.Meta;

/// <summary>One city achievement as designer data (data/achievements.json): its name, texts, target and gold reward.</summary>
public sealed class AchievementInfo
{
    /// <summary>Its name in the fixed order of a city's block (<see cref="CityAchievement"/>).</summary>
    public string name = "";
    public string title = "";
    public string description = "";
    /// <summary>The progress at which it unlocks.</summary>
    public double requiredState;
    /// <summary>Gold paid when its reward is collected.</summary>
    public int reward;
}
