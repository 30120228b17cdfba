using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The HUD's passing messages: the hint pane that rises at the bottom of the screen until the
/// player confirms it, and the notification of a reached achievement at the bottom right with its
/// reward and a button to collect it. It owns their widgets, what they show and their slide in and
/// out; the city's hints and the achievements decide when there is something to say.
/// </summary>
public sealed class HudNotifications
{
    readonly Canvas hintCanvas, achievementCanvas;
    readonly RectTransform hintPane, achievementRect;
    readonly Text achievementTitle, rewardText;
    readonly Action collect;
    readonly Action<int> confirmed;
    readonly GameSound sound;

    /// <summary>The hint's text on screen.</summary>
    public Text HintText { get; }
    /// <summary>The notification's button that opens the achievements to collect the reward.</summary>
    public Button CollectButton { get; }
    /// <summary>The notification's card, which the city's labels keep clear of while it is up.</summary>
    public RectTransform AchievementCard { get; }

    /// <summary>The title of the achievement whose notification is showing, or null.</summary>
    public string? Achievement { get; private set; }
    /// <summary>The id of the hint whose pane is showing, or null.</summary>
    public int? Hint { get; private set; }

    /// <summary>
    /// Builds both messages, hidden, on <paramref name="onTop"/>; <paramref name="collect"/> runs
    /// when the reward is collected, <paramref name="confirmed"/> with the hint's id when the player
    /// confirms it; an achievement's jingle plays on <paramref name="sound"/>.
    /// </summary>
    public HudNotifications(Transform onTop, GameSound sound, Action collect, Action<int> confirmed)
    {
        this.sound = sound;
        this.collect = collect;
        this.confirmed = confirmed;

        var hints = GameObject.WithTransform<RectTransform>("Hints Canvas", onTop);
        UiKit.Stretch((RectTransform)hints.transform);
        hintCanvas = hints.AddComponent<Canvas>();
        hintPane = UiKit.Rect("Hint Pane", hints.transform, UiKit.Bottom, new Vector2(1120, 360), new Vector2(0, -180), UiKit.Bottom);
        var card = UiKit.RaisedPanel("Card", hintPane, UiKit.Bottom, new Vector2(1080, 150), new Vector2(0, 24), UiPalette.Sheet, UiPalette.SheetShade, 10f, UiPalette.Radius, UiKit.Bottom);
        UiKit.Icon("Bulb", card.transform, UiIcons.Prestige, new Vector2(0, 0.5f), 84f, new Vector2(70, 0), UiKit.Centre);
        HintText = UiKit.Label("Text", card.transform, new Vector2(0, 0.5f), new Vector2(690, 120), new Vector2(130, 0), "", 34, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        HintText.wrap = true;
        var ok = UiKit.Button("Got It", card.transform, new Vector2(1, 0.5f), new Vector2(200, 90), new Vector2(-30, 4), UiPalette.Go, UiPalette.GoShade, ConfirmHint, new Vector2(1, 0.5f));
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(ok).transform, "", 36, UiPalette.Text), "hud_got_it");
        hintCanvas.enabled = false;

        var notice = GameObject.WithTransform<RectTransform>("Achievement Canvas", onTop);
        UiKit.Stretch((RectTransform)notice.transform);
        achievementCanvas = notice.AddComponent<Canvas>();
        achievementRect = UiKit.Rect("Notification", notice.transform, UiKit.BottomRight, new Vector2(660, 200), new Vector2(0, -200), UiKit.BottomRight);
        var face = UiKit.RaisedPanel("Card", achievementRect, UiKit.BottomRight, new Vector2(620, 160), new Vector2(-30, 30), UiPalette.Panel, UiPalette.Ink, 10f, UiPalette.Radius, UiKit.BottomRight);
        AchievementCard = face.rectTransform;
        UiKit.Icon("Trophy", face.transform, UiIcons.Achievements, new Vector2(0, 0.5f), 96f, new Vector2(70, 0), UiKit.Centre);
        achievementTitle = UiKit.Label("Title", face.transform, new Vector2(0, 1), new Vector2(300, 60), new Vector2(130, -22), "", 32, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 1)).Fitted();
        UiKit.Icon("Gold", face.transform, UiIcons.Gold, new Vector2(0, 0), 52f, new Vector2(156, 48), UiKit.Centre);
        rewardText = UiKit.Label("Reward", face.transform, new Vector2(0, 0), new Vector2(140, 56), new Vector2(190, 20), "", 36, UiPalette.Gold, TextAnchor.MiddleLeft, new Vector2(0, 0));
        CollectButton = UiKit.Button("Collect", face.transform, new Vector2(1, 0.5f), new Vector2(170, 84), new Vector2(-24, 4), UiPalette.Go, UiPalette.GoShade, CollectReward, new Vector2(1, 0.5f));
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(CollectButton).transform, "", 30, UiPalette.Text), "hud_collect");
        achievementCanvas.enabled = false;
    }

    public bool IsHintShowing => Hint != null;
    public bool IsAchievementShowing => Achievement != null;

    /// <summary>Raises the hint pane with <paramref name="text"/>; the pane stands for hint <paramref name="hintId"/> until confirmed or dismissed.</summary>
    public void ShowHint(int hintId, string text)
    {
        Hint = hintId;
        hintCanvas.enabled = true;
        UiTween.MoveAnchored(hintPane, Vector2.Zero, GameUIController.TransitionTime, Ease.QuadOut);
        HintText.text = text;
    }

    /// <summary>The player's "got it": the hint is told as seen and the pane goes.</summary>
    public void ConfirmHint()
    {
        if (Hint is not int id) return;
        confirmed(id);
        DismissHint(false);
    }

    /// <summary>Lowers the pane without confirming; in <paramref name="unscaledTime"/> while the game's clock is stopped.</summary>
    public void DismissHint(bool unscaledTime)
    {
        if (Hint == null) return;
        UiTween.MoveAnchored(hintPane, new Vector2(0, -hintPane.rect.height / 2f), GameUIController.TransitionTime, Ease.QuadIn).SetUpdate(unscaledTime).OnComplete(() =>
        {
            hintCanvas.enabled = false;
            Hint = null;
        });
    }

    /// <summary>Announces the achievement <paramref name="title"/> and its <paramref name="reward"/> in gold, with its jingle.</summary>
    public void ShowAchievement(string title, int reward)
    {
        Achievement = title;
        sound.PlayAchievementSound();
        achievementCanvas.enabled = true;
        UiTween.MoveAnchored(achievementRect, Vector2.Zero, GameUIController.TransitionTime, Ease.QuadOut);
        CollectButton.enabled = true;
        achievementTitle.text = title;
        rewardText.text = reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The notification's collect button: the achievements open where the reward is taken.</summary>
    public void CollectReward()
    {
        if (Achievement != null) collect();
    }

    public void DismissAchievement(bool unscaledTime)
    {
        if (Achievement == null) return;
        UiTween.MoveAnchored(achievementRect, new Vector2(0, -achievementRect.rect.height), GameUIController.TransitionTime, Ease.QuadIn).SetUpdate(unscaledTime).OnComplete(() =>
        {
            achievementCanvas.enabled = false;
            Achievement = null;
        });
    }

    /// <summary>Both messages go.</summary>
    public void DismissAll(bool unscaledTime)
    {
        DismissHint(unscaledTime);
        DismissAchievement(unscaledTime);
    }
}
