using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The city's achievements window: the 19 achievements in a scrolling list, each with its
/// progress bar and either its reward, a collect button or a tick once collected. Reached ones
/// waiting to be collected come first, then those under way, then the collected ones. It also
/// asks the HUD, once a second, to announce the first reached achievement not yet collected.
/// An event city has no achievements: there the window shows nothing and announces nothing.
/// </summary>
public class AchievementsUIController : PanelUI, ISceneSingleton<AchievementsUIController>
{
    public const string CollectKey = "achievements_collect", DoneKey = "achievements_done";
    public const int AnnouncePeriodFrames = 60, AnnounceFrame = 1;

    public static AchievementsUIController? instance => ISceneSingleton<AchievementsUIController>.Instance;

    public VerticalScrollView? scrollView;
    public readonly List<AchievementPanel> panels = new();

    protected override string TitleKey => "achievements_title";
    protected override Vector2 CardSize => new(1300f, 920f);
    protected override bool HidesCash => true;
    protected override bool HidesGold => false;

    CityContext? City => GameController.In(Loop)?.Context;
    CityAchievementTracker? Tracker => City?.AchievementTracker;

    public static void ShowPanel() => instance?.Show();

    protected override void BuildContent(RectTransform card)
    {
        scrollView = UiKit.Rect("Achievements", card, UiKit.Top, new Vector2(CardSize.X - 80f, CardSize.Y - 190f), new Vector2(0, -150f), UiKit.Top).gameObject.AddComponent<VerticalScrollView>();
        scrollView.spacing = 14f;
    }

    protected override void Start()
    {
        if (scrollView == null || Tracker == null || Session.Saves.GameSave == null) return;
        var rows = new List<ScrollViewRow>();
        for (int i = 0; i < AchievementBook.PerCity; i++)
        {
            var row = GameObject.WithTransform<RectTransform>("Achievement " + i).AddComponent<ScrollViewRow>();
            if (i == 0) row.paddingTop = 30f;
            if (i == AchievementBook.PerCity - 1) row.paddingBottom = 30f;
            var panel = row.gameObject.AddComponent(new AchievementPanel { window = this });
            panel.Build(row, i);
            panels.Add(panel);
            rows.Add(row);
        }
        scrollView.Init(rows, true);
        var book = City!.Achievements;
        Action<int> logUnlock = id => Log.Info("[Achievements] " + AchievementsDatabase.Shipped.achievements[AchievementsDatabase.IndexOf(id)].name);
        book.Unlocked += logUnlock;
        WhenDestroyed(() => book.Unlocked -= logUnlock);
    }

    public override void Show()
    {
        if (Tracker == null) return;
        base.Show();
        Relayout();
    }

    /// <summary>Sorts the rows (to collect, under way, collected), lays them out again and refreshes each.</summary>
    void Relayout()
    {
        if (scrollView == null || panels.Count == 0) return;
        foreach (var p in panels) p.Refresh();
        var ordered = panels.OrderBy(p => p.SortGroup).ThenBy(p => p.Id).ToList();
        scrollView.Init(ordered.Select(p => p.Row).ToList(), true);
    }

    /// <summary>Collects row <paramref name="index"/>'s reward; the other rows' buttons wait until it is paid.</summary>
    public void Collect(AchievementPanel panel)
    {
        var tracker = Tracker;
        if (tracker == null || !tracker.IsUnlocked(panel.Id) || tracker.IsCollected(panel.Id)) return;
        foreach (var p in panels) p.DisableButton();
        tracker.Collect(panel.Id);
        AchievementManager.SaveIfRequired(Session);
        foreach (var p in panels) p.EnableButton();
        foreach (var p in panels) p.Refresh();
    }

    public string TextOf(int index, out string description, out int reward)
    {
        var info = AchievementsDatabase.Shipped.achievements[index];
        description = info.Description(Session.Words);
        reward = info.reward;
        return info.Title(Session.Words);
    }

    public override void Update()
    {
        if (Time.frameCount % AnnouncePeriodFrames != AnnounceFrame) return;
        var tracker = Tracker;
        if (tracker == null || City is not { IsEvent: false }) return;
        if (IsOpen || GameUIController.In(Loop) is not { IsActive: true, IsAchievementNotificationActive: false, IsHintActive: false }) return;
        if (City.Tutorial.IsShowing) return;
        int first = tracker.FirstUncollected();
        if (first < 0) return;
        string title = TextOf(first, out _, out int reward);
        GameUIController.In(Loop)?.Notifications?.ShowAchievement(title, reward);
    }

    protected override void OnDestroy() => AchievementManager.SaveIfRequired(Session);
}
