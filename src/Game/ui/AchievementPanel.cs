/*
 * Builds one row of the achievements window and keeps it in step with the player's progress. Build
 * creates the controls for one achievement, and Refresh then reads the tracker and the
 * achievements book of the running city to set the bar, the numbers and the right-hand side. That
 * side shows the reward beside a grey button, then a live button, then a plate for a collected
 * one. Pressing the button passes the row to the window, which does the collecting. SortGroup
 * gives the row's standing in the list.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>One row of the achievements window: trophy, title and description, progress bar with its numbers, and the reward or its collect button.</summary>
public sealed class AchievementPanel : GameBehaviour
{
    static readonly Vector2 RowSize = new(1200, 150);
    /// <summary>
    /// Shared by the track and its fill, so a fill amount of 1 covers the track exactly.
    /// </summary>
    const float BarWidth = 520f;

    public AchievementsUIController? window;
    public Image? icon, completeImage, progressBar;
    public Text? title, description, rewardText, progressBarText;
    public RectTransform? reward;
    public Button? collectButton;
    /// <summary>The tick or padlock on the collect button: whether the reward can be collected, by shape as well as colour.</summary>
    public StateBadge? collectBadge;
    /// <summary>
    /// Whether the button could be pressed before DisableButton; EnableButton puts this value back.
    /// </summary>
    bool saveButtonState;
    /// <summary>
    /// Null when the row's id lies outside the shipped list; Refresh then leaves the description
    /// alone.
    /// </summary>
    AchievementInfo? info;

    /// <summary>
    /// The row's position in the shipped achievements. The tracker is asked with it directly, while
    /// the book is asked with the id that tracker.IdAt gives for it.
    /// </summary>
    public int Id { get; private set; }
    public ScrollViewRow Row { get; private set; } = null!;

    /// <summary>0 reached and waiting to be collected, 1 under way, 2 collected.</summary>
    public int SortGroup
    {
        // Without a running city the row counts as under way. Collected is tested before unlocked,
        // because a collected achievement may be unlocked as well and would otherwise sort among
        // those waiting.
        get
        {
            var t = GameController.In(Loop)?.Context.AchievementTracker;
            if (t == null) return 1;
            if (t.IsCollected(Id)) return 2;
            return t.IsUnlocked(Id) ? 0 : 1;
        }
    }

    /// <summary>
    /// To be called once, before the first Refresh: it adds a new card to the row on each call.
    /// </summary>
    public void Build(ScrollViewRow row, int id)
    {
        Row = row;
        Id = id;
        var card = UiKit.Panel("Card", row.transform, UiKit.Centre, RowSize, Vector2.Zero, UiPalette.Panel, UiPalette.SmallRadius);
        row.children.Add(card.rectTransform);
        var t = card.transform;
        UiKit.Panel("Plate", t, new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(20, 0), UiPalette.PanelLight, 55f, new Vector2(0, 0.5f)).raycastTarget = false;
        icon = UiKit.Icon("Trophy", t, UiIcons.Achievements, new Vector2(0, 0.5f), 80f, new Vector2(75, 0), UiKit.Centre);
        // An id outside the list gives a row with empty texts and a reward of 0 instead of an
        // exception.
        var info = id >= 0 && id < AchievementsDatabase.Shipped.achievements.Count ? AchievementsDatabase.Shipped.achievements[id] : null;
        int gold = info?.reward ?? 0;
        title = UiKit.Label("Title", t, new Vector2(0, 1), new Vector2(560, 50), new Vector2(150, -14), "", 36, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 1)).Word(info?.titleKey ?? "");
        // The callback puts the achievement's amount into the translated text whenever the word is
        // written, so a new language keeps the number.
        description = UiKit.Label("Description", t, new Vector2(0, 1), new Vector2(560, 40), new Vector2(150, -62), "", 26, UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 1)).Word(info?.descriptionKey ?? "", word => info?.Written(word) ?? word);
        this.info = info;

        var track = UiKit.Panel("Bar", t, new Vector2(0, 0), new Vector2(BarWidth, 30), new Vector2(150, 18), UiPalette.Ink, 15f, new Vector2(0, 0));
        track.raycastTarget = false;
        progressBar = UiKit.Panel("Fill", track.transform, new Vector2(0, 0.5f), new Vector2(BarWidth, 30), Vector2.Zero, UiPalette.Go, 15f, new Vector2(0, 0.5f));
        // A filled image is cut off at its fill amount and not resized, so the bar keeps its
        // rounded left end as it grows.
        progressBar.type = Image.Type.Filled;
        progressBar.fillMethod = FillMethod.Horizontal;
        progressBar.raycastTarget = false;
        progressBarText = UiKit.Label("Numbers", track.transform, "", 22, UiPalette.Text);

        // Ends 250 units from the right edge, while the button reaches in to 24 + 210 = 234, which
        // leaves 16 between them.
        reward = UiKit.Rect("Reward", t, new Vector2(1, 0.5f), new Vector2(180, 80), new Vector2(-250, 0), new Vector2(1, 0.5f));
        UiKit.Icon("Gold", reward, UiIcons.Gold, new Vector2(0, 0.5f), 60f, new Vector2(30, 0), UiKit.Centre);
        rewardText = UiKit.Label("Amount", reward, new Vector2(0, 0.5f), new Vector2(110, 60), new Vector2(66, 0), gold.ToString(CultureInfo.InvariantCulture), 38, UiPalette.Gold, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));

        collectButton = UiKit.Button("Collect", t, new Vector2(1, 0.5f), new Vector2(210, 86), new Vector2(-24, 4), UiPalette.Go, UiPalette.GoShade, CollectReward, new Vector2(1, 0.5f));
        collectBadge = StateBadge.On(collectButton.transform, 38f);
        UiKit.Label("Label", UiKit.Face(collectButton).transform, "", 32, UiPalette.Text).Word(AchievementsUIController.CollectKey);
        // Nearly the same place and size as the collect button. Refresh shows one or the other, so
        // they do not appear together.
        completeImage = UiKit.Panel("Done", t, new Vector2(1, 0.5f), new Vector2(210, 86), new Vector2(-24, 0), UiPalette.GoShade.WithAlpha(0.5f), UiPalette.SmallRadius, new Vector2(1, 0.5f));
        completeImage.raycastTarget = false;
        UiKit.Label("Label", completeImage.transform, "", 32, UiPalette.Money).Word(AchievementsUIController.DoneKey);
    }

    /// <summary>
    /// Does nothing without a city or its tracker, so the row keeps what it last showed.
    /// </summary>
    public void Refresh()
    {
        var city = GameController.In(Loop)?.Context;
        var tracker = city?.AchievementTracker;
        if (city == null || tracker == null) return;
        var book = city.Achievements;
        int id = tracker.IdAt(Id);
        bool unlocked = tracker.IsUnlocked(Id), collected = tracker.IsCollected(Id);
        if (progressBar != null) progressBar.fillAmount = book.ProgressValue(id);
        // Under way, the reward shows beside a grey button. Once unlocked, the reward goes and the
        // button becomes live; once collected, the button gives way to the finished plate.
        reward?.gameObject.SetActive(!unlocked);
        completeImage?.gameObject.SetActive(unlocked && collected);
        if (collectButton != null)
        {
            collectButton.gameObject.SetActive(!(unlocked && collected));
            collectButton.interactable = unlocked && !collected;
            bool ready = unlocked && !collected;
            // Reuses the group found on an earlier pass, so repeated refreshes do not stack up
            // components. Full alpha leaves the disabled look to the colours and the badge.
            var group = collectButton.gameObject.GetComponent<CanvasGroup>() ?? collectButton.gameObject.AddComponent<CanvasGroup>();
            group.alpha = 1f;
            collectBadge?.Show(ready);
            // Grey until it can be collected, so a reached one stands out in the list.
            UiKit.Face(collectButton).color = ready ? UiPalette.Go : UiPalette.Disabled;
            // The button's first child is its lower edge, which has to change together with the
            // face.
            if (collectButton.transform.GetChild(0).gameObject.GetComponent<Image>() is { } lip) lip.color = ready ? UiPalette.GoShade : UiPalette.DisabledShade;
        }
        double need = book.RequiredState(id);
        // An unlocked achievement shows its full target even if the measured value has dropped
        // since: with a target of 1000 and 400 now, it still reads 1,000 / 1,000. Before that,
        // progress is capped at the target.
        double have = unlocked ? need : Math.Min(book.GetProgress(id), need);
        // The amount in the description follows a change of the money notation too.
        if (description != null && info != null && info.Description(Session.Words) is var about && description.text != about) description.text = about;
        string text = Amount(have) + " / " + Amount(need);
        if (progressBarText != null && progressBarText.text != text) progressBarText.text = text;
    }

    /// <summary>
    /// Rounds counts down before formatting, since N0 alone would turn 999.7 into 1,000 and show a
    /// target as reached too early. Cash goes through the game's own money notation.
    /// </summary>
    string Amount(double v) => AchievementsDatabase.IsCash(Id) ? UIController.DoubleToString(v) : Math.Floor(v).ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The row pays nothing out itself; without a window the press has no effect.
    /// </summary>
    public void CollectReward() => window?.Collect(this);

    /// <summary>
    /// Call it once before each EnableButton: a second call in a row would store the disabled state
    /// and lose the real one.
    /// </summary>
    public void DisableButton()
    {
        if (collectButton == null) return;
        saveButtonState = collectButton.interactable;
        collectButton.interactable = false;
    }

    /// <summary>
    /// Puts back the stored state and does not simply switch on, so a reward that could not be
    /// collected before stays that way.
    /// </summary>
    public void EnableButton()
    {
        if (collectButton != null) collectButton.interactable = saveButtonState;
    }
}
