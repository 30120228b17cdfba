using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Movement;

using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Everything one city scene shares, made once when the scene is built and handed to each of its
/// components: which city it is, the wallet, the promotion, the city level, the pools, the runners
/// that move its cars and people, its tutorial and the player's achievement book. It dies with the
/// scene, so the next city starts from nothing but the save.
/// </summary>
public sealed class CityContext
{
    public CityContext(GameSession session, string sceneName, int cityId, bool isEvent, AchievementBook? achievements = null)
    {
        Session = session ?? throw new ArgumentNullException(nameof(session));
        SceneName = sceneName;
        CityId = cityId;
        IsEvent = isEvent;
        Achievements = achievements ?? AchievementManager.Book(session);
        Wallet = new CityWallet(() => Save, () => Record, Session.Saves);
        Promotion = new CityPromotion(() => Record, Wallet, PromotionActive, () => Session.Records.Now);
        Prestige = new CityPrestige(this);
        Statistics = new CityStatistics(this);
        Tutorial = new CityTutorial(Session.Loop, Session.Saves);
        if (!isEvent) AchievementTracker = new CityAchievementTracker(this);
    }

    /// <summary>The game this city is played in.</summary>
    public GameSession Session { get; }
    public string SceneName { get; }
    public int CityId { get; }
    public bool IsEvent { get; }

    public CityWallet Wallet { get; }
    /// <summary>A promotion runs: every payment of the city is doubled.</summary>
    public Bindable<bool> PromotionActive { get; } = new();
    /// <summary>The promotion's end time and its rules; it keeps <see cref="PromotionActive"/> true while it runs.</summary>
    public CityPromotion Promotion { get; }
    /// <summary>Selling the city for a higher income multiplier.</summary>
    public CityPrestige Prestige { get; }
    /// <summary>The statistics page's counters and the income history, kept in the city's record.</summary>
    public CityStatistics Statistics { get; }
    public CityTutorial Tutorial { get; }
    public AchievementBook Achievements { get; }
    /// <summary>Counts this city's payments and invitations towards its achievements; none in an event city.</summary>
    public CityAchievementTracker? AchievementTracker { get; }

    public LevelController? Level { get; set; }
    public PoolManager? Pools { get; set; }
    public CarsMovementController? Cars { get; set; }
    public HumansMovementController? People { get; set; }

    /// <summary>A pedestal sold a car for the income given.</summary>
    public event Action<double>? SalePaid;
    /// <summary>A repair point repaired a car for the income given.</summary>
    public event Action<double>? RepairPaid;
    /// <summary>A tap on the entrance invited a customer.</summary>
    public event Action? CustomerInvited;

    /// <summary>A level milestone, a purchase or a new point has landed (see <see cref="CelebrationKind"/>).</summary>
    public event Action<Celebration>? Celebrated;

    /// <summary>The level's check every few seconds: true when something is affordable in the area not on screen.</summary>
    public event Action<bool>? UpgradeElsewhereChecked;

    /// <summary>The city's sales and repairs of the last seconds, as money per second: what the HUD shows as income.</summary>
    public IncomeMeter Income { get; } = new(Engine.Time.timeAsDouble);

    public void ReportSale(double income)
    {
        Income.Add(income, Engine.Time.timeAsDouble);
        SalePaid?.Invoke(income);
    }
    public void ReportUpgradeElsewhere(bool waiting) => UpgradeElsewhereChecked?.Invoke(waiting);
    public void ReportRepair(double income)
    {
        Income.Add(income, Engine.Time.timeAsDouble);
        RepairPaid?.Invoke(income);
    }
    public void ReportInvitation() => CustomerInvited?.Invoke();
    public void ReportCelebration(CelebrationKind kind, System.Numerics.Vector3? at = null) => Celebrated?.Invoke(new Celebration(kind, at));

    /// <summary>A payment of <paramref name="income"/> after the promotion's doubling.</summary>
    public double Promoted(double income) => Promotion.IsActive() ? income * 2 : income;

    public GameSave Save => Session.Saves.GameSave ?? throw new InvalidOperationException("no save is loaded: run Session.Saves.Load first");

    /// <summary>This city's record in the save.</summary>
    public CitySave Record => IsEvent ? Save.eventCities[CityId] : Save.cities[CityId];
}
