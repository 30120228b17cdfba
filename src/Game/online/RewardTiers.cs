namespace Glintwhistle.Game.Online;

/// <summary>
/// Which reward tier a standing earns. Tiers are read in ascending percentage; the first whose
/// percentage is strictly greater than the standing in percent is the player's, and no other.
/// A standing that no tier exceeds (the last player, or one without an entry) earns nothing.
/// </summary>
public static class RewardTiers
{
    /// <summary>The index in <paramref name="rewards"/> of the tier <paramref name="standing"/> earns (0 leader, 1 last), or -1.</summary>
    public static int IndexFor(IReadOnlyList<ContestReward> rewards, float standing)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (float.IsNaN(standing)) return -1;
        float percent = Math.Clamp(standing, 0f, 1f) * 100f;
        for (int i = 0; i < rewards.Count; i++)
            if (rewards[i].percentage > percent) return i;
        return -1;
    }

    public static ContestReward? For(IReadOnlyList<ContestReward> rewards, float standing)
    {
        int i = IndexFor(rewards, standing);
        return i < 0 ? null : rewards[i];
    }
}
