using System.Globalization;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.City;

/// <summary>
/// The city's manager upgrade: a level bought in growing steps and kept per city on the device.
/// It holds the level, its text and the price of the next upgrades.
/// </summary>
public class ManagerController : SceneSingleton<ManagerController>
{
    /// <summary>The city whose level this is, handed over by the city level.</summary>
    public CityContext? context;

    public float initialCost = 100f;
    public float upgradeMultiplier = 1.5f;
    public string upgradeText = "";

    public double UpgradeCost { get; private set; }
    public int Level { get; private set; }

    public void Init(int level)
    {
        Level = 1;
        UpgradeCost = initialCost;
        LevelUp(level - 1);
    }

    public void LevelUp(int levels)
    {
        for (int i = 0; i < levels; i++) UpgradeCost *= upgradeMultiplier;
        Level += levels;
        upgradeText = "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);
        if (context != null) LocalPreferences.SetManagerLevel(context.SceneName, Level);
    }

    /// <summary>Total price of the next <paramref name="levels"/> upgrades.</summary>
    public double CostToUpgrade(int levels)
    {
        double total = 0, price = UpgradeCost;
        for (int i = 0; i < levels; i++)
        {
            total += price;
            price *= upgradeMultiplier;
        }
        return total;
    }
}
