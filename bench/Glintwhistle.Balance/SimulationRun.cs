using Glintwhistle.TestSupport;

namespace Glintwhistle.Balance;

/// <summary>One look at the city: the wallet, what it earns and what the player owns, at a moment of game time.</summary>
public sealed record SimulationSample(
    double At, double Money, double IncomePerSecond, double Spent, int Purchases,
    int Pedestals, int RepairPoints, int Managers, bool PromotionActive, double OfflineEarned, int Taps);

/// <summary>A milestone of the pacing note and when the player reached it (game seconds played, null when never).</summary>
public sealed record SimulationMilestone(string Name, double? At);

/// <summary>Everything one style of play produced: the time series, the purchases, the milestones and the cost of simulating it.</summary>
public sealed class SimulationRun
{
    public required PlayStyle Style { get; init; }
    public required int Seed { get; init; }
    public required IReadOnlyList<SimulationSample> Samples { get; init; }
    public required IReadOnlyList<GreedyPlayer.Purchase> Purchases { get; init; }
    public required IReadOnlyList<SimulationMilestone> Milestones { get; init; }
    /// <summary>Game seconds on the clock at the end, breaks away included.</summary>
    public required double GameSeconds { get; init; }
    /// <summary>Game seconds the city ran (the breaks away run no frames).</summary>
    public required double PlayedSeconds { get; init; }
    public required double WallSeconds { get; init; }
    public required int Breaks { get; init; }
    public required double OfflineEarned { get; init; }
    /// <summary>What the showroom and the service area earned from sales and repairs.</summary>
    public required double ShowroomEarned { get; init; }
    public required double ServiceEarned { get; init; }
    public required double ShowroomSpent { get; init; }
    public required double ServiceSpent { get; init; }

    public double? Milestone(string name) => Milestones.FirstOrDefault(m => m.Name == name)?.At;
}
