namespace Glintwhistle.Game.Core;

/// <summary>
/// The whole persistent state of a player, written as one JSON document. Field order is the
/// document's member order; the date-time properties are views and are not written.
/// </summary>
public class GameSave
{
    public double saveTime;
    public CitySave[] cities = null!;
    public CitySave[] eventCities = null!;
    public bool[] tutorialStepsSeen = null!;
    public SettingsSave settings = null!;
    public double lastFreeGoldTime;
    public int gold;
    public int adTokens;
    /// <summary>
    /// Contests whose reward this save has been paid, by id. Left out of the document until a
    /// reward is collected, so saves of players who never collected one read as before.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? collectedContests;
    /// <summary>
    /// The store transactions whose gold this save has been given, so a purchase delivered again
    /// (after a crash, or replayed) grants nothing. Left out until the first purchase.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? grantedPurchases;
    /// <summary>The statistics page's game-wide counters: time away from every city, gold by source and use. Left out until first counted, so older saves read as zeros.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public GameStats? stats;

    public DateTime SaveTime
    {
        get => TimeUtils.GetDateTimeFromUnixTime(saveTime);
        set => saveTime = TimeUtils.GetUnixTimestampFromDateTime(value);
    }

    public DateTime LastFreeGoldTime
    {
        get => TimeUtils.GetDateTimeFromUnixTime(lastFreeGoldTime);
        set => lastFreeGoldTime = TimeUtils.GetUnixTimestampFromDateTime(value);
    }

    public void Log()
    {
        Engine.Log.Info(SaveDump.Lines("GameSave", "adTokens = {0}", "gold = {1}", "lastFreeGoldTime = {2}").Format(adTokens, gold, LastFreeGoldTime));
        foreach (var c in cities ?? []) c?.Log();
        foreach (var c in eventCities ?? []) c?.Log();
    }
}
