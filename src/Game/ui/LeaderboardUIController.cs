using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>An event city's leaderboard.</summary>
public class LeaderboardUIController : ComingSoonPanel
{
    public static LeaderboardUIController? instance;

    protected override string Title => "LEADERBOARD";
    protected override Sprite Picture => UiIcons.Achievements;
    protected override bool HidesCash => true;
    protected override bool HidesGold => true;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ShowPanel() => instance?.Show();
}
