namespace Glintwhistle.Server.Economy;

/// <summary>
/// One sales point's economy as data/economy.json gives it, scaled for one city: the same
/// formulas the game's preset uses for a level's price, a sale's pay and a sale's time.
/// </summary>
public sealed record PointPreset(double BaseCost, double BaseIncome, float CostMultiplier, float IncomeMultiplier, double MoneyToBuy, int GoldToBuy,
    double ManagerCost, float SaleDuration, float MinSaleDuration, float TimeMultiplier, int TimerDivision, int MaxLevel)
{
    /// <summary>This point in a city whose prices and incomes are scaled by <paramref name="price"/> and <paramref name="income"/>.</summary>
    public PointPreset Scaled(double price, double income)
        => this with { BaseCost = BaseCost * price, BaseIncome = BaseIncome * income, MoneyToBuy = MoneyToBuy * price, ManagerCost = ManagerCost * price };

    /// <summary>What one sale pays at <paramref name="level"/> before prestige, promotion and the manager's bonus (a step bonus every 25 levels).</summary>
    public double Income(int level)
    {
        int q = level / 25;
        return BaseIncome * level * IncomeMultiplier * (q > 0 ? 2 * q : 1);
    }

    /// <summary>Seconds one sale takes at <paramref name="level"/> before the manager shortens it.</summary>
    public float Duration(int level)
    {
        float k = MathF.Floor((float)level / TimerDivision);
        if (k == 0) return SaleDuration;
        float d = SaleDuration / ((1f / TimeMultiplier) * k);
        return d > MinSaleDuration ? d : MinSaleDuration;
    }

    /// <summary>The price of the level steps from <paramref name="from"/> up to <paramref name="to"/> (the terms of levels from … to − 1), in the game's single-precision powers.</summary>
    public double Cost(int from, int to)
    {
        if (to <= from) return 0;
        float p = (float)Math.Pow(CostMultiplier, from);
        double total = 0;
        for (int level = from; level < to && float.IsFinite(p); level++)
        {
            total += BaseCost * p;
            p *= CostMultiplier;
        }
        return total;
    }
}
