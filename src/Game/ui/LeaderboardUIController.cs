using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// An event city's leaderboard: places 1 to 4, then the player's own row (in its own, brighter
/// template) or place 5. Rows come from a pool and go back to it at every opening.
/// </summary>
public class LeaderboardUIController : PanelUI, ISceneSingleton<LeaderboardUIController>
{
    public const string LEADERBOARD_ITEMS_POOL_NAME = "leaderboard_items";
    public const float RowSpacing = 14f;

    // The panel's words, in one place.
    public string TitleText => this.Session.Words.Get("leaderboard_title");
    public string LoadingNote => this.Session.Words.Get("leaderboard_loading");
    public string EmptyNote => this.Session.Words.Get("leaderboard_empty");
    public string FailedNote => this.Session.Words.Get("leaderboard_failed");

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static LeaderboardUIController? instance => ISceneSingleton<LeaderboardUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static LeaderboardUIController? In(GameLoop? loop) => ISceneSingleton<LeaderboardUIController>.In(loop);

    public RectTransform? itemsParent;
    public LeaderboardPanel? userLeaderboardPanel;
    public Pool? leaderboardItemsPool;
    public Text? contestName, noteText;

    /// <summary>The rows on screen, in order.</summary>
    public IReadOnlyList<LeaderboardPanel> Rows => rows;
    readonly List<LeaderboardPanel> rows = new();
    /// <summary>
    /// Number of the latest opening. Show raises it and Fill compares its own copy after the wait:
    /// if opening 1 answers once opening 2 has begun, 1 differs from 2 and the answer is ignored.
    /// </summary>
    int request;

    protected override string TitleKey => "leaderboard_title";
    protected override Vector2 CardSize => new(960f, 760f);

    /// <summary>Opens the panel; the HUD slides away whole while it is up.</summary>
    public static void ShowPanel() => instance?.Show();

    protected override void Awake()
    {
        base.Awake();
        if (itemsParent == null) return;
        leaderboardItemsPool = new Pool(new PoolSettings(LEADERBOARD_ITEMS_POOL_NAME, () => LeaderboardPanel.Build(isUser: false), 4, willGrow: true, null));
        leaderboardItemsPool.Init();
        userLeaderboardPanel = LeaderboardPanel.Build(isUser: true).GetComponent<LeaderboardPanel>();
        userLeaderboardPanel!.gameObject.SetActive(false);
    }

    protected override void BuildContent(RectTransform card)
    {
        contestName = UiKit.Label("Contest", card, UiKit.Top, new Vector2(860, 44), new Vector2(0, -136), "", 30, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Top).Fitted();
        itemsParent = UiKit.Rect("Rows", card, UiKit.Top, new Vector2(LeaderboardPanel.Size.X, 5 * (LeaderboardPanel.Size.Y + RowSpacing)), new Vector2(0, -196), UiKit.Top);
        noteText = UiKit.Label("Note", card, UiKit.Centre, new Vector2(860, 60), new Vector2(0, -20), "", 36, UiPalette.TextDark).Fitted();
    }

    public override void Show()
    {
        var contest = Session.Saves.CurrentContest;
        var load = contest == null ? Task.FromResult(new List<LeaderboardData>()) : Session.Saves.GetLeaderboardData(contest);
        base.Show();
        if (contestName != null) contestName.text = contest?.name ?? "";
        ClearRows();
        Note(LoadingNote);
        _ = Fill(load, ++request);
    }

    void ClearRows()
    {
        rows.Clear();
        if (userLeaderboardPanel != null)
        {
            // The user's row does not belong to the pool, so it is hidden and detached by hand.
            userLeaderboardPanel.gameObject.SetActive(false);
            userLeaderboardPanel.transform.SetParent(null, false);
        }
        leaderboardItemsPool?.ReturnToPoolEverything();
    }

    async Task Fill(Task<List<LeaderboardData>> load, int asked)
    {
        List<LeaderboardData> data;
        // Show discards Fill's task, so a failed load must be caught here or it would go
        // unnoticed. The log is written even for an outdated opening, the note only for the
        // current one.
        try { data = await load; }
        catch (Exception e)
        {
            Log.Error($"[Leaderboard] the scores could not be read: {e.Message}");
            if (!IsDestroyed && asked == request) Note(FailedNote);
            return;
        }
        // An answer for an earlier opening would put its rows over this one's.
        if (IsDestroyed || asked != request || itemsParent == null) return;
        ClearRows();
        Note(data.Count == 0 ? EmptyNote : "");
        float y = 0f;
        foreach (var entry in data)
        {
            var row = entry.isUser ? userLeaderboardPanel : leaderboardItemsPool?.GetPooledObject()?.GetComponent<LeaderboardPanel>();
            // An entry without a row is skipped before y grows, so it leaves no gap.
            if (row == null) continue;
            row.gameObject.SetActive(true);
            var rect = (RectTransform)row.transform;
            rect.SetParent(itemsParent, false);
            rect.SetAsLastSibling();
            rect.localScale = Vector3.One;
            rect.localRotation = Quaternion.Identity;
            // Rows run downwards from the top of itemsParent: the first at 0, the third at -2 *
            // (Size.Y + 14).
            rect.anchoredPosition = new Vector2(0, -y);
            y += LeaderboardPanel.Size.Y + RowSpacing;
            row.Init(entry);
            rows.Add(row);
        }
    }

    void Note(string text)
    {
        if (noteText == null) return;
        noteText.text = text;
        noteText.gameObject.SetActive(text.Length > 0);
    }
}
