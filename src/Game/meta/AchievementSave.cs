namespace Glintwhistle.Game.Meta;

/// <summary>One achievement's progress as the device keeps it.</summary>
public sealed class AchievementSave
{
    public int id;
    public bool isUnlocked;
    public double currentState;
}
