namespace Glintwhistle.Game.Ui;

/// <summary>How many levels the upgrade panel's buy button buys.</summary>
public enum LevelUpType
{
    X1 = 0,
    X10 = 1,
    X50 = 2,
    MAX = 3,
}
