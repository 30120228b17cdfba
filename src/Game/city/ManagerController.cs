using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// The city's manager: a figure at the desk whose level is bought with money in growing steps and
/// kept per city on the device. Each level adds 0.01 to one of four bonuses in turn: shorter sale
/// and repair times and higher prices per car and per repair. The bonuses of the levels reached so
/// far apply to every sale and repair of the city. A hint arrow bounces over the figure while a
/// sales point's manager is affordable.
/// </summary>
public class ManagerController : SceneSingleton<ManagerController>
{
    public const int HintCheckFrames = 60;
    /// <summary>What one matching level adds to a bonus.</summary>
    public const float BonusStep = 0.01f;
    /// <summary>Levels from here on follow the second rule of the bonuses, and from the next the third.</summary>
    public const int SecondRuleLevel = 1600, ThirdRuleLevel = 2800;
    /// <summary>
    /// The highest level a stored preference is taken at. The device's preference file is outside
    /// the game's hands; a wild value there must not make the city's start walk billions of levels.
    /// </summary>
    public const int MaxStoredLevel = 1_000_000;
    /// <summary>The most upgrades one purchase counts, however much money there is and however slowly prices grow.</summary>
    public const int MaxUpgradesAtOnce = 100_000;
    public static readonly Vector2 ArrowLow = new(35, 40), ArrowHigh = new(35, 55);

    /// <summary>The city whose level this is, handed over by the city level.</summary>
    public CityContext? context;

    /// <summary>The first upgrade's price in the first city; later cities scale it like their other prices.</summary>
    public const float FirstUpgradeCost = 100f;

    public float initialCost = FirstUpgradeCost;
    public float upgradeMultiplier = 1.5f;
    public string upgradeText = "";
    /// <summary>The hint arrow over the figure; its picture is single, or double when ten upgrades are affordable.</summary>
    public UpgradeArrow arrow { get; } = new();
    public bool growing;


    public double UpgradeCost { get; private set; }
    public int Level { get; private set; }

    /// <summary>Seconds every sale takes less at the current level (0 or negative).</summary>
    public float SaleDurationBonus { get; private set; }
    /// <summary>Seconds every repair takes less at the current level (0 or negative).</summary>
    public float RepairDurationBonus { get; private set; }
    /// <summary>What the price of a sold car is multiplied by beyond one at the current level (0 or positive).</summary>
    public float CarCostBonus { get; private set; }
    /// <summary>What the price of a repair is multiplied by beyond one at the current level (0 or positive).</summary>
    public float RepairCostBonus { get; private set; }

    public void Init(int level)
    {
        if (level > MaxStoredLevel)
        {
            Log.Warning($"[Manager] the stored manager level {level} is past {MaxStoredLevel}; the city starts its manager at {MaxStoredLevel}");
            level = MaxStoredLevel;
        }
        Level = 1;
        UpgradeCost = initialCost;
        LevelUp(Math.Max(0, level - 1));
    }

    /// <summary>Raises the level and stores it; the caller has charged the price.</summary>
    public void LevelUp(int levels)
    {
        if (levels > 0)
            // Once the price has grown past any number, further products change nothing.
            for (int i = 0; i < levels && double.IsFinite(UpgradeCost); i++) UpgradeCost *= upgradeMultiplier;
        else levels = 0;
        Level += levels;
        upgradeText = "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);
        ReckonBonuses();
        if (context != null) LocalPreferences.SetManagerLevel(context.SceneName, Level);
    }

    /// <summary>Total price of the next <paramref name="levels"/> upgrades; 0 for none.</summary>
    public double CostToUpgrade(int levels) => CostToUpgrade(out _, levels);

    /// <summary>Total price of the next <paramref name="levels"/> upgrades, and the price of the one after them.</summary>
    public double CostToUpgrade(out double newUpgradeCost, int levels)
    {
        double total = 0, price = UpgradeCost;
        for (int i = 0; i < levels; i++)
        {
            total += price;
            price *= upgradeMultiplier;
        }
        newUpgradeCost = price;
        return levels <= 0 ? 0 : total;
    }

    /// <summary>How many consecutive upgrades the city's money pays for.</summary>
    public int MaxUpgrades() => MaxUpgrades(out _);

    /// <summary>
    /// How many consecutive upgrades the city's money pays for; <paramref name="costToUpgrade"/>
    /// ends as the running total up to and including the first upgrade the money does not reach.
    /// A price that has grown past any number ends the count too, and no count passes
    /// <see cref="MaxUpgradesAtOnce"/>, so unlimited money or a price that never grows stays finite.
    /// </summary>
    public int MaxUpgrades(out double costToUpgrade)
    {
        double money = context?.Wallet.Money ?? 0;
        int count = 0;
        double price = UpgradeCost;
        costToUpgrade = price;
        while (costToUpgrade <= money && double.IsFinite(price) && count < MaxUpgradesAtOnce)
        {
            count++;
            price *= upgradeMultiplier;
            costToUpgrade += price;
        }
        return count;
    }

    // ---- Bonuses ---------------------------------------------------------------------------

    enum Bonus { SaleDuration, RepairDuration, CarCost, RepairCost }

    /// <summary>Whether upgrade level <paramref name="level"/> adds a step to <paramref name="bonus"/>.</summary>
    static bool Matches(Bonus bonus, int level)
    {
        if (level < SecondRuleLevel) return level % 4 == (int)bonus;
        if (level < ThirdRuleLevel) return bonus switch
        {
            Bonus.SaleDuration => false,
            Bonus.RepairDuration => level % 3 == 0,
            Bonus.CarCost => level % 3 == 1,
            _ => level % 3 == 2,
        };
        return bonus switch
        {
            Bonus.CarCost => level % 2 == 0,
            Bonus.RepairCost => level % 2 == 1,
            _ => false,
        };
    }

    /// <summary>The steps the levels after <paramref name="from"/> up to <paramref name="from"/> + <paramref name="levels"/> add to a bonus, summed in single precision.</summary>
    static float Sum(Bonus bonus, int from, int levels)
    {
        float sum = 0f;
        long last = Math.Min((long)from + Math.Max(0, levels), int.MaxValue);
        for (long i = (long)from + 1; i <= last; i++)
            if (Matches(bonus, (int)i)) sum += BonusStep;
        return sum;
    }

    public float SalesDurationAfterUpgrade(int levels) => -Sum(Bonus.SaleDuration, Level, levels);
    public float RepairDurationAfterUpdate(int levels) => -Sum(Bonus.RepairDuration, Level, levels);
    public float CarCostMultiplierAfterUpgrade(int levels) => Sum(Bonus.CarCost, Level, levels);
    public float RepairCostMultiplierAfterUpgrade(int levels) => Sum(Bonus.RepairCost, Level, levels);

    // The bonuses of the levels reached are summed from level 1 by the same rule the sheet shows the
    // next ones with, once per level-up, so a sale never walks the levels.
    void ReckonBonuses()
    {
        SaleDurationBonus = -Sum(Bonus.SaleDuration, 1, Level - 1);
        RepairDurationBonus = -Sum(Bonus.RepairDuration, 1, Level - 1);
        CarCostBonus = Sum(Bonus.CarCost, 1, Level - 1);
        RepairCostBonus = Sum(Bonus.RepairCost, 1, Level - 1);
    }

    /// <summary>A sale time shortened by the running city's manager, never below <paramref name="shortest"/> nor below what it was if that was already shorter.</summary>
    public static float ShortenSale(float duration, float shortest) => Shorten(duration, shortest, instance?.SaleDurationBonus ?? 0f);

    /// <summary>A repair time shortened by the running city's manager, with the floor of <see cref="ShortenSale"/>.</summary>
    public static float ShortenRepair(float duration, float shortest) => Shorten(duration, shortest, instance?.RepairDurationBonus ?? 0f);

    /// <summary>What <paramref name="point"/>'s sale or repair takes now, with this manager's bonus, and after <paramref name="levels"/> more upgrades.</summary>
    public (float now, float after) DurationsOf(SalesPointController point, int levels)
    {
        bool repair = point is RepairPointController;
        float duration = point.Preset.GetDuration(point.Level), shortest = point.Preset.minSaleDuration;
        float bonus = repair ? RepairDurationBonus : SaleDurationBonus;
        float more = repair ? RepairDurationAfterUpdate(levels) : SalesDurationAfterUpgrade(levels);
        return (Shorten(duration, shortest, bonus), Shorten(duration, shortest, bonus + more));
    }

    static float Shorten(float duration, float shortest, float bonus)
    {
        if (bonus >= 0f || duration <= shortest) return duration;
        return MathF.Max(shortest, duration + bonus);
    }

    /// <summary>The running city's multiplier of what a sold car pays.</summary>
    public static double CarCostMultiplier => 1.0 + (instance?.CarCostBonus ?? 0f);

    /// <summary>The running city's multiplier of what a repair pays.</summary>
    public static double RepairCostMultiplier => 1.0 + (instance?.RepairCostBonus ?? 0f);

    // ---- The hint over the figure ------------------------------------------------------------

    public override void Update()
    {
        TickArrow();
        if (Time.frameCount % HintCheckFrames == 0) UpdateHint();
    }

    /// <summary>Shows the arrow while some open point can hire its manager, double when ten upgrades are affordable too.</summary>
    public void UpdateHint()
    {
        if ((context?.Level ?? LevelController.In(Loop))?.CanHireManager() ?? false)
        {
            if (!arrow.Visible)
            {
                arrow.Visible = true;
                growing = true;
                arrow.StartBounce(ArrowLow);
            }
            double money = context?.Wallet.Money ?? 0;
            arrow.Show(CostToUpgrade(10) <= money ? UpgradeArrow.Picture.Double : UpgradeArrow.Picture.Single, 1);
            return;
        }
        if (!growing) return;
        growing = false;
        arrow.Visible = false;
    }

    void TickArrow()
    {
        if (growing) arrow.Bounce(Time.deltaTime, ArrowLow, ArrowHigh, still: AccessibilitySettings.ReducedMotion);
    }
}
