using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Text.Json.Serialization;

namespace Glintwhistle.Game.City;

/// <summary>
/// The whole economy of one sales point: purchase and manager prices, the geometric level-up
/// cost, the income with its step bonus every 25 levels and the sale time that shrinks in steps.
/// The curves' shapes are fixed here; the numbers are designer data (data/economy.json).
/// Single precision is used exactly where the balance was tuned with it, so prices match to the coin.
/// </summary>
public sealed class EconomyPreset
{
    /// <summary>Manager portrait, set by the art code from <see cref="managerPortrait"/>.</summary>
    [JsonIgnore] public Sprite? managerImage;
    /// <summary>Name of the manager portrait in the game's art.</summary>
    public string managerPortrait = "";
    public string managerCost = "0";
    public string moneyToBuyStr = "0";
    public int goldToBuy;
    public string baseCost = "0";
    public string baseIncome = "0";
    public float incomeMultiplier = 1f;
    public float costMultiplier = 1.1f;
    public float saleDuration = 1f;
    public float minSaleDuration = 0.1f;
    public float timeMultiplier = 1f;
    public int timerDivision = 25;
    public int maxLevel = 100;

    public double MoneyToBuy { get; private set; }
    public int GoldToBuy { get; private set; }
    public double BaseCost { get; private set; }
    public double BaseIncome { get; private set; }
    public double ManagerCost { get; private set; }

    /// <summary>Later cities cost and pay more: money prices are multiplied by this.</summary>
    public double PriceScale { get; private set; } = 1;
    /// <summary>Later cities cost and pay more: incomes are multiplied by this.</summary>
    public double IncomeScale { get; private set; } = 1;

    /// <summary>A copy of this preset for a city with its own price and income scale; the copy starts unparsed.</summary>
    public EconomyPreset ForCity(double priceScale, double incomeScale)
    {
        var copy = (EconomyPreset)MemberwiseClone();
        copy.PriceScale = priceScale;
        copy.IncomeScale = incomeScale;
        copy.MoneyToBuy = copy.BaseCost = copy.BaseIncome = copy.ManagerCost = 0;
        copy.GoldToBuy = 0;
        return copy;
    }

    /// <summary>Parses the amount texts into the derived values; the same every time it runs.</summary>
    public void Init()
    {
        ManagerCost = MoneyText.Parse(managerCost) * PriceScale;
        BaseCost = MoneyText.Parse(baseCost) * PriceScale;
        BaseIncome = MoneyText.Parse(baseIncome) * IncomeScale;
        MoneyToBuy = MoneyText.Parse(moneyToBuyStr) * PriceScale;
        GoldToBuy = goldToBuy;
    }

    /// <summary>Price of one level step at <paramref name="level"/>.</summary>
    public double GetCost(int level) => BaseCost * CostFactor(costMultiplier, level);

    /// <summary>
    /// <paramref name="multiplier"/> to the power <paramref name="level"/> in single precision,
    /// correctly rounded: the power is taken in double and rounded once to float. MathF.Pow lands a
    /// float step off for some levels, and prices would then differ by machine.
    /// </summary>
    public static float CostFactor(float multiplier, int level) => (float)Math.Pow(multiplier, level);

    /// <summary>
    /// Price of <paramref name="amount"/> steps from <paramref name="startLevel"/>: the terms of
    /// levels startLevel … startLevel + amount − 1, built by repeated single-precision products.
    /// An amount of 0 or 1 prices one step.
    /// </summary>
    public double GetCost(int startLevel, int amount)
    {
        float p = CostFactor(costMultiplier, startLevel);
        double total = BaseCost * p;
        for (int i = 1; i < amount; i++)
        {
            p *= costMultiplier;
            total += BaseCost * p;
        }
        return total;
    }

    /// <summary>What one sale or repair pays at <paramref name="level"/>, before the prestige multiplier.</summary>
    public double GetIncome(int level)
    {
        int q = level / 25;
        int bonus = q > 0 ? 2 * q : 1;
        return BaseIncome * (double)level * (double)incomeMultiplier * (double)bonus;
    }

    public double GetUpgradeAmount(int level) => GetIncome(level + 1) - GetIncome(level);

    public double GetUpgradeAmount(int level, int amount) => GetIncome(level + amount) - GetIncome(level);

    /// <summary>
    /// How many level steps from <paramref name="startLevel"/> the money buys, with their total
    /// price and income gain: exactly what <c>LevelUp(count)</c> then charges, as
    /// <see cref="GetCost(int,int)"/> sums it. When not even one step is affordable the count is 0
    /// and the out values describe one step. The loop ends when the money runs out or the
    /// single-precision power overflows to infinity, whichever comes first, so even unlimited
    /// money gives a bounded count.
    /// </summary>
    public int GetMaxUpgradeLevels(int startLevel, double moneyAvailable, out double cost, out double upgradeAmount)
    {
        float p = CostFactor(costMultiplier, startLevel);
        double total = BaseCost * p;
        cost = total;
        int count = 0;
        if (total <= moneyAvailable)
        {
            double previous;
            do
            {
                count++;
                previous = total;
                p *= costMultiplier;
                total += BaseCost * p;
            } while (total <= moneyAvailable && float.IsFinite(p));
            cost = previous;
        }
        upgradeAmount = GetIncome(startLevel + Math.Max(count, 1)) - GetIncome(startLevel);
        return count;
    }

    /// <summary>Seconds one sale or repair takes: the base time below the first step, then base × timeMultiplier / step, never under the minimum.</summary>
    public float GetDuration(int level)
    {
        float k = MathF.Floor((float)level / (float)timerDivision);
        if (k == 0) return saleDuration;
        float d = saleDuration / ((1f / timeMultiplier) * k);
        return d > minSaleDuration ? d : minSaleDuration;
    }

    public static double Lerp(double a, double b, double t) => a + (b - a) * t;

    public static double InverseLerp(double a, double b, double value) => (value - a) / (b - a);
}
