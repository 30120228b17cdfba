using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// What one press of the upgrade sheet's buy button buys: how many levels the chosen selector
/// asks for (x1, x10, x50 within the levels left; MAX as many as the money pays for, at least
/// one), what they cost and the income they add.
/// </summary>
public readonly record struct LevelUpOrder(int Levels, double Cost, double Addition)
{
    public static LevelUpOrder For(SalesPointController point, LevelUpType type)
    {
        int remaining = Math.Max(0, point.Preset.maxLevel - point.Level);
        int levels = type switch
        {
            LevelUpType.X1 => 1,
            LevelUpType.X10 => Math.Min(remaining, 10),
            LevelUpType.X50 => Math.Min(remaining, 50),
            _ => 0,
        };
        if (type == LevelUpType.MAX)
        {
            int n = point.MaxLevelUps(out double cost, out double addition);
            if (n <= remaining && n > 0) return new LevelUpOrder(n, cost, addition);
            levels = Math.Min(n, remaining);
        }
        if (levels <= 0) levels = 1;
        return new LevelUpOrder(levels, point.UpdateCost(levels), point.NextLevelAddition(levels));
    }
}
