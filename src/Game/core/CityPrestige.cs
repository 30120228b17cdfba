namespace Glintwhistle.Game.Core;

/// <summary>
/// Selling the city: once its earnings since the last reset reach the requirement (1 000 000 the
/// first time, then twice the earnings at the last sale) the player may reset its sales points and
/// money for one more step of the income multiplier. The multiplier, the next requirement, gold,
/// ad tokens and every other city are kept. Event cities cannot be sold.
/// </summary>
public sealed class CityPrestige
{
    public const double MinimumRequirement = 1_000_000;

    readonly CityContext city;

    public CityPrestige(CityContext city) => this.city = city;

    /// <summary>Earnings the next sale needs; the stored 0 of a new city stands for the minimum.</summary>
    public double MoneyRequirement
    {
        get => Math.Max(city.Record.prestigeMoneyRequirement, MinimumRequirement);
        private set => city.Record.prestigeMoneyRequirement = value;
    }

    /// <summary>The prestige level, which is also the income multiplier of every sale and repair.</summary>
    public int Level => Math.Max(1, city.Record.prestigeMultiplier);

    public bool IsAvailable => !city.IsEvent && city.Wallet.EarnedOverall >= MoneyRequirement;

    /// <summary>How far the earnings are towards the requirement, 0 to 1.</summary>
    public double Progress => Math.Clamp(city.Wallet.EarnedOverall / MoneyRequirement, 0, 1);

    /// <summary>
    /// Sells the city when it may be sold: the next requirement becomes twice the earnings, the money
    /// goes, the level rises by one and <paramref name="resetProgress"/> resets the points and
    /// reloads the city. False, changing nothing, when it may not.
    /// </summary>
    public bool Sell(Action resetProgress)
    {
        ArgumentNullException.ThrowIfNull(resetProgress);
        if (!IsAvailable) return false;
        var record = city.Record;
        city.Statistics.Prestiged(city.Wallet.EarnedOverall);
        MoneyRequirement = 2 * city.Wallet.EarnedOverall;
        city.Wallet.Money -= city.Wallet.Money;
        record.prestigeMultiplier = Level + 1;
        resetProgress();
        return true;
    }
}
