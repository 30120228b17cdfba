/*
 * Shows one contest at a time on a panel that Awake prepares and hides. Show takes the contest
 * from a city, asks for the player's standing, draws once and then subscribes to the contest's
 * Tick. Ticks and the arriving standing both go through UpdateUI, which redraws everything from
 * the phase and the stored standing. Requests are numbered, so an answer that a newer request has
 * overtaken is dropped. Hide, EnterButton and OnDestroy end the subscription, and EnterButton also
 * leads on to the city scene or to collecting the reward.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// The event dialog on the planet map, opened once the camera has turned to an event city: the
/// contest's name and countdown, the player's standing as a bar and a percentage, the reward
/// tiers, and one action: ENTER while the contest runs, GET REWARD once it has finished. It
/// follows the contest's ticks while it is open and asks for the standing again at every change
/// of phase.
/// </summary>
public class EventDialogBehavior : SceneSingleton<EventDialogBehavior>
{
    public const float SlideSeconds = 0.5f;
    public const int CanvasOrder = 5;
    /// <summary>
    /// The panel hangs from the middle of the right edge. Hidden, its centre is 1150 below the
    /// middle and its top edge 1150 - 460 = 690 below, which is out of sight on a canvas up to 1380
    /// high.
    /// </summary>
    public static readonly Vector2 ShownPosition = new(-60f, 0f), HiddenPosition = new(-60f, -1150f);
    public static readonly Vector2 Size = new(660f, 920f);

    // The dialog's words, in one place.
    public string EnterCaption => this.Session.Words.Get("event_enter");
    public string RewardCaption => this.Session.Words.Get("event_get_reward");
    public string NoRewardCaption => this.Session.Words.Get("event_finish");
    /// <summary>A share of the leaderboard: the player's standing and each tier's threshold.</summary>
    public string TopFormat => this.Session.Words.Get("event_top_percent");
    public string CheckingNote => this.Session.Words.Get("event_note_checking");
    public string NotEnteredNote => this.Session.Words.Get("event_note_not_entered");
    public string NoTierNote => this.Session.Words.Get("event_note_no_tier");
    public string RunningNote => this.Session.Words.Get("event_note_running");

    public RectTransform? panel;
    public Text? cityName, cityCaption, phaseText, currentProgresText, noteText;
    public Image? progressFill;
    public EventRewardUI rewardUI = new();
    public Button? enterButton;
    public Text? enterButtonText;

    public Contest? Contest { get; private set; }
    public PlanetCity? City { get; private set; }
    /// <summary>
    /// Turns false as soon as closing starts, while the panel is still sliding out.
    /// </summary>
    public bool IsOpen { get; private set; }
    /// <summary>Open and slid all the way in, so its buttons are where they are drawn.</summary>
    public bool IsInPlace => IsOpen && panel != null && Vector2.Distance(panel.anchoredPosition, ShownPosition) < 0.5f;
    /// <summary>The tier the last refresh found the player's standing earns; null while the contest runs or when none.</summary>
    public ContestReward? EligibleReward => eligibleReward;
    /// <summary>The standing has come back for the contest's current phase.</summary>
    public bool StandingArrived { get; private set; }

    /// <summary>
    /// Stored the way the bar fills, with the leader at 1. Code that needs the standing itself
    /// turns it back with 1 - leaderboardPosition.
    /// </summary>
    float leaderboardPosition;
    /// <summary>
    /// The phase last drawn. UpdateUI compares against it to notice a change.
    /// </summary>
    Contest.State prevState;
    ContestReward? eligibleReward;
    /// <summary>
    /// Number of the latest request. Once request 2 has been sent, the answer to request 1 is
    /// ignored.
    /// </summary>
    int standingRequest;
    /// <summary>
    /// The contest whose Tick is hooked, kept apart from Contest because that one stays set after
    /// the dialog closes.
    /// </summary>
    Contest? listeningTo;

    /// <summary>1 − standing: 1 for the leader, 0 for the last player or one without an entry; 0 until the standing arrives.</summary>
    public static float LeaderboardPosition => instance?.leaderboardPosition ?? 0f;

    /// <summary>
    /// Does nothing in a scene without the dialog.
    /// </summary>
    public static void ShowDialog(PlanetCity city) => instance?.Show(city);

    /// <summary>
    /// Holds only until the next redraw of a started, finished or ended contest, as UpdateUI sets
    /// the reward anew there.
    /// </summary>
    public static void SetEligibleReward(ContestReward? reward)
    {
        if (instance != null) instance.eligibleReward = reward;
    }

    protected override void Awake()
    {
        // A panel assigned beforehand is kept, and only a missing one is built.
        if (panel == null) Build();
        // Only the panel is switched off, not this object, so the dialog can still be reached
        // through instance while closed.
        if (panel != null) panel.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => StopListening();

    public void Show(PlanetCity city)
    {
        ArgumentNullException.ThrowIfNull(city);
        // A city without a contest leaves the dialog as it was, even if it is open for another.
        if (city.Contest == null) return;
        // Showing a second city without Hide in between must not leave the first contest's ticks
        // arriving here.
        StopListening();
        City = city;
        Contest = city.Contest;
        IsOpen = true;
        if (panel != null)
        {
            panel.gameObject.SetActive(true);
            // Put back to the hidden place first, so the slide starts from there wherever the
            // panel last stood.
            panel.anchoredPosition = HiddenPosition;
            UiTween.MoveAnchored(panel, ShownPosition, SlideSeconds, Ease.SineOut);
        }
        // Clears what the previous contest left behind, so its standing and reward aren't shown
        // for this one.
        leaderboardPosition = 0f;
        StandingArrived = false;
        eligibleReward = null;
        // Brings the phase and remaining time up to date before they are read below.
        Contest.CalculateTime();
        // Set before the first UpdateUI, which would otherwise see a change of phase and ask for
        // the standing a second time.
        prevState = Contest.CurrentState;
        RequestStanding();
        UpdateUI(Contest.TimeSpan, prevState);
        listeningTo = Contest;
        Contest.Tick += UpdateUI;
    }

    public void Hide()
    {
        // Makes a repeated call harmless: the slide and the call to the map's controller run once
        // per opening.
        if (!IsOpen) return;
        IsOpen = false;
        StopListening();
        if (panel != null)
        {
            var p = panel;
            // The panel stays active until the slide ends. By then the scene may be gone, hence
            // the check for a destroyed panel.
            UiTween.MoveAnchored(p, HiddenPosition, SlideSeconds, Ease.SineIn).OnComplete(() => { if (!p.IsDestroyed) p.gameObject.SetActive(false); });
        }
        PlanetUIController.In(Loop)?.HideEventDialog();
    }

    void StopListening()
    {
        if (listeningTo != null) listeningTo.Tick -= UpdateUI;
        listeningTo = null;
    }

    /// <summary>The contest's tick while the dialog is open.</summary>
    public void UpdateUI(TimeSpan timeSpan, Contest.State state)
    {
        var contest = Contest;
        if (contest == null) return;
        if (progressFill != null) progressFill.fillAmount = leaderboardPosition;
        // The percentage is taken from the bar's own fill, so that the number and the bar agree.
        float fill = progressFill?.fillAmount ?? leaderboardPosition;
        // Turns the fill back into a share from the top: a standing of 0.12 is stored as 0.88,
        // rounds to 88 and reads 12. Until a standing arrives the fill is 0 and this gives 100.
        int percent = 100 - (int)Math.Round(fill * 100f, MidpointRounding.ToEven);
        Write(currentProgresText, string.Format(CultureInfo.InvariantCulture, TopFormat, percent));
        // Uses the contest's name, then the city's, then an empty text when there is no city data.
        Write(cityName, contest.name.Length > 0 ? contest.name : City?.Data?.DisplayName(this.Session.Words) ?? "");
        Write(cityCaption, City?.Data?.DisplayName(this.Session.Words) ?? "");
        Write(phaseText, PhaseLine(this.Session.Words, state, timeSpan));
        // Comes before the switch because it resets StandingArrived, so a contest that has just
        // finished shows the checking note and not a result from the earlier phase.
        if (state != prevState) RequestStanding();

        switch (state)
        {
            case Contest.State.Ended:
                ShowButton(false);
                eligibleReward = rewardUI.InitRewards(contest, false, 1f - leaderboardPosition);
                Write(noteText, "");
                break;
            case Contest.State.Finished:
                // Turns the stored value back into the standing to find the tier. Before the
                // answer arrives this works from a provisional figure, which is why ShowFinished
                // looks at StandingArrived before the reward.
                eligibleReward = rewardUI.InitRewards(contest, false, 1f - leaderboardPosition);
                ShowFinished(contest);
                break;
            case Contest.State.Started:
                ShowButton(true);
                SetButton(EnterCaption, UiPalette.Go, UiPalette.GoShade, interactable: true);
                eligibleReward = null;
                // The standing isn't used for the tiers while the contest runs, so 0 is passed and
                // no reward is kept.
                rewardUI.InitRewards(contest, true, 0f);
                Write(noteText, RunningNote);
                break;
            default:
                rewardUI.InitRewards(contest, true, 0f);
                ShowButton(false);
                Write(noteText, "");
                break;
        }
        prevState = state;
    }

    /// <summary>
    /// Chooses between four cases, and their order matters: not entered, standing still awaited, no
    /// tier reached, reward ready. Expects eligibleReward to have been refreshed just before.
    /// </summary>
    void ShowFinished(Contest contest)
    {
        if (!contest.userEntered)
        {
            ShowButton(false);
            Write(noteText, NotEnteredNote);
            return;
        }
        ShowButton(true);
        if (!StandingArrived)
        {
            // The caption already promises the reward, but the button stays off until the standing
            // is known.
            SetButton(RewardCaption, UiPalette.Accent, UiPalette.AccentShade, interactable: false);
            Write(noteText, CheckingNote);
            return;
        }
        if (eligibleReward == null)
        {
            // The button stays usable without a reward. Pressing it takes the same path through
            // EnterButton and closes the dialog.
            SetButton(NoRewardCaption, UiPalette.Blue, UiPalette.BlueShade, interactable: true);
            Write(noteText, NoTierNote);
            return;
        }
        SetButton(RewardCaption, UiPalette.Accent, UiPalette.AccentShade, interactable: true);
        Write(noteText, "");
    }

    static string PhaseLine(Words words, Contest.State state, TimeSpan left) => state switch
    {
        Contest.State.Appeared => words.Format("event_starts_in", UIController.CountdownText(words, left)),
        Contest.State.Started => words.Format("event_ends_in", UIController.CountdownText(words, left)),
        Contest.State.Finished => words.Format("event_reward_expires_in", UIController.CountdownText(words, left)),
        Contest.State.Ended => words.Get("event_over"),
        _ => "",
    };

    /// <summary>The action button: enters the running contest, or collects the finished one's reward.</summary>
    public void EnterButton()
    {
        var contest = Contest;
        if (contest == null || !IsOpen) return;
        // The phase may have moved on since the last tick, so it is worked out again before
        // deciding what the press does.
        contest.CalculateTime();
        if (contest.CurrentState == Contest.State.Started)
        {
            // Leaves at once, without Hide's slide or its call to the map's controller, because
            // the city scene is about to load.
            StopListening();
            IsOpen = false;
            panel?.gameObject.SetActive(false);
            PlanetUIController.LoadCityScene();
            return;
        }
        // Checks again what the button's look implies, so a direct call can't collect before the
        // standing is in or after the contest has ended.
        if (contest.CurrentState != Contest.State.Finished || !StandingArrived || City?.Data == null) return;
        this.Session.Saves.CollectReward(contest, 1f - leaderboardPosition, City.Data);
        PlanetUIController.InitDataUI();
        Hide();
    }

    /// <summary>
    /// Starts a new request and makes any earlier one stale. It doesn't wait for the answer, which
    /// FetchStanding delivers.
    /// </summary>
    void RequestStanding()
    {
        var contest = Contest;
        if (contest == null) return;
        int request = ++standingRequest;
        StandingArrived = false;
        _ = FetchStanding(contest, request);
    }

    async Task FetchStanding(Contest contest, int request)
    {
        float standing;
        // Nobody awaits this task, so a failure is caught and logged here. StandingArrived then
        // stays false, and the reward button stays off until a later request succeeds.
        try { standing = await this.Session.Saves.GetPlaceAtLeaderboard(contest); }
        catch (Exception e)
        {
            Log.Error($"[Leaderboard] the standing in '{contest.id}' could not be read: {e.Message}");
            return;
        }
        // A late answer for an earlier opening or phase is not this one's.
        if (IsDestroyed || request != standingRequest || !ReferenceEquals(contest, Contest)) return;
        leaderboardPosition = 1f - standing;
        StandingArrived = true;
        // An answer that comes after closing is stored but not drawn.
        if (IsOpen) UpdateUI(contest.TimeSpan, contest.CurrentState);
    }

    void ShowButton(bool shown) => enterButton?.gameObject.SetActive(shown);

    void SetButton(string caption, Color face, Color lip, bool interactable)
    {
        Write(enterButtonText, caption);
        // Dark letters on the gold face, light ones on the others.
        if (enterButtonText != null) enterButtonText.color = interactable && face == UiPalette.Accent ? UiPalette.Ink : UiPalette.Text;
        if (enterButton == null) return;
        enterButton.interactable = interactable;
        UiKit.Face(enterButton).color = interactable ? face : UiPalette.Disabled;
        // Relies on the button's first child being the shadow under its face. If that child has no
        // Image, the shadow keeps its colour.
        if (enterButton.transform.GetChild(0).gameObject.GetComponent<Image>() is { } shadow) shadow.color = interactable ? lip : UiPalette.DisabledShade;
    }

    static void Write(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>The dialog's look, on a canvas of its own above the map.</summary>
    void Build()
    {
        var canvas = UiKit.Canvas("Event Dialog Canvas", CanvasOrder, out _);
        // Placed under this object, so the canvas belongs to the dialog and goes when it does.
        canvas.transform.SetParent(transform, false);
        panel = UiKit.Rect("Event Dialog", canvas.transform, new Vector2(1, 0.5f), Size, HiddenPosition, new Vector2(1, 0.5f));
        var card = UiKit.RaisedPanel("Card", panel, UiKit.Centre, Size, Vector2.Zero, UiPalette.Panel with { a = 0.97f }, UiPalette.Dim with { a = 0.7f }, 10f).transform;
        var edge = UiKit.Fill("Event Edge", card).gameObject.AddComponent<Image>();
        edge.color = UiPalette.Accent with { a = 0.6f };
        edge.outlineWidth = 3f;
        edge.cornerRadius = UiPalette.Radius;
        edge.raycastTarget = false;

        UiKit.IconButton("Back", card, UiIcons.ArrowLeft, UiKit.TopLeft, 84f, new Vector2(36, -36), UiPalette.PanelLight, UiPalette.Ink, Hide, UiKit.TopLeft);
        var badge = UiKit.Panel("Event Badge", card, UiKit.TopRight, new Vector2(150, 44), new Vector2(-36, -56), UiPalette.Accent, 22f, UiKit.TopRight);
        badge.raycastTarget = false;
        UiKit.Label("Text", badge.transform, "", 26, UiPalette.Ink).Word("event_badge");
        cityName = UiKit.Label("Contest Name", card, UiKit.TopLeft, new Vector2(580, 70), new Vector2(40, -128), "", 52, UiPalette.Text, TextAnchor.MiddleLeft, UiKit.TopLeft).Fitted();
        cityName.resizeTextForBestFit = true;
        cityName.resizeTextMinSize = 30;
        cityName.resizeTextMaxSize = 52;
        cityCaption = UiKit.Label("City", card, UiKit.TopLeft, new Vector2(580, 40), new Vector2(42, -194), "", 28, UiPalette.TextMuted, TextAnchor.MiddleLeft, UiKit.TopLeft).Fitted();
        phaseText = UiKit.Label("Phase", card, UiKit.TopLeft, new Vector2(580, 44), new Vector2(42, -236), "", 30, UiPalette.Accent, TextAnchor.MiddleLeft, UiKit.TopLeft).Fitted();

        UiKit.Label("Standing Caption", card, UiKit.TopLeft, new Vector2(300, 36), new Vector2(42, -296), "", 24, UiPalette.TextMuted, TextAnchor.MiddleLeft, UiKit.TopLeft).Word("event_standing");
        currentProgresText = UiKit.Label("Standing", card, UiKit.TopRight, new Vector2(240, 36), new Vector2(-40, -296), "", 30, UiPalette.Text, TextAnchor.MiddleRight, UiKit.TopRight).Fitted();
        var bar = UiKit.Panel("Standing Bar", card, UiKit.Top, new Vector2(580, 30), new Vector2(0, -338), UiPalette.Ink, 15f, UiKit.Top);
        bar.raycastTarget = false;
        // The fill is 8 units smaller than the bar each way and starts 4 units in, which leaves an
        // even rim of 4.
        progressFill = UiKit.Panel("Fill", bar.transform, new Vector2(0, 0.5f), new Vector2(572, 22), new Vector2(4, 0), UiPalette.Accent, 11f, new Vector2(0, 0.5f));
        progressFill.type = Image.Type.Filled;
        progressFill.fillMethod = FillMethod.Horizontal;
        progressFill.fillAmount = 0f;
        progressFill.raycastTarget = false;

        UiKit.Label("Rewards Caption", card, UiKit.TopLeft, new Vector2(300, 36), new Vector2(42, -388), "", 24, UiPalette.TextMuted, TextAnchor.MiddleLeft, UiKit.TopLeft).Word("event_rewards");
        rewardUI.rowsTop = -430f;
        // The rows may run from 430 to 720 below the card's top. That is just where the note
        // begins: 920 - 160 - 40 = 720. Moving one means adjusting the other.
        rewardUI.rowsRoom = 290f;
        for (int i = 0; i < EventRewardUI.MaxRows; i++)
            rewardUI.rewards.Add(EventRewardUI.BuildRow(card, "Reward " + i, new Vector2(580, 64), new Vector2(0, rewardUI.rowsTop)));
        // Both states of a row share one gold picture.
        rewardUI.enabledGoldSprite = rewardUI.disabledGoldSprite = UiIcons.Gold;

        noteText = UiKit.Label("Note", card, UiKit.Bottom, new Vector2(600, 40), new Vector2(0, 160), "", 26, UiPalette.TextMuted, TextAnchor.MiddleCenter, UiKit.Bottom).Fitted();
        enterButton = UiKit.Button("Action", card, UiKit.Bottom, new Vector2(440, 110), new Vector2(0, 44), UiPalette.Go, UiPalette.GoShade, EnterButton, UiKit.Bottom);
        // Only a starting text: SetButton replaces it whenever UpdateUI shows the button.
        enterButtonText = UiKit.Label("Label", UiKit.Face(enterButton).transform, EnterCaption, 50, UiPalette.Text).Fitted();
    }
}
