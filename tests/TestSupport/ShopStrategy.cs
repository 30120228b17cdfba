namespace Glintwhistle.TestSupport;

/// <summary>How a scripted player chooses what to buy next (and, for the idle player, whether it taps at all).</summary>
public enum ShopStrategy
{
    /// <summary>The purchase that is paid for and has paid itself back soonest: the pacing player.</summary>
    Greedy,
    /// <summary>Always the cheapest thing on offer, bought as soon as the money is there.</summary>
    CheapestFirst,
    /// <summary>The most income per unit of money, however long it takes to save for it.</summary>
    BestReturn,
    /// <summary>
    /// A player who lets the managers play: it plays as the greedy one until the first pedestal
    /// and the first repair point both have a manager, then never taps again; from then on it
    /// hires a manager for every point it opens before anything else, and otherwise buys greedily.
    /// </summary>
    IdleManagers,
}
