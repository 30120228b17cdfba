namespace Glintwhistle.Server.Economy;

/// <summary>
/// The most a contest score can be: everything the event city could earn in the contest's time so
/// far with every point open, hired and at its highest level, the promotion always on, the city
/// manager as far up as any money could take it, the fastest taps and the welcome-back offer's x3.
/// </summary>
public sealed class ContestScoreBound(GameEconomy economy)
{
    /// <summary>The most a score can be in event city <paramref name="cityId"/> after <paramref name="seconds"/> of the contest.</summary>
    public double MostAfter(int cityId, double seconds)
    {
        var (priceScale, pedestals, repairs) = economy.City(cityId, isEvent: true);
        // No money buys more manager levels than the largest number the game holds.
        double managerLevel = 1 + Math.Log(double.MaxValue * 0.5 / (100 * priceScale), 1.5);
        double bonus = 0.01 * (managerLevel / 2 + 1);
        double total = 0, bestSale = 0;
        foreach (var p in pedestals)
        {
            double pay = p.Income(p.MaxLevel) * (1 + bonus);
            bestSale = Math.Max(bestSale, pay);
            total += pay / p.MinSaleDuration;
        }
        foreach (var r in repairs)
        {
            double pay = r.Income(r.MaxLevel) * pedestals.Length * (1 + bonus);
            bestSale = Math.Max(bestSale, pay);
            total += pay / r.MinSaleDuration;
        }
        double perSecond = (total + SaveCheck.TapsPerSecond * bestSale) * SaveCheck.PromotionMultiplier;
        return perSecond * (Math.Max(0, seconds) + SaveCheck.ClockSlackSeconds) * SaveCheck.WelcomeBackMultiplier + economy.CarpetReward;
    }
}
