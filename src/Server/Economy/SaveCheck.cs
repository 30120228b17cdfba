using System.Globalization;

namespace Glintwhistle.Server.Economy;

/// <summary>
/// The server's check of a save against the one it accepted before: each city's money may grow by
/// no more than the best the city's own levels, managers, promotion and prestige could earn in
/// the time between (the welcome-back offer's x3 of time away included), plus what gold spent in
/// the shop buys; what the new levels, points and managers cost must be covered by the money
/// there was and could be earned; gold may grow by the purchases the server vouched for and the
/// rewards it knows of, plus the free gold, achievements and ad-token offers the time and the
/// save allow. Every bound errs on the player's side: an honest save never exceeds it.
/// </summary>
public sealed class SaveCheck(GameEconomy economy)
{
    /// <summary>
    /// Sales a second that taps can finish early across a showroom: a tap pays the sale in progress
    /// at once (a repair moves on a second), and the next needs its customer to arrive.
    /// </summary>
    public const double TapsPerSecond = 4;
    /// <summary>The welcome-back offer pays the time away up to three times over.</summary>
    public const double WelcomeBackMultiplier = 3;
    /// <summary>The promotion doubles every payment while it runs.</summary>
    public const double PromotionMultiplier = 2;
    /// <summary>Seconds allowed beyond the server's clock for a save in flight and the device's clock.</summary>
    public const double ClockSlackSeconds = 10;
    /// <summary>How long after a city's exit stamp the save made on leaving may have been accepted.</summary>
    public const double ExitSaveSeconds = 300;
    /// <summary>The city manager's first upgrade price (scaled per city) and its growth per level.</summary>
    const double ManagerFirstCost = 100, ManagerGrowth = 1.5, ManagerBonusStep = 0.01;
    /// <summary>Rounding in the game's single-precision prices and sums.</summary>
    const double Rounding = 1e-6;

    /// <summary>
    /// What the server itself granted the player since the save it accepted before, and the seconds
    /// of sponsor breaks the player may have watched that no save has used yet.
    /// </summary>
    public sealed record Grants(long PurchaseGold, long ContestGold, long ContestTokens, double BreakSeconds);

    /// <summary>
    /// The most seconds of breaks a player may have in hand: an hour's, or all the time since the
    /// save accepted before when that is longer (breaks play without the network, so a device away
    /// may have watched them all that time).
    /// </summary>
    public const double MostBreakSecondsInHand = 3600;

    /// <summary>How long one sponsor break runs before it pays its token.</summary>
    public double BreakSeconds => economy.BreakSeconds;

    /// <summary>Why <paramref name="next"/> cannot follow <paramref name="last"/> after <paramref name="seconds"/>, or null when it can.</summary>
    /// <param name="sinceUnixSeconds">When the earlier save was accepted (or the account made), by the server's clock.</param>
    public string? Refusal(SaveFigures last, SaveFigures next, double seconds, double sinceUnixSeconds, Grants grants) => Refusal(last, next, seconds, sinceUnixSeconds, grants, out _);

    /// <param name="breaksUsed">For a save that can follow: how many sponsor breaks its tokens and gold took.</param>
    public string? Refusal(SaveFigures last, SaveFigures next, double seconds, double sinceUnixSeconds, Grants grants, out double breaksUsed)
    {
        breaksUsed = 0;
        double since = sinceUnixSeconds;
        seconds = Math.Max(0, seconds) + ClockSlackSeconds;

        long tokensGained = next.AdTokens - last.AdTokens;
        // Each break pays one token and takes its time: the breaks in hand are those the time since the
        // last one a save used allows (up to a day's), so saves close together share them.
        double breaks = Math.Floor((Math.Max(0, grants.BreakSeconds) + ClockSlackSeconds) / economy.BreakSeconds);
        double tokensAllowed = grants.ContestTokens + breaks;
        long goldGained = next.Gold - last.Gold;
        int achievements = 0;
        for (int i = 0; i < next.Cities.Length; i++) achievements += Math.Max(0, next.Cities[i].Achievements - (i < last.Cities.Length ? last.Cities[i].Achievements : 0));
        // The free gold is taken at most once a period, and taking it stamps the save with the time:
        // a stamp that moved into the time between, a period after the one before, pays it.
        double period = economy.FreeGoldHours * 3600, now = since + seconds;
        bool tookFreeGold = next.LastFreeGold != last.LastFreeGold && next.LastFreeGold >= since - ExitSaveSeconds && next.LastFreeGold <= now + ExitSaveSeconds
            && (last.LastFreeGold <= 0 || next.LastFreeGold >= last.LastFreeGold + period - ExitSaveSeconds);
        double freeGold = tookFreeGold ? economy.FreeGold * (Math.Floor(seconds / period) + 1) : 0;
        double fromTokens = Math.Max(0, -tokensGained + tokensAllowed) * economy.GoldPerToken;
        double otherGold = grants.PurchaseGold + grants.ContestGold + freeGold + achievements * economy.MostAchievementGold;
        double goldAllowed = otherGold + fromTokens;

        // Gold gone from the save may all have bought money in the shop: what there was, what is known
        // to have come (the server's grants, the free gold taken, achievements collected, tokens
        // there were turned into gold), less what is left. Tokens breaks might have paid are not
        // counted: a coin of gold buys minutes of income, so the allowance would let levels through.
        double tokensSpent = Math.Max(0, last.AdTokens + grants.ContestTokens - next.AdTokens);
        double goldSpentInShop = Math.Max(0, last.Gold + grants.PurchaseGold + grants.ContestGold + freeGold + achievements * economy.MostAchievementGold
            + tokensSpent * economy.GoldPerToken - next.Gold);
        for (int i = 0; i < next.Cities.Length; i++)
            if (CityRefusal(i, false, At(last.Cities, i), next.Cities[i], seconds, since, goldSpentInShop) is { } why) return why;
        for (int i = 0; i < next.EventCities.Length; i++)
            if (CityRefusal(i, true, At(last.EventCities, i, isEvent: true), next.EventCities[i], seconds, since, goldSpentInShop) is { } why) return why;

        if (tokensGained > tokensAllowed)
            return $"ad tokens grew by {tokensGained}; the sponsor breaks in hand and contest rewards pay at most {tokensAllowed:F0}";
        if (goldGained > goldAllowed)
            return $"gold grew by {goldGained}; purchases the server vouched for pay {grants.PurchaseGold}, contest rewards {grants.ContestGold}, free gold, achievements and ad-token offers at most {goldAllowed - grants.PurchaseGold - grants.ContestGold:F0}";
        // Tokens more than the contests paid, and gold more than anything else pays, came from breaks.
        double goldFromTokens = Math.Max(0, goldGained - otherGold);
        breaksUsed = Math.Max(0, Math.Ceiling(tokensGained + goldFromTokens / economy.GoldPerToken - grants.ContestTokens - 1e-9));
        return null;
    }

    /// <summary>The city of the earlier save, or the game's new city where it had none: the first pedestal and the first repair point open, every point at level 1.</summary>
    SaveFigures.City At(SaveFigures.City[] cities, int i, bool isEvent = false)
    {
        if (i < cities.Length && !ReferenceEquals(cities[i], SaveFigures.City.Fresh)) return cities[i];
        var catalogue = isEvent ? economy.Catalogue.EventCities : economy.Catalogue.Cities;
        var (pedestals, repairs) = i < catalogue.Count ? (catalogue[i].Pedestals, catalogue[i].Repairs) : (catalogue[^1].Pedestals, catalogue[^1].Repairs);
        return SaveFigures.City.Fresh with
        {
            Pedestals = Enumerable.Range(0, pedestals).Select(p => new SaveFigures.Point(p == 0, false, 1)).ToArray(),
            Repairs = Enumerable.Range(0, repairs).Select(r => new SaveFigures.Point(r == 0, false, 1)).ToArray(),
        };
    }

    string? CityRefusal(int id, bool isEvent, SaveFigures.City last, SaveFigures.City next, double seconds, double since, double goldSpentInShop)
    {
        string name = (isEvent ? "event city " : "city ") + id.ToString(CultureInfo.InvariantCulture);
        var (priceScale, pedestals, repairs) = economy.City(id, isEvent);
        if (next.Pedestals.Length > pedestals.Length || next.Repairs.Length > repairs.Length)
            return $"{name} has more sales points than the game's economy";
        for (int i = 0; i < next.Pedestals.Length; i++)
            if (next.Pedestals[i].Level > pedestals[i].MaxLevel) return $"{name}'s pedestal {i} is at level {next.Pedestals[i].Level}, past its most, {pedestals[i].MaxLevel}";
        for (int i = 0; i < next.Repairs.Length; i++)
            if (next.Repairs[i].Level > repairs[i].MaxLevel) return $"{name}'s repair point {i} is at level {next.Repairs[i].Level}, past its most, {repairs[i].MaxLevel}";
        if (next.Money < 0) return $"{name}'s money is negative";

        int prestige = Math.Max(last.Prestige, next.Prestige);
        // Everything the city ever earned bounds what its manager's upgrades could have cost, and so their bonuses.
        double lifetime = Math.Max(last.EarnedOverall + last.PrestigeRequirement, next.EarnedOverall + next.PrestigeRequirement) + Math.Max(last.Money, next.Money);
        double managerLevel = 1 + Math.Log(lifetime * (ManagerGrowth - 1) / (ManagerFirstCost * priceScale) + 1, ManagerGrowth);
        double bonus = ManagerBonusStep * (managerLevel / 2 + 1);
        // The promotion doubled payments in the time between when either save has it ending after that time began.
        bool promoted = Math.Max(last.PromotionEnd, next.PromotionEnd) > since - ClockSlackSeconds;
        // The welcome-back offer pays the time away from the city up to three times; the city is left
        // (and saved) at its exit stamp, so only a save whose exit came after the last accepted one can hold it.
        bool returned = next.LastExited >= since - ExitSaveSeconds;
        double multiplier = (promoted ? PromotionMultiplier : 1) * (returned ? WelcomeBackMultiplier : 1);
        double before = BestIncomePerSecond(pedestals, repairs, last, last, prestige, bonus), after = BestIncomePerSecond(pedestals, repairs, last, next, prestige, bonus);

        bool sold = next.Prestige > last.Prestige;
        if (next.Prestige < last.Prestige) return $"{name}'s prestige fell from {last.Prestige} to {next.Prestige}";
        if (sold)
        {
            if (isEvent) return $"{name} is an event city, which cannot be sold";
            if (next.Prestige > last.Prestige + 1) return $"{name}'s prestige rose from {last.Prestige} to {next.Prestige}; a save may follow one sale of the city";
            double needed = Math.Max(last.PrestigeRequirement, 1_000_000);
            if (last.EarnedOverall + Earnable(multiplier * after, multiplier * after, 0, 0, seconds) < needed * (1 - Rounding))
                return $"{name} was sold but could not have earned the {needed:G4} a sale needs";
        }

        // A sale resets the points and the money; whatever the save holds was bought from nothing since.
        double atHand = sold ? 0 : last.Money;
        // Gold spent in the shop buys hours of income at once, and the tutorial's carpet pays once: both count as there from the start.
        double start = atHand + after * multiplier * goldSpentInShop * economy.IncomeSecondsPerGold + economy.CarpetReward;
        var from = sold ? At([], id, isEvent) : last;
        double spent = Spent(pedestals, from.Pedestals, next.Pedestals) + Spent(repairs, from.Repairs, next.Repairs);
        double grew = next.Money - atHand;
        // Without buying anything the city earns at most at its old levels; every level bought
        // raises the income only once its price is paid.
        double earnable = Earnable(multiplier * before, multiplier * after, spent, start, seconds) - atHand;
        if (grew > earnable * (1 + Rounding))
            return $"{name}'s money grew by {grew:G4} in {seconds:F0} s; its levels, managers, promotion and prestige earn at most {earnable:G4}";
        if (spent + grew > earnable * (1 + Rounding) + atHand * Rounding)
            return $"{name}'s levels rose by more than its money could buy: they cost {spent:G4}, with {atHand:G4} at hand and at most {earnable:G4} earned";
        return null;
    }

    /// <summary>
    /// The most money there can be after <paramref name="seconds"/> from <paramref name="start"/> at
    /// hand, when the income grows from <paramref name="before"/> to <paramref name="after"/> a second
    /// as <paramref name="spent"/> is paid for the levels between, every coin going into them as
    /// soon as it is earned (the quickest way up): the income while buying is the old income plus the
    /// new levels' share of it in proportion to what was paid, so the money grows exponentially until
    /// everything is paid and linearly at the new income after.
    /// </summary>
    static double Earnable(double before, double after, double spent, double start, double seconds)
    {
        if (start >= spent || spent <= 0 || after <= before)
            return start + after * seconds;
        double k = (after - before) / spent, floor = before / k;
        // Paid off at time t where (start + floor) e^(kt) = spent + floor.
        double paidAt = Math.Log((spent + floor) / (start + floor)) / k;
        if (paidAt >= seconds) return (start + floor) * Math.Exp(k * seconds) - floor;
        return spent + after * (seconds - paidAt);
    }

    static double BestIncomePerSecond(PointPreset[] pedestals, PointPreset[] repairs, SaveFigures.City last, SaveFigures.City next, int prestige, double bonus)
    {
        double total = 0, bestSale = 0;
        // A repair pays its income times the car's type number plus one; cars come in the types of the open pedestals.
        int carTypes = Math.Max(1, Math.Max(last.Pedestals.Count(p => p.Enabled), next.Pedestals.Count(p => p.Enabled)));
        for (int i = 0; i < pedestals.Length; i++)
        {
            int level = Math.Max(LevelAt(last.Pedestals, i), LevelAt(next.Pedestals, i));
            if (level == 0) continue;
            double pay = pedestals[i].Income(level) * prestige * (1 + bonus);
            bestSale = Math.Max(bestSale, pay);
            total += pay / Math.Max(pedestals[i].MinSaleDuration, pedestals[i].Duration(level) - (float)bonus);
        }
        for (int i = 0; i < repairs.Length; i++)
        {
            int level = Math.Max(LevelAt(last.Repairs, i), LevelAt(next.Repairs, i));
            if (level == 0) continue;
            double pay = repairs[i].Income(level) * prestige * carTypes * (1 + bonus);
            double duration = Math.Max(repairs[i].MinSaleDuration, repairs[i].Duration(level) - (float)bonus);
            // A tap moves a repair on by a second, so it earns a second's share of the repair.
            bestSale = Math.Max(bestSale, pay / duration);
            total += pay / duration;
        }
        return total + TapsPerSecond * bestSale;
    }

    static int LevelAt(SaveFigures.Point[] points, int i) => i < points.Length && points[i].Enabled ? points[i].Level : 0;

    /// <summary>What the points opened, the managers hired and the levels bought between two saves cost.</summary>
    static double Spent(PointPreset[] presets, SaveFigures.Point[] last, SaveFigures.Point[] next)
    {
        double total = 0;
        for (int i = 0; i < next.Length; i++)
        {
            var was = i < last.Length ? last[i] : new SaveFigures.Point(false, false, 0);
            var now = next[i];
            if (now.Enabled && !was.Enabled) total += presets[i].MoneyToBuy;
            if (now.Manager && !was.Manager) total += presets[i].ManagerCost;
            // A point opens at level 1 (its first level comes with it).
            int from = was.Enabled ? was.Level : Math.Min(1, now.Level);
            total += presets[i].Cost(from, now.Level);
        }
        return total;
    }
}
