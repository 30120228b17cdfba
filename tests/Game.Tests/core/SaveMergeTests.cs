/*
 * Exercises SaveMerge.Merge, which takes a common save, this device's save, the other save and the
 * keyed grants this device made. The theory builds one common save, copies it twice and lets a
 * Case edit the copies, so the differences between the inputs are exactly those edits. The case's
 * Check then looks at the merged save, and JSON texts taken beforehand show that neither side was
 * modified. The second test feeds a result back into the merge to show that progress is not
 * counted twice.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.TestSupport;
using Grant = Glintwhistle.Game.Core.SaveMerge.Grant;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// The merge of two saves of one player that went apart from a common version: one case per rule,
/// each a common save, what each side did to it since, and what the merged save must hold.
/// </summary>
public sealed class SaveMergeTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>One case: what the common save held, what each side changed, the keyed grants this device made, and the check of the result.</summary>
    public sealed record Case(string Name, Action<GameSave> Common, Action<GameSave> Mine, Action<GameSave> Theirs, Dictionary<string, Grant> MyGrants, Action<GameSave> Check, bool NoCommon = false)
    {
        /// <summary>
        /// xUnit shows a theory argument through ToString; the record's generated one would print
        /// its delegates and dictionary as well.
        /// </summary>
        public override string ToString() => Name;
    }

    static readonly Action<GameSave> Nothing = _ => { };
    /// <summary>
    /// A new dictionary at each use, so cases share no mutable state.
    /// </summary>
    static Dictionary<string, Grant> NoGrants => [];

    /// <summary>
    /// Raises both amounts together, so the money held does not outgrow the total earned.
    /// </summary>
    static void Earn(CitySave city, double earned) { city.earnedOverall += earned; city.money += earned; }

    /// <summary>
    /// Gold is the common amount plus both differences, less grants counted twice, and not below
    /// zero. Plain: 100 + 30 - 20 = 110. Shared purchase: 100 + 550 + 500 - 500 = 650. Overspent:
    /// 100 - 100 - 100 gives 0, not -100. A grant is taken off only if both sides list its key and
    /// the common save does not. Cities are not summed: one side's record wins, by prestige first
    /// and then by earnings, while unlocks and collected achievements are joined.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("a city one side left as it was takes the other's, even with less earned",
            s => Earn(s.eventCities[0], 1000), Nothing, s => { s.eventCities[0].earnedOverall = 10; s.eventCities[0].money = 10; },
            NoGrants, m => Assert.Equal((10.0, 10.0), (m.eventCities[0].earnedOverall, m.eventCities[0].money))),
        new("a city both sides played takes the one with more earned overall",
            Nothing, s => { Earn(s.cities[0], 500); s.cities[0].pedestals[0].level = 9; }, s => Earn(s.cities[0], 300),
            NoGrants, m => Assert.Equal((500.0, 9), (m.cities[0].earnedOverall, m.cities[0].pedestals[0].level))),
        new("a city both sides played takes the higher prestige before the more earned",
            Nothing, s => Earn(s.cities[0], 5000), s => { s.cities[0].prestigeMultiplier = 3; Earn(s.cities[0], 20); },
            NoGrants, m => Assert.Equal((3, 20.0), (m.cities[0].prestigeMultiplier, m.cities[0].earnedOverall))),
        new("a city stays unlocked and keeps every achievement reward either side collected",
            Nothing, s => { s.cities[1].isEnabled = true; s.cities[1].collectedAchievements![4] = true; },
            s => { Earn(s.cities[1], 900); s.cities[1].collectedAchievements![7] = true; },
            NoGrants, m => Assert.Equal((true, 900.0, true, true), (m.cities[1].isEnabled, m.cities[1].earnedOverall, m.cities[1].collectedAchievements![4], m.cities[1].collectedAchievements![7]))),
        new("gold and ad tokens: the common amount plus what each side gained or spent",
            s => { s.gold = 100; s.adTokens = 4; }, s => { s.gold = 130; s.adTokens = 1; }, s => { s.gold = 80; s.adTokens = 9; },
            NoGrants, m => Assert.Equal((110, 6), (m.gold, m.adTokens))),
        new("a purchase both sides granted since the common version counts once",
            s => s.gold = 100, s => { s.gold = 650; s.grantedPurchases = ["tx-1"]; }, s => { s.gold = 600; s.grantedPurchases = ["tx-1"]; },
            new() { [SaveMerge.PurchaseKey("tx-1")] = new(500, 0) },
            m => Assert.Equal((650, "tx-1"), (m.gold, string.Join(",", m.grantedPurchases!)))),
        new("a contest reward both sides collected counts once, gold and ad tokens",
            Nothing, s => { s.gold = 50; s.adTokens = 5; s.collectedContests = ["spring"]; }, s => { s.gold = 50; s.adTokens = 5; s.collectedContests = ["spring"]; },
            new() { [SaveMerge.ContestKey("spring")] = new(50, 5) },
            m => Assert.Equal((50, 5, "spring"), (m.gold, m.adTokens, string.Join(",", m.collectedContests!)))),
        new("grants of different keys on each side all count",
            Nothing, s => { s.gold = 500; s.grantedPurchases = ["tx-1"]; }, s => { s.gold = 200; s.collectedContests = ["spring"]; },
            new() { [SaveMerge.PurchaseKey("tx-1")] = new(500, 0) },
            m => Assert.Equal((700, "tx-1", "spring"), (m.gold, string.Join(",", m.grantedPurchases!), string.Join(",", m.collectedContests!)))),
        new("a grant the common version already held is not taken off again",
            s => { s.gold = 500; s.grantedPurchases = ["tx-1"]; }, s => s.gold = 520, s => s.gold = 530,
            NoGrants, m => Assert.Equal(550, m.gold)),
        new("spending more than there is leaves no gold below zero",
            s => s.gold = 100, s => s.gold = 0, s => s.gold = 0,
            NoGrants, m => Assert.Equal(0, m.gold)),
        new("settings only one side changed are that side's",
            Nothing, s => { s.saveTime = 200; }, s => { s.saveTime = 100; s.settings.musicVolume = 0.2f; },
            NoGrants, m => Assert.Equal(0.2f, m.settings.musicVolume)),
        new("settings both sides changed are the later save's",
            Nothing, s => { s.saveTime = 300; s.settings.musicVolume = 0.7f; }, s => { s.saveTime = 100; s.settings.musicVolume = 0.2f; s.settings.batterySaveEnabled = true; },
            NoGrants, m => Assert.Equal((0.7f, false, 300.0), (m.settings.musicVolume, m.settings.batterySaveEnabled, m.saveTime))),
        new("tutorial steps either side saw stay seen; the later free gold time stays",
            Nothing, s => { s.tutorialStepsSeen[1] = true; s.lastFreeGoldTime = 900; }, s => { s.tutorialStepsSeen[3] = true; s.lastFreeGoldTime = 500; },
            NoGrants, m => Assert.Equal((true, true, false, 900.0), (m.tutorialStepsSeen[1], m.tutorialStepsSeen[3], m.tutorialStepsSeen[0], m.lastFreeGoldTime))),
        new("without a common version both sides count from nothing, keyed grants still once",
            Nothing, s => { s.gold = 40; s.grantedPurchases = ["tx-1"]; Earn(s.cities[0], 10); }, s => { s.gold = 35; s.grantedPurchases = ["tx-1"]; Earn(s.cities[0], 80); },
            new() { [SaveMerge.PurchaseKey("tx-1")] = new(30, 0) },
            m => Assert.Equal((45, 80.0), (m.gold, m.cities[0].earnedOverall)), NoCommon: true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_field_follows_its_rule(Case c)
    {
        var common = NewSave();
        c.Common(common);
        // Both copies are made after the common edit and before the sides' own, because the edits
        // change the save in place.
        var mine = Copy(common);
        var theirs = Copy(common);
        c.Mine(mine);
        c.Theirs(theirs);
        var (mineBefore, theirsBefore) = (JsonFields.ToJson(mine), JsonFields.ToJson(theirs));

        // With NoCommon the sides still start from equal copies, but the merge gets null and
        // counts their gold from zero: 40 + 35 - 30 for the shared purchase = 45.
        var merged = SaveMerge.Merge(c.NoCommon ? null : common, mine, theirs, c.MyGrants);

        c.Check(merged);
        // The merge must build its result without writing to its inputs; a shared city record
        // altered on the way would show up here.
        Assert.Equal(mineBefore, JsonFields.ToJson(mine));
        Assert.Equal(theirsBefore, JsonFields.ToJson(theirs));
    }

    [Fact]
    public void Merging_again_with_what_was_merged_adds_nothing()
    {
        var common = NewSave();
        common.gold = 100;
        var mine = Copy(common);
        mine.gold = 160;
        Earn(mine.cities[0], 70);
        var theirs = Copy(common);
        theirs.gold = 130;
        var merged = SaveMerge.Merge(common, mine, theirs, NoGrants);
        // 100 + 60 + 30: the two gains since the common version add up.
        Assert.Equal(190, merged.gold);

        // The other device, which last agreed on the common version, meets the merged save: its own
        // side is what it already sent, so the merged save comes back as it is.
        var again = SaveMerge.Merge(theirs, Copy(theirs), merged, NoGrants);
        // Here the common version is the 130 gold the other device sent. Its own difference is 0
        // and the merged save's is 60, so the sum is 190 again; starting from the older 100 would
        // count its 30 twice.
        Assert.Equal(JsonFields.ToJson(merged), JsonFields.ToJson(again));
        // And this device, whose common version is now the merged one, with nothing new.
        Assert.Equal(JsonFields.ToJson(merged), JsonFields.ToJson(SaveMerge.Merge(merged, Copy(merged), merged, NoGrants)));
    }

    /// <summary>
    /// Three regular cities and one event city at a fixed start time, so the clock puts no
    /// difference between runs.
    /// </summary>
    static GameSave NewSave() => Saves.NewGameSave(OnlineFixture.Catalogue(3, 1), OnlineFixture.StartUtc);

    /// <summary>
    /// Going through JSON gives a deep copy: arrays, city records and settings are new objects, so
    /// an edit on one side cannot reach the other.
    /// </summary>
    static GameSave Copy(GameSave save) => JsonFields.FromJson<GameSave>(JsonFields.ToJson(save))!;
}
