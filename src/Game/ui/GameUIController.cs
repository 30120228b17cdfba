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
/// rolling bonus wheel and, in event cities, the countdown. The rest of the interface reaches it
/// through static calls, which do nothing when no city is on screen. It shows what the city's
/// wallet announces; the city never calls it.
/// </summary>
public partial class GameUIController : SceneSingleton<GameUIController>
{
    public const float TransitionTime = 0.3f;
    public const float IncomePeriod = 1f;
    public const float BounceInterval = AreaSwitch.BounceInterval;
    public const float WheelFlightSeconds = 10f;
    /// <summary>The part of the screen round the rolling wheel that catches a tap: its bob's whole height, and half a wheel either side.</summary>
    public static readonly System.Numerics.Vector2 WheelCatchSize = new(300, 420);
    public const float ArrowWidth = AreaSwitch.ArrowWidth, PlainWidth = AreaSwitch.PlainWidth;

    public static readonly Vector2 ButtonsShown = new(0, 0), ButtonsHidden = new(0, 250);
    /// <summary>The column of buttons down the left edge (sharing) slides out to the left.</summary>
    public static readonly Vector2 SideButtonsShown = new(0, -270), SideButtonsHidden = new(-260, -270);
    public static readonly Vector2 ToRepairShown = AreaSwitch.Shown, ToRepairHidden = new(0, 200), ToRepairAway = new(0, 100), ToRepairDip = AreaSwitch.Dip;
    public static readonly Vector2 CashShown = new(-50, -15), CashHidden = new(400, -15);
    public static readonly Vector2 GoldShown = new(-50, -115), GoldHidden = new(400, -115), GoldAlone = new(-50, -100);
    public static readonly Vector2 PerformanceShown = new(-50, -215), PerformanceHidden = new(400, -215);

    /// <summary>The area the HUD shows; the showroom without a HUD.</summary>
    public static GameMode Mode
    {
        get => instance?.mode ?? GameMode.SAILS;
        set { if (instance != null) instance.mode = value; }
    }
    public static bool IsActive
    {
        get => instance?.isActive ?? false;
        private set { if (instance != null) instance.isActive = value; }
    }
    public static bool WheelCommenced
    {
        get => instance?.wheelCommenced ?? false;
        set { if (instance != null) instance.wheelCommenced = value; }
    }

    GameMode mode = GameMode.SAILS;
    bool isActive, wheelCommenced;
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
    public Canvas? achievementNotification;
    public RectTransform? achievementRect;
    public Text? achievementTitle, rewardText;
    public Button? collectButton;
    public RectTransform? achievementButton, shopButton, settingsButton;
    public Canvas? hintsCanvas;
    public RectTransform? hintsRect;
    public Text? hintsText;
    public Image? wheelImage;
    public RectTransform? wheelRoot;
    public ImageFlow? goldFlow;
    public bool debugEnabled;
    public Text? debugText;
    public Dictionary<string, DateTime>? debugLines;

    /// <summary>The title of the achievement whose notification is showing, or null.</summary>
    public string? Achievement { get; private set; }
    /// <summary>The id of the hint whose pane is showing, or null.</summary>
    public int? Hint { get; private set; }

    /// <summary>Raised when the player confirms the hint on screen, with its id.</summary>
    public event Action<int>? HintConfirmed;

    /// <summary>The HUD's last shown texts, for the city's own checks and for tests.</summary>
    public string MoneyText => money?.text ?? "";
    public string GoldText => gold?.text ?? "";
    public string AdTokensText => adToken?.text ?? "";

    static bool InEventCity => instance?.city?.IsEvent ?? false;

    protected override void Awake()
    {
        if (toRepair == null) Build();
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
        IsActive = false;
        if (debugText != null) debugText.enabled = debugEnabled;
        if (debugEnabled)
        {
            debugLines = new Dictionary<string, DateTime>();
            StartCoroutine(RefreshDebug());
        }
        Achievement = null;
        Hint = null;
        Mode = GameMode.SAILS;
        StartCoroutine(BonusWheel());
        HideUIInstantly();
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
        double v = GameController.instance?.Context.Income.PerSecond(Time.timeAsDouble) ?? 0;
        if (performance != null) performance.text = this.Session.Words.Format("hud_per_second", UIController.DoubleToString(v));
    }

    // ---- sliding in and out ------------------------------------------------------------

    public static void HideUI(bool hideCash, bool hideGold)
    {
        var hud = instance;
        if (hud == null) return;
        Move(hud.buttons, ButtonsHidden, Ease.QuadOut);
        Move(hud.sideButtons, SideButtonsHidden, Ease.QuadOut);
        Move(hud.toRepair, ToRepairHidden, Ease.QuadOut);
        if (hideCash) Move(hud.cashIndicator, CashHidden, Ease.QuadOut);
        if (hideGold) Move(hud.goldIndicator, GoldHidden, Ease.QuadOut);
        Move(hud.performanceIndicator, PerformanceHidden, Ease.QuadOut);
        IsActive = false;
        hud.DismissHintPane(false);
        hud.DismissAchievementNotification(false);
    }

    public static void ShowUI()
    {
        var hud = instance;
        if (hud == null) return;
        Move(hud.buttons, ButtonsShown, Ease.QuadIn);
        Move(hud.sideButtons, SideButtonsShown, Ease.QuadIn);
        Move(hud.toRepair, ToRepairShown, Ease.QuadIn);
        Move(hud.cashIndicator, CashShown, Ease.QuadIn);
        Move(hud.goldIndicator, GoldShown, Ease.QuadIn);
        Move(hud.performanceIndicator, PerformanceShown, Ease.QuadIn);
        IsActive = true;
    }

    public static void HideUIInstantly()
    {
        var hud = instance;
        if (hud == null) return;
        Place(hud.buttons, ButtonsHidden);
        Place(hud.sideButtons, SideButtonsHidden);
        Place(hud.toRepair, ToRepairHidden);
        Place(hud.cashIndicator, CashHidden);
        Place(hud.goldIndicator, GoldHidden);
        Place(hud.performanceIndicator, PerformanceHidden);
        IsActive = false;
    }

    public static void ShowMoney() { if (instance != null) Move(instance.cashIndicator, CashShown, Ease.QuadIn); }
    public static void ShowGold() { if (instance != null) Move(instance.goldIndicator, GoldAlone, Ease.QuadIn); }

    static void Move(RectTransform? rect, Vector2 to, Ease ease)
    {
        if (rect != null) UiTween.MoveAnchored(rect, to, TransitionTime, ease);
    }

    static void Place(RectTransform? rect, Vector2 at)
    {
        if (rect == null) return;
        Tween.Kill(rect);
        rect.anchoredPosition = at;
    }

    public static bool BlocksRaycasts
    {
        get => instance?.gameCanvas?.blocksRaycasts ?? false;
        set { if (instance?.gameCanvas != null) instance.gameCanvas.blocksRaycasts = value; }
    }

    // ---- dimming -----------------------------------------------------------------------

    public static void BlurBackground()
    {
        var dim = instance?.blackBackground;
        if (dim == null) return;
        dim.gameObject.SetActive(true);
        UiTween.Fade(dim, 0.8f, TransitionTime);
    }

    public static void UnblurBackground()
    {
        var dim = instance?.blackBackground;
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
        Area.ShowLabel(showroomOpen: true, this.Session.Words);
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
        if (Area != null && !string.IsNullOrEmpty(Area.Label.text)) Area.ShowLabel(showroomOpen: Mode == GameMode.SAILS, this.Session.Words);
    }

    /// <summary>Flips between the showroom and the service area; the label follows once the button is out of sight.</summary>
    public void SwapShops()
    {
        if (InEventCity) return;
        var city = this.Session.CityLevel.Current;
        bool showroomWasOpen = city?.IsShopOpen ?? Mode == GameMode.SAILS;
        var cam = cameraController ?? CameraController.instance;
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
        DismissHintPane(false);
        if (Area == null) return;
        var mode = Mode;
        var area = Area;
        UiTween.MoveAnchored(area.Rect, ToRepairAway, TransitionTime, ease).OnComplete(() =>
        {
            area.ShowLabel(showroomOpen: mode == GameMode.SAILS, this.Session.Words);
            UiTween.MoveAnchored(area.Rect, ToRepairShown, TransitionTime, ease).OnComplete(() =>
            {
                bool waiting = this.Session.CityLevel.Current?.IsUpdateAwailableAtOpossiteMode(Mode) ?? false;
                if (waiting) ActiveteArrowOnRepairButton(false);
                else DisableArrowOnRepairButton(false);
            });
        });
    }

    public static void ActiveteArrowOnRepairButton(bool usingAnimation)
        => instance?.Area?.ShowArrow(usingAnimation, instance.Time.timeSinceLevelLoad, TransitionTime);

    public static void DisableArrowOnRepairButton(bool usingAnimation) => instance?.Area?.HideArrow(usingAnimation);

    public static void UpdateToRepairButtonSize(float width) => instance?.Area?.SetWidth(width);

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

    public static void HideWheel() => WheelCommenced = false;

    // ---- graphics presets ----------------------------------------------------------------
    // The graphics settings controls call these; the game has one look, so they accept a preset
    // and change nothing (the second finishes after one frame, as a routine).

    public static void SwapSettings(int newPreset) { }

    public static IEnumerator SwapUltraSettings(int newPreset)
    {
        yield return null;
    }
}
