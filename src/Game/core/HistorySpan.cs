namespace Glintwhistle.Game.Core;

/// <summary>
/// One span of a city's income history: the last <see cref="IncomeHistory.Samples"/> samples of
/// income per second and money, oldest first, one per period of play, and what happened in each
/// period (<see cref="IncomeHistory.PurchaseMark"/>, <see cref="IncomeHistory.PrestigeMark"/>).
/// The running period's progress is kept too, so a reload carries on where it stopped.
/// </summary>
public class HistorySpan
{
    /// <summary>Seconds of play since the last sample.</summary>
    public double elapsed;
    /// <summary>The city's all-time earnings at the last sample; the next sample's income is the rise since.</summary>
    public double earnedAtStart;
    /// <summary>The marks of the running period, written with its sample.</summary>
    public int pendingMarks;
    public double[] income = [];
    public double[] money = [];
    public int[] marks = [];

    /// <summary>Samples held: the three lists are kept the same length.</summary>
    public int Count => Math.Min(income.Length, Math.Min(money.Length, marks.Length));
}
