using System.Globalization;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.City;

/// <summary>
/// The city's manager upgrade: a level bought in growing steps and kept per city on the device.
/// Only the level and its price live here for now; the figure's hint arrow and the bonus values
/// come with the manager screen.
/// </summary>
public class ManagerController : Behaviour
{
    public const string LevelKeySuffix = ":ManagerLevel";

    public static ManagerController? instance;

    public float initialCost = 100f;
    public float upgradeMultiplier = 1.5f;
    public string upgradeText = "";

    public double UpgradeCost { get; private set; }
    public int Level { get; private set; }

    public static string LevelKey(string city) => city + LevelKeySuffix;

    public void Init(int level)
    {
        instance = this;
        Level = 1;
        UpgradeCost = initialCost;
        LevelUp(level - 1);
    }

    public void LevelUp(int levels)
    {
        for (int i = 0; i < levels; i++) UpgradeCost *= upgradeMultiplier;
        Level += levels;
        upgradeText = "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);
        if (GameController.instance != null) PlayerPrefs.SetInt(LevelKey(GameController.City), Level);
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

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
