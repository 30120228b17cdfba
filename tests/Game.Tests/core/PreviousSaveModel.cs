/*
 * Plain records that form a tree: a game holds two city arrays and its settings, and a city holds
 * two arrays of sales points. Their data sits in public fields, which System.Text.Json maps only
 * when fields are included, and the field names are the JSON member names, so renaming one
 * silently drops its value on reading.
 */
namespace Glintwhistle.Game.Tests.Core;

// The save records exactly as the build before the statistics had them (fields, types, order),
// to read a save of this build the way that build does: unknown members are passed over.
#pragma warning disable CA1051, IDE1006
public sealed class PreviousGameSave
{
    public double saveTime;
    public PreviousCitySave[] cities = null!;
    public PreviousCitySave[] eventCities = null!;
    public bool[] tutorialStepsSeen = null!;
    public PreviousSettingsSave settings = null!;
    public double lastFreeGoldTime;
    public int gold;
    public int adTokens;
    /// <summary>
    /// A null list is left out of the written JSON altogether, so a save without contests has no
    /// such member.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? collectedContests;
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public List<string>? grantedPurchases;
}

public sealed class PreviousCitySave
{
    public bool isEnabled;
    public double lastExitedTime;
    public bool shouldShowWelcomeBack;
    public double promotionEndTime;
    public double money;
    public double earnedOverall;
    public int prestigeMultiplier;
    public double prestigeMoneyRequirement;
    public int pedestalsEnabled;
    public int repairPointsEnabled;
    public PreviousSalesPointSave[] pedestals = null!;
    public PreviousSalesPointSave[] repair = null!;
    /// <summary>
    /// Nullable but without the ignore condition of the lists above, so the attribute does not hide
    /// a null here.
    /// </summary>
    public bool[]? collectedAchievements;
}

public sealed class PreviousSalesPointSave
{
    public bool isEnabled;
    public bool isManagerEnabled;
    public int level;
}

public sealed class PreviousSettingsSave
{
    public bool batterySaveEnabled;
    public float musicVolume;
    public float ambientVolume;
    public float effectsVolume;
}
#pragma warning restore CA1051, IDE1006
