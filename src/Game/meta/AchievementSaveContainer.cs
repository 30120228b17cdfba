namespace Glintwhistle.Game.Meta;

/// <summary>What "Achievements.dat" holds: every achievement with progress.</summary>
public sealed class AchievementSaveContainer
{
    public List<AchievementSave> achievementSave = new();
}
