using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The HUD's controls sliding in and out: the button bar, the side buttons, the area switch, the
/// money, gold and income counters. A dialog sends them off the screen's edges (leaving the money
/// or the gold in view when it spends them) and brings them back when it closes; while they are
/// out the HUD is not in play.
/// </summary>
public sealed class HudSlide
{
    public static readonly Vector2 ButtonsShown = new(0, 0), ButtonsHidden = new(0, 250);
    /// <summary>The column of buttons down the left edge (sharing) slides out to the left.</summary>
    public static readonly Vector2 SideButtonsShown = new(0, -270), SideButtonsHidden = new(-260, -270);
    public static readonly Vector2 ToRepairShown = AreaSwitch.Shown, ToRepairHidden = new(0, 200);
    public static readonly Vector2 CashShown = new(-50, -15), CashHidden = new(400, -15);
    public static readonly Vector2 GoldShown = new(-50, -115), GoldHidden = new(400, -115), GoldAlone = new(-50, -100);
    public static readonly Vector2 PerformanceShown = new(-50, -215), PerformanceHidden = new(400, -215);

    readonly RectTransform? buttons, sideButtons, areaSwitch, cash, gold, performance;

    public HudSlide(RectTransform? buttons, RectTransform? sideButtons, RectTransform? areaSwitch, RectTransform? cash, RectTransform? gold, RectTransform? performance)
    {
        this.buttons = buttons;
        this.sideButtons = sideButtons;
        this.areaSwitch = areaSwitch;
        this.cash = cash;
        this.gold = gold;
        this.performance = performance;
    }

    /// <summary>Whether the controls are in (or on their way in) and the HUD is in play.</summary>
    public bool IsIn { get; private set; }

    /// <summary>Everything slides in.</summary>
    public void SlideIn()
    {
        Move(buttons, ButtonsShown, Ease.QuadIn);
        Move(sideButtons, SideButtonsShown, Ease.QuadIn);
        Move(areaSwitch, ToRepairShown, Ease.QuadIn);
        Move(cash, CashShown, Ease.QuadIn);
        Move(gold, GoldShown, Ease.QuadIn);
        Move(performance, PerformanceShown, Ease.QuadIn);
        IsIn = true;
    }

    /// <summary>Everything slides out, the money and the gold only when asked.</summary>
    public void SlideOut(bool hideCash, bool hideGold)
    {
        Move(buttons, ButtonsHidden, Ease.QuadOut);
        Move(sideButtons, SideButtonsHidden, Ease.QuadOut);
        Move(areaSwitch, ToRepairHidden, Ease.QuadOut);
        if (hideCash) Move(cash, CashHidden, Ease.QuadOut);
        if (hideGold) Move(gold, GoldHidden, Ease.QuadOut);
        Move(performance, PerformanceHidden, Ease.QuadOut);
        IsIn = false;
    }

    /// <summary>Everything out at once, with no slide: where a city's HUD starts.</summary>
    public void PutAway()
    {
        Place(buttons, ButtonsHidden);
        Place(sideButtons, SideButtonsHidden);
        Place(areaSwitch, ToRepairHidden);
        Place(cash, CashHidden);
        Place(gold, GoldHidden);
        Place(performance, PerformanceHidden);
        IsIn = false;
    }

    /// <summary>The money alone slides in (a dialog that pays out shows where it goes).</summary>
    public void BringMoney() => Move(cash, CashShown, Ease.QuadIn);

    /// <summary>The gold alone slides in, a little higher than beside the money.</summary>
    public void BringGold() => Move(gold, GoldAlone, Ease.QuadIn);

    static void Move(RectTransform? rect, Vector2 to, Ease ease)
    {
        if (rect != null) UiTween.MoveAnchored(rect, to, GameUIController.TransitionTime, ease);
    }

    static void Place(RectTransform? rect, Vector2 at)
    {
        if (rect == null) return;
        Tween.Kill(rect);
        rect.anchoredPosition = at;
    }
}
