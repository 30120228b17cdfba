using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// What a showroom pedestal and a repair point share: identity, level and level-up, the income of
/// one sale at the current level, the open and purchasable flags, and the upgrade arrow, cash
/// pictures and countdown that both show. The kinds add their own cycle and save record. The
/// level and the open, for-sale and managed state are observable.
/// </summary>
public abstract class SalesPointController : GameBehaviour
{
    public const int ArrowCheckFrames = 30;
    public const int CashPictures = 3;
    public const float CashPictureSeconds = 1f;
    static readonly Vector2 ArrowLow = new(0, 5), ArrowHigh = new(0, 20);

    public int id;
    public EconomyPreset preset = new();
    /// <summary>The city this point belongs to, handed over by the scene builder or the city level.</summary>
    public CityContext? context;

    bool isEnabled, canBuy, managerEnabled;
    readonly bool[] cashShown = new bool[CashPictures];
    readonly float[] cashShownFor = new float[CashPictures];

    /// <summary>The car theme the point's label and panels are dressed in.</summary>
    public CarInfo? carInfo;

    public EconomyPreset Preset => preset;
    public CarInfo? CarInfo => carInfo;
    public bool Busy { get; set; }
    public int Level
    {
        get => LevelValue.Value;
        protected set => LevelValue.Value = value;
    }
    public double CurrentCost { get; protected set; }

    /// <summary>The point's level, observable.</summary>
    public Bindable<int> LevelValue { get; } = new();
    /// <summary>Closed, for sale or open, and whether a manager runs it; observable.</summary>
    public Bindable<SalesPointState> StateValue { get; } = new();

    public bool CanBuy
    {
        get => canBuy;
        set
        {
            canBuy = value;
            RefreshState();
        }
    }

    public bool ManagerEnabled
    {
        get => managerEnabled;
        protected set
        {
            managerEnabled = value;
            RefreshState();
        }
    }

    /// <summary>Opening a point ends its offer for purchase; closing it leaves the offer as it was.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            if (value) canBuy = false;
            RefreshState();
        }
    }

    void RefreshState() => StateValue.Value = new SalesPointState(isEnabled, canBuy, managerEnabled);

    /// <summary>The city this point belongs to; a point set up by hand outside a city scene builder takes the running city's.</summary>
    protected CityContext City => context ??= GameController.In(Loop)?.Context
        ?? throw new InvalidOperationException($"sales point {id} of {name} belongs to no city");

    public bool ReachedMaxLevel => Level >= preset.maxLevel;

    /// <summary>"LEVEL " and the level on an open point; the kinds set "UNLOCK" on a purchasable one.</summary>
    public string upgradeText = "";
    /// <summary>Seconds left on the progress bar's countdown.</summary>
    public float counterRemaining;
    /// <summary>The share of the running sale or repair done, for the progress bar.</summary>
    public float progressFill;
    public bool progressFillCanvas;
    public bool isArrowAnimationActive;
    public bool isWaitingForSpeedUp;
    public UpgradeArrow Arrow { get; } = new();

    /// <summary>Which of the three floating cash pictures are on screen.</summary>
    public IReadOnlyList<bool> CashPicturesShown => cashShown;

    /// <summary>This kind's records in the city save: pedestals or repair points.</summary>
    protected abstract SalesPointSave[] SaveRecords(CitySave city);

    /// <summary>
    /// A point has level 0 until it is set up, so it ends at <paramref name="level"/> − 1: the city
    /// level passes the saved level plus one.
    /// </summary>
    public void Init(int id, int level)
    {
        this.id = id;
        preset.Init();
        progressFillCanvas = false;
        RaiseLevel(level - 1, free: true);
    }

    /// <summary>Raises the level, records it in the city save and writes the save. Checks neither money nor the top level; callers do.</summary>
    public virtual void LevelUp(int levels, bool free)
    {
        int before = Level;
        RaiseLevel(levels, free);
        if (!free) City.Statistics.LevelsBought(levels);
        // Each timerDivision levels the sale or repair gets quicker: a milestone the city celebrates.
        int step = preset.timerDivision;
        if (step > 0 && before > 0 && Level / step > before / step) City.ReportCelebration(CelebrationKind.Milestone, transform.position);
        SaveRecords(City.Record)[id].level = Level;
        Session.Saves.SaveGame();
        upgradeText = "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);
    }

    void RaiseLevel(int levels, bool free)
    {
        double cost = preset.GetCost(Level, levels);
        Level += levels;
        CurrentCost = preset.GetIncome(Level) * City.Record.prestigeMultiplier;
        if (!free) City.Wallet.Money -= cost;
    }

    /// <summary>Price of the next <paramref name="levels"/> level-ups.</summary>
    public double UpdateCost(int levels) => preset.GetCost(Level, levels);

    /// <summary>How many level-ups the city's money pays for, with exactly the price <see cref="LevelUp"/> then charges and the income they add.</summary>
    public int MaxLevelUps(out double updateCost, out double addition)
        => preset.GetMaxUpgradeLevels(Level, City.Wallet.Money, out updateCost, out addition);

    /// <summary>Gain of income per sale from the next <paramref name="levels"/> level-ups.</summary>
    public double NextLevelAddition(int levels) => preset.GetUpgradeAmount(Level, levels);

    /// <summary>A level-up of an open point, or buying a purchasable one, is affordable. Gold prices do not count.</summary>
    public bool IsUpdateAvailable
    {
        get
        {
            double money = City.Wallet.Money;
            if (IsEnabled && Level < preset.maxLevel && UpdateCost(1) <= money) return true;
            return CanBuy && preset.MoneyToBuy <= money;
        }
    }

    public override void Update()
    {
        TickCashPictures();
        TickArrow();
        if (Time.frameCount % ArrowCheckFrames != 0) return;
        if (!IsEnabled && !CanBuy) return;
        UpdateArrow();
    }

    /// <summary>Points the arrow up (double when ten level-ups are affordable) or down at a point on offer, or hides it.</summary>
    public void UpdateArrow()
    {
        if (!IsUpdateAvailable)
        {
            if (!isArrowAnimationActive) return;
            isArrowAnimationActive = false;
            Arrow.Visible = false;
            return;
        }
        if (!isArrowAnimationActive)
        {
            Arrow.Visible = true;
            isArrowAnimationActive = true;
            Arrow.StartBounce(ArrowLow);
        }
        if (IsEnabled)
            Arrow.Show(UpdateCost(10) <= City.Wallet.Money ? UpgradeArrow.Picture.Double : UpgradeArrow.Picture.Single, 1);
        else
            Arrow.Show(UpgradeArrow.Picture.Single, -1);
    }

    void TickArrow()
    {
        if (isArrowAnimationActive) Arrow.Bounce(Time.deltaTime, ArrowLow, ArrowHigh, still: AccessibilitySettings.ReducedMotion);
    }

    /// <summary>After a payment: the first free cash picture floats up for a second; with all three in the air none shows.</summary>
    /// <returns>The picture used, or −1.</returns>
    public int ShowCashPicture()
    {
        int slot = Array.IndexOf(cashShown, false);
        if (slot < 0) return -1;
        cashShown[slot] = true;
        cashShownFor[slot] = 0f;
        return slot;
    }

    // Timed here rather than by a routine per payment: a busy city pays several times a second.
    void TickCashPictures()
    {
        for (int i = 0; i < CashPictures; i++)
        {
            if (!cashShown[i]) continue;
            cashShownFor[i] += Time.deltaTime;
            if (cashShownFor[i] >= CashPictureSeconds) cashShown[i] = false;
        }
    }

    /// <summary>Shows the remaining time and the elapsed share on the progress bar.</summary>
    protected void ShowProgress(float elapsed, float duration)
    {
        counterRemaining = duration - elapsed;
        progressFill = duration > 0 ? elapsed / duration : 1f;
    }
}
