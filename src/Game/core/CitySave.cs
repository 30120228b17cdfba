/*
 * Holds one city's progress as plain mutable fields, which the wallet, prestige, promotion and
 * statistics code change in place. Limits live in those classes, so a value written here directly
 * skips them and tells no listener. Both times are stored as numbers and converted on each access.
 */
namespace Glintwhistle.Game.Core;

/// <summary>One city's progress: currencies, open sales points and their levels.</summary>
public class CitySave
{
    public bool isEnabled;
    /// <summary>
    /// Restamped at each autosave too, so time away counts from the last stamp.
    /// </summary>
    public double lastExitedTime;
    public bool shouldShowWelcomeBack;
    public double promotionEndTime;
    public double money;
    public double earnedOverall;
    /// <summary>
    /// A stored 0 counts as level 1, so the first sale writes 2.
    /// </summary>
    public int prestigeMultiplier;
    /// <summary>
    /// A sale after earning 3,000,000 stores 6,000,000.
    /// </summary>
    public double prestigeMoneyRequirement;
    public int pedestalsEnabled;
    public int repairPointsEnabled;
    /// <summary>
    /// A reset leaves only index 0 open, at level 1, and skips null entries.
    /// </summary>
    public SalesPointSave[] pedestals = null!;
    public SalesPointSave[] repair = null!;
    public bool[]? collectedAchievements;
    /// <summary>The statistics page's counters; left out until the city has been played with them kept, so older saves read as zeros.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public CityStats? stats;
    /// <summary>The income graph's samples; left out the same way.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public IncomeHistory? history;

    public DateTime LastExitedTime
    {
        get => TimeUtils.GetDateTimeFromUnixTime(lastExitedTime);
        set => lastExitedTime = TimeUtils.GetUnixTimestampFromDateTime(value);
    }

    public DateTime PromotionEndTime
    {
        get => TimeUtils.GetDateTimeFromUnixTime(promotionEndTime);
        set => promotionEndTime = TimeUtils.GetUnixTimestampFromDateTime(value);
    }

    public void Log()
    {
        // Values match placeholders by position, so a new field needs both in the same order.
        Engine.Log.Info(SaveDump.Lines("City", "isEnabled = {0}", "lastExitedTime = {1}", "shouldShowWelcomeBack = {2}", "promotionEndTime = {3}",
                "money = {4}", "earnedOverall = {5}", "prestigeMultiplier = {6}", "pedestalsEnabled = {7}", "repairPointsEnabled = {8}")
            .Format(isEnabled, LastExitedTime, shouldShowWelcomeBack, PromotionEndTime, money, earnedOverall, prestigeMultiplier, pedestalsEnabled, repairPointsEnabled));
        // A null array or entry is skipped, so a partly filled record can still be logged.
        foreach (var p in pedestals ?? []) p?.Log();
        foreach (var r in repair ?? []) r?.Log();
        Engine.Log.Info("collectedAchievements");
        foreach (var flag in collectedAchievements ?? []) Engine.Log.Info(flag.ToString());
    }
}
