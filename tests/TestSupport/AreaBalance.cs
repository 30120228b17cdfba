using System.Globalization;

namespace Glintwhistle.TestSupport;

/// <summary>
/// How the showroom and the service area compare over a stretch of a greedy player's game: what
/// each earned per second between two looks, its share of all the money spent so far, and what
/// each unit of money spent on it pays per second. A stretch of minutes rather than one moment,
/// so a point bought just before the look does not swing the figures.
/// </summary>
public sealed record AreaBalance(double From, double To, double ShowroomIncome, double ServiceIncome, double ShowroomSpent, double ServiceSpent)
{
    public static AreaBalance Between(GreedyPlayer.Snapshot from, GreedyPlayer.Snapshot to)
    {
        double seconds = Math.Max(1e-9, to.At - from.At);
        return new AreaBalance(from.At, to.At,
            (to.Showroom.Earned - from.Showroom.Earned) / seconds, (to.Service.Earned - from.Service.Earned) / seconds,
            to.Showroom.Spent, to.Service.Spent);
    }

    /// <summary>Showroom income per second over the service area's.</summary>
    public double IncomeRatio => ShowroomIncome / ServiceIncome;

    /// <summary>The showroom's part of all the money spent so far.</summary>
    public double ShowroomShareOfSpending => ShowroomSpent / (ShowroomSpent + ServiceSpent);

    /// <summary>Income per unit of money spent, the showroom's over the service area's.</summary>
    public double IncomePerMoneySpentRatio => (ShowroomIncome / ShowroomSpent) / (ServiceIncome / ServiceSpent);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0:F0}-{1:F0} min: showroom {2:G4}/s, service {3:G4}/s (ratio {4:F2}); spent {5:G4} and {6:G4} (showroom share {7:P0}); income per money spent, showroom over service {8:F2}",
        From / 60, To / 60, ShowroomIncome, ServiceIncome, IncomeRatio, ShowroomSpent, ServiceSpent, ShowroomShareOfSpending, IncomePerMoneySpentRatio);
}
