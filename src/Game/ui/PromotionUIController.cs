using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The promotion that doubles every payment. Only the answer to "is a promotion running" and the
/// request to open the dialog live here for now; the dialog, its videos and its timer come with
/// the promotion screen.
/// </summary>
public class PromotionUIController : Behaviour
{
    public static PromotionUIController? instance;

    /// <summary>A promotion is believed to run; the promotion screen will check it against its end time.</summary>
    public bool isPromotionActive;
    /// <summary>How often the dialog was asked to open.</summary>
    public int ShowRequests { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Whether payments are doubled now; false without a dialog in the scene.</summary>
    public static bool IsPromotionActive() => instance != null && instance.isPromotionActive;

    public static void ShowPromotion() => instance?.Show();

    public void Show() => ShowRequests++;
}
