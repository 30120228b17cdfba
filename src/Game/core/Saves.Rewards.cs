using Glintwhistle.Engine;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Core;

// Collecting a contest's reward, once.
public sealed partial class Saves
{
    /// <summary>
    /// Pays the tier <paramref name="standing"/> earns in <paramref name="contest"/> and gives its
    /// event city a fresh record. The contest is marked collected in the database and in the save
    /// itself, in the same save document as the gold and tokens it pays: any written copy of the
    /// save that holds the reward also says it was paid, so no restart, second press or save write
    /// in flight can pay it again. Pays nothing outside the reward window, to a player who did not
    /// take part, or twice. Returns the tier paid, or null.
    /// </summary>
    public ContestReward? CollectReward(Contest contest, float standing, CityData eventCity)
    {
        ArgumentNullException.ThrowIfNull(contest);
        ArgumentNullException.ThrowIfNull(eventCity);
        var save = gameSave;
        if (save == null) return null;
        contest.CalculateTime();
        if (contest.CurrentState != Contest.State.Finished)
        {
            Log.Warning($"[Online] the reward of '{contest.id}' was asked for while the contest is {contest.CurrentState}; nothing was paid");
            return null;
        }
        if (!contest.userEntered) return null;
        if (contest.gotReward || HasCollected(save, contest.id))
        {
            contest.gotReward = true;
            return null;
        }

        var tier = RewardTiers.For(contest.rewards, standing);
        (save.collectedContests ??= new List<string>()).Add(contest.id);
        if (tier != null)
        {
            save.gold = AddClamped(save.gold, tier.goldAmount);
            GameStats.Earn(save, GoldSource.Contests, tier.goldAmount);
            save.adTokens = AddClamped(save.adTokens, tier.tockenAmount);
        }
        session.SaveSync.Granted(SaveMerge.ContestKey(contest.id), tier?.goldAmount ?? 0, tier?.tockenAmount ?? 0);
        GetReward(contest);
        contest.gotReward = true;
        ResetEventCity(contest, eventCity);
        SaveGame();
        Log.Info($"[Online] collected the reward of '{contest.id}' at standing {standing:0.###}: {tier?.goldAmount ?? 0} gold, {tier?.tockenAmount ?? 0} ad tokens");
        return tier;
    }

    public static bool HasCollected(GameSave save, string contestId) => save.collectedContests?.Contains(contestId) ?? false;

    /// <summary>
    /// After a load: contests the save says were paid count as collected, and an entry whose
    /// collected flag never reached the database gets it again.
    /// </summary>
    void ApplyCollectedRewards()
    {
        var save = gameSave;
        if (save?.collectedContests == null || Database == null) return;
        foreach (var contest in Database.Contests.All)
        {
            if (!HasCollected(save, contest.id) || contest.gotReward) continue;
            if (contest.userEntered) Database.Contests.GetReward(contest);
            contest.gotReward = true;
        }
        AvailableEvents.RemoveAll(c => c.gotReward);
    }

    static int AddClamped(int amount, int more) => (int)Math.Clamp((long)amount + more, 0, int.MaxValue);
}
