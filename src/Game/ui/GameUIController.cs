using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The city's heads-up display: money, gold and ad tokens, income per second and the prestige
/// multiplier; the button bar and indicators that slide away while a dialog is open; the switch
/// between the showroom and the service area; the hint pane, the achievement notification, the
/// rolling bonus wheel and, in event cities, the countdown. The sliding of its controls is
/// <see cref="HudSlide"/>'s, the messages <see cref="HudNotifications"/>', the wheel
/// <see cref="BonusWheel"/>'s; the HUD keeps their names for the rest of the interface. It shows
/// what the city's wallet announces; the city never calls it.
/// </summary>
public partial class GameUIController : SceneSingleton<GameUIController>
{
    public const float TransitionTime = 0.3f;
    public const float IncomePeriod = 1f;
    public const float BounceInterval = AreaSwitch.BounceInterval;
    public const float ArrowWidth = AreaSwitch.ArrowWidth, PlainWidth = AreaSwitch.PlainWidth;

    /// <summary>Where the area switch goes while its label changes.</summary>
    public static readonly Vector2 ToRepairAway = new(0, 100);

    /// <summary>The area the HUD shows.</summary>
    public GameMode Mode { get; set; } = GameMode.SAILS;
    /// <summary>Whether the HUD's controls are in and it is in play (no dialog over it).</summary>
    public bool IsActive => Slide?.IsIn ?? false;
    /// <summary>Whether the bonus wheel is rolling across (or its dialog open), so no second one comes.</summary>
    public bool WheelCommenced
    {
        get => Wheel?.Rolling ?? false;
        set { if (Wheel != null) Wheel.Rolling = value; }
    }

    /// <summary>The controls that slide in and out with the dialogs.</summary>
    public HudSlide? Slide { get; private set; }
    /// <summary>The hint pane and the achievement notification.</summary>
    public HudNotifications? Notifications { get; private set; }
    /// <summary>The bonus wheel that now and then rolls across.</summary>
    public BonusWheel? Wheel { get; private set; }
    /// <summary>The city whose wallet this HUD shows, handed over by the city when it is built.</summary>
    public CityContext? city;

    public CameraController? cameraController;
    public CanvasScaler? canvasScaler, onTopCanvasScaler, currenciesCanvasScaler;
    public CanvasGroup? gameCanvas;
    public Image? blackBackground;
    public Text? money, gold, adToken, performance, prestige;
    /// <summary>The switch between the showroom and the service area.</summary>
    public AreaSwitch? Area { get; private set; }
    public RectTransform? toRepair => Area?.Rect;
    public Image? toRepareIcon => Area?.Icon;
    public Text? toRepairText => Area?.Label;
    Tooltip? prestigeHelp;
    public Image? toArrowRepairImage => Area?.Arrow;
    public Text? counterText;
    public RectTransform? buttons, sideButtons, cashIndicator, goldIndicator, performanceIndicator;
    public GameObject? prestigeObject;
    /// <summary>The "x2" that shows while the city's promotion runs.</summary>
    public RectTransform? promotionBadge;
    public Sprite? repairSprite, salonSprite;
    public RectTransform? achievementButton, shopButton, settingsButton;
    /// <summary>The hint's text and the notification's collect button (the messages' own).</summary>
    public Text? hintsText => Notifications?.HintText;
    public Button? collectButton => Notifications?.CollectButton;
    public Image? wheelImage => Wheel?.Image;
    public RectTransform? wheelRoot => Wheel?.Root;
    public ImageFlow? goldFlow;
    public bool debugEnabled;
    public Text? debugText;
    public Dictionary<string, DateTime>? debugLines;

    /// <summary>The title of the achievement whose notification is showing, or null.</summary>
    public string? Achievement => Notifications?.Achievement;
    /// <summary>The id of the hint whose pane is showing, or null.</summary>
    public int? Hint => Notifications?.Hint;
    public bool IsHintActive => Hint != null;
    public bool IsAchievementNotificationActive => Achievement != null;

    /// <summary>Raised when the player confirms the hint on screen, with its id.</summary>
    public event Action<int>? HintConfirmed;

    /// <summary>The HUD's last shown texts, for the city's own checks and for tests.</summary>
    public string MoneyText => money?.text ?? "";
    public string GoldText => gold?.text ?? "";
    public string AdTokensText => adToken?.text ?? "";

    bool InEventCity => city?.IsEvent ?? false;

    protected override void Awake()
    {
        if (toRepair == null) Build();
        Slide = new HudSlide(buttons, sideButtons, toRepair, cashIndicator, goldIndicator, performanceIndicator);
        if (city != null) Bind(city);
        float match = UiKit.MatchFor(Screen.width, Screen.height);
        if (canvasScaler != null) canvasScaler.matchWidthOrHeight = match;
        if (onTopCanvasScaler != null) onTopCanvasScaler.matchWidthOrHeight = match;
        if (currenciesCanvasScaler != null) currenciesCanvasScaler.matchWidthOrHeight = match;
        if (InEventCity) prestigeObject?.SetActive(false);
    }

    bool started;

    protected override void Start()
    {
        started = true;
        if (debugText != null) debugText.enabled = debugEnabled;
        if (debugEnabled)
        {
            debugLines = new Dictionary<string, DateTime>();
            StartCoroutine(RefreshDebug());
        }
        Mode = GameMode.SAILS;
        if (Wheel != null) StartCoroutine(Wheel.Schedule(() => IsActive, StartCoroutine));
        HideInstantly();
        StartCoroutine(Income());
        if (prestige != null && city != null && this.Session.Saves.GameSave != null)
            prestige.text = "x" + city.Record.prestigeMultiplier.ToString(CultureInfo.InvariantCulture);
        SetUpAreaSwitch();
    }

    /// <summary>Shows <paramref name="context"/>'s wallet from now on; a HUD shows one city.</summary>
    public void Attach(CityContext context)
    {
        if (ReferenceEquals(city, context) && bound) return;
        city = context;
        Bind(context);
    }

    bool bound;

    void Bind(CityContext context)
    {
        bound = true;
        var wallet = context.Wallet;
        wallet.MoneyValue.BindAndRun((_, v) => UpdateMoney(v), this);
        wallet.GoldValue.BindAndRun((_, v) => UpdateGold(v), this);
        wallet.AdTokensValue.BindAndRun((_, v) => UpdateAdTokens(v), this);
        Action<bool> pointAtOtherArea = waiting =>
        {
            if (waiting) ActiveteArrowOnRepairButton(true);
            else DisableArrowOnRepairButton(true);
        };
        context.PromotionActive.BindAndRun((_, on) => ShowPromotionBadge(on), this);
        context.UpgradeElsewhereChecked += pointAtOtherArea;
        WhenDestroyed(() => context.UpgradeElsewhereChecked -= pointAtOtherArea);
        if (context.IsEvent) prestigeObject?.SetActive(false);
    }

    public override void Update()
    {
        // The window can change shape at any time; the canvases follow the same rule as at start.
        float match = UiKit.MatchFor(Screen.width, Screen.height);
        if (canvasScaler != null) canvasScaler.matchWidthOrHeight = match;
        if (onTopCanvasScaler != null) onTopCanvasScaler.matchWidthOrHeight = match;
        if (currenciesCanvasScaler != null) currenciesCanvasScaler.matchWidthOrHeight = match;
    }

    // ---- currencies --------------------------------------------------------------------

    public double ShownMoney { get; private set; }
    public int ShownGold { get; private set; }
    public int ShownAdTokens { get; private set; }

    public void UpdateMoney(double amount)
    {
        ShownMoney = amount;
        if (money != null) money.text = UIController.DoubleToString(amount);
    }

    public void UpdateGold(int amount)
    {
        ShownGold = amount;
        if (gold != null) gold.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateAdTokens(int amount)
    {
        ShownAdTokens = amount;
        if (adToken != null) adToken.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pops the "x2" badge in (0.3 s) when the promotion starts and out when it ends.</summary>
    void ShowPromotionBadge(bool on)
    {
        // The income line doubles (or halves) with the promotion at once, not at its next refresh.
        if (started) ShowIncome();
        var badge = promotionBadge;
        if (badge == null) return;
        Tween.Kill(badge);
        if (on)
        {
            SizeIncomeLine(true);
            badge.gameObject.SetActive(true);
            UiTween.Scale(badge, 1f, TransitionTime, Ease.BackOut);
            return;
        }
        if (!badge.gameObject.activeSelf) return;
        UiTween.Scale(badge, 0f, TransitionTime, Ease.QuadIn).OnComplete(() =>
        {
            badge.gameObject.SetActive(false);
            SizeIncomeLine(false);
        });
    }

    // The HUD's buttons, captions and counters: what the city's labels keep clear of.
    readonly List<RectTransform> solidParts = new();

    /// <summary>
    /// Adds to <paramref name="into"/> the screen rects (pixels, y down) of the HUD's buttons,
    /// captions and counters as they are on screen now; a part slid away adds where it went.
    /// </summary>
    public void SolidRects(List<Rect> into)
    {
        foreach (var part in solidParts)
            if (part.gameObject.activeInHierarchy) into.Add(part.GetScreenRect());
    }

    /// <summary>Whether the "x2" badge is up.</summary>
    public bool PromotionBadgeShown => promotionBadge != null && promotionBadge.gameObject.activeSelf && promotionBadge.localScale.X > 0f;

    IEnumerator Income()
    {
        var wait = new WaitForSeconds(IncomePeriod);
        while (true)
        {
            ShowIncome();
            yield return wait;
        }
    }

    void ShowIncome()
    {
        // What really comes in (0 while nobody sells), not what the points would earn.
        double v = GameController.In(Loop)?.Context.Income.PerSecond(Time.timeAsDouble) ?? 0;
        if (performance != null) performance.text = this.Session.Words.Format("hud_per_second", UIController.DoubleToString(v));
    }

    // ---- sliding in and out ------------------------------------------------------------

    public static void HideUI(bool hideCash, bool hideGold) => instance?.Hide(hideCash, hideGold);

    public static void ShowUI() => instance?.Show();

    /// <summary>The controls slide out (the money and the gold only when asked) and the messages go with them.</summary>
    public void Hide(bool hideCash, bool hideGold)
    {
        Slide?.SlideOut(hideCash, hideGold);
        Notifications?.DismissAll(false);
    }

    public void Show() => Slide?.SlideIn();

    /// <summary>The controls out at once, with no slide.</summary>
    public void HideInstantly() => Slide?.PutAway();

    public void ShowMoney() => Slide?.BringMoney();
    public void ShowGold() => Slide?.BringGold();

    /// <summary>Whether the HUD's controls take presses; off while a dialog's slide runs.</summary>
    public bool BlocksRaycasts
    {
        get => gameCanvas?.blocksRaycasts ?? false;
        set { if (gameCanvas != null) gameCanvas.blocksRaycasts = value; }
    }

    // ---- dimming -----------------------------------------------------------------------

    public static void BlurBackground() => instance?.Dim();

    public static void UnblurBackground() => instance?.Undim();

    /// <summary>The city behind a dialog or close-up fades to dark.</summary>
    public void Dim()
    {
        var dim = blackBackground;
        if (dim == null) return;
        dim.gameObject.SetActive(true);
        UiTween.Fade(dim, 0.8f, TransitionTime);
    }

    public void Undim()
    {
        var dim = blackBackground;
        if (dim == null) return;
        UiTween.Fade(dim, 0f, TransitionTime).OnComplete(() => dim.gameObject.SetActive(false));
    }

    // ---- the area switch ---------------------------------------------------------------

    void SetUpAreaSwitch()
    {
        if (Area == null) return;
        if (InEventCity)
        {
            Area.HideForEvent();
            counterText?.gameObject.SetActive(true);
            CountDownWith(this.Session.Saves.CurrentContest);
            return;
        }
        counterText?.gameObject.SetActive(false);
        Area.ShowLabel(showroomOpen: true, this.Session);
        Area.SetArrow(false, 0f);
    }

    protected override void OnEnable()
    {
        this.Session.Words.LanguageChanged += OnLanguageChanged;
        this.Session.MoneyStyle.NotationChanged += RewriteMoney;
    }

    protected override void OnDisable()
    {
        this.Session.Words.LanguageChanged -= OnLanguageChanged;
        this.Session.MoneyStyle.NotationChanged -= RewriteMoney;
    }

    // Money already on screen is written again in the notation just chosen.
    void RewriteMoney()
    {
        UpdateMoney(ShownMoney);
        if (started) ShowIncome();
    }

    // The HUD's own texts follow a change of language at once; the money amounts need nothing.
    void OnLanguageChanged()
    {
        if (prestigeHelp != null) prestigeHelp.text = this.Session.Words.Get("hud_prestige_help");
        if (Area != null && !string.IsNullOrEmpty(Area.Label.text)) Area.ShowLabel(showroomOpen: Mode == GameMode.SAILS, this.Session);
    }

    /// <summary>Flips between the showroom and the service area; the label follows once the button is out of sight.</summary>
    public void SwapShops()
    {
        if (InEventCity) return;
        var city = this.Session.CityLevel.Current;
        bool showroomWasOpen = city?.IsShopOpen ?? Mode == GameMode.SAILS;
        var cam = cameraController ?? CameraController.In(Loop);
        Ease ease;
        if (showroomWasOpen)
        {
            if (cam != null) cam.desiredPosition.Z = cam.repairMinY;
            if (city != null) city.IsShopOpen = false;
            Mode = GameMode.REPAIR;
            ease = Ease.QuadIn;
        }
        else
        {
            if (cam != null) cam.desiredPosition.Z = cam.shopMaxY;
            if (city != null) city.IsShopOpen = true;
            Mode = GameMode.SAILS;
            ease = Ease.QuadOut;
        }
        Notifications?.DismissHint(false);
        if (Area == null) return;
        var mode = Mode;
        var area = Area;
        UiTween.MoveAnchored(area.Rect, ToRepairAway, TransitionTime, ease).OnComplete(() =>
        {
            area.ShowLabel(showroomOpen: mode == GameMode.SAILS, this.Session);
            UiTween.MoveAnchored(area.Rect, HudSlide.ToRepairShown, TransitionTime, ease).OnComplete(() =>
            {
                bool waiting = this.Session.CityLevel.Current?.IsUpdateAwailableAtOpossiteMode(Mode) ?? false;
                if (waiting) ActiveteArrowOnRepairButton(false);
                else DisableArrowOnRepairButton(false);
            });
        });
    }

    /// <summary>The area switch's arrow says a level-up waits in the other area.</summary>
    public void ActiveteArrowOnRepairButton(bool usingAnimation) => Area?.ShowArrow(usingAnimation, Time.timeSinceLevelLoad, TransitionTime);

    public void DisableArrowOnRepairButton(bool usingAnimation) => Area?.HideArrow(usingAnimation);

    /// <summary>Whether the area switch has bounced since the scene loaded.</summary>
    public bool HasBounced => Area?.HasBounced ?? false;

    // ---- event countdown ---------------------------------------------------------------

    public void EventCountDown(TimeSpan timeLeft, Contest.State state)
    {
        if (counterText != null) counterText.text = UIController.CountdownText(this.Session.Words, timeLeft);
    }

    /// <summary>The countdown follows the contest's ticks for the HUD's life, starting from the time left now.</summary>
    void CountDownWith(Contest? contest)
    {
        if (contest == null) return;
        contest.Tick += EventCountDown;
        WhenDestroyed(() => contest.Tick -= EventCountDown);
        contest.CalculateTime();
        EventCountDown(contest.TimeSpan, contest.CurrentState);
    }

    // ---- HUD buttons ---------------------------------------------------------------------

    public void ShowAchievements()
    {
        if (InEventCity) LeaderboardUIController.ShowPanel();
        else AchievementsUIController.ShowPanel();
    }

    public void ReturnToMap() => SceneLoader.Load(GameScenes.WorldMap);

    public static void HideWheel() { if (instance != null) instance.WheelCommenced = false; }

    public static void ShowAchievementNotification(string title, int reward) => instance?.Notifications?.ShowAchievement(title, reward);

    // ---- debug log ---------------------------------------------------------------------

    /// <summary>Puts <paramref name="line"/> on the debug overlay for a while, when it is on.</summary>
    public void Log(string line)
    {
        if (!debugEnabled || debugLines == null) return;
        debugLines.TryAdd(line, this.Session.Clock.Now);
    }

    IEnumerator RefreshDebug()
    {
        var wait = new WaitForSeconds(1f);
        var sb = new System.Text.StringBuilder();
        var expired = new List<string>();
        while (true)
        {
            yield return wait;
            if (debugLines == null) continue;
            var now = this.Session.Clock.Now;
            expired.Clear();
            foreach (var (line, at) in debugLines) if ((now - at).TotalSeconds > 100) expired.Add(line);
            foreach (var line in expired) debugLines.Remove(line);
            sb.Clear();
            foreach (var line in debugLines.Keys) sb.Append(line).Append('\n');
            if (debugText != null) debugText.text = sb.ToString();
        }
    }
}
