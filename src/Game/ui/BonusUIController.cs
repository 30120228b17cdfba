/*
 * Offers a payout worked out from the city's income per second, in a free size and a larger one
 * behind a sponsor break. Show freezes both amounts and readies the buttons; the base dialog
 * handles the choice and the break through the members overridden here, and Collect animates the
 * chosen amount before crediting the wallet. Whether the last break rewarded is kept in the game
 * session, not in the dialog.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The bonus the rolling wheel brings: a minute of the city's income for free, or ten minutes
/// (and an ad token) for a sponsor break. The amounts are fixed when the dialog opens. One choice
/// per showing, paid as every <see cref="PayoutDialog"/> pays.
/// </summary>
public class BonusUIController : PayoutDialog, ISceneSingleton<BonusUIController>
{
    public const string AdCall = "BonusUIController";
    public const double FreeSeconds = 60, BreakTimes = 10;

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static BonusUIController? instance => ISceneSingleton<BonusUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static BonusUIController? In(GameLoop? loop) => ISceneSingleton<BonusUIController>.In(loop);

    /// <summary>Set when the bonus break rewarded.</summary>
    public bool RewardGiven => ThisGame.RewardGiven;

    public Text? beforeText, afterText;
    /// <summary>
    /// Both are set in Show and read again by Collect, so what is paid is what the buttons
    /// displayed, even if the city's income has changed since.
    /// </summary>
    public double before, after;
    public Button? watchAddButton, takeButton;

    /// <summary>
    /// False until the content is built; after that it follows the state Show gave the button.
    /// </summary>
    public bool CanWatch => watchAddButton?.interactable ?? false;

    protected override string TitleKey => "bonus_title";
    protected override Vector2 CardSize => new(1000f, 660f);
    protected override bool HidesCash => false;
    protected override bool HidesGold => true;

    protected override string BreakCall => AdCall;
    /// <summary>
    /// The same constant scales the amount on the watch button, so the multiplier and the displayed
    /// sum stay in step.
    /// </summary>
    protected override double BreakMultiplier => BreakTimes;
    protected override IEnumerable<Button?> Choices => [takeButton, watchAddButton];
    protected override CityWallet? Wallet => GameController.In(Loop)?.Context.Wallet;

    protected override void BuildContent(RectTransform card)
    {
        MultilanguageSmartText.Attach(UiKit.Label("Line", card, UiKit.Top, new Vector2(900, 56), new Vector2(0, -150), "", 38, UiPalette.TextDark), "bonus_line");
        UiKit.Icon("Wheel", card, UiIcons.Wheel, UiKit.Centre, 150f, new Vector2(0, 40));
        // The free choice has no handler of its own: pressing it runs the dialog's Close. The x
        // offsets of the two buttons, -230 and 230, are repeated in Collect as the coins' starting
        // points, so move them together.
        takeButton = Choice(card, "Take", new Vector2(-230, 60), UiPalette.Blue, UiPalette.BlueShade, Close, "bonus_free", null, out beforeText);
        watchAddButton = Choice(card, "Watch", new Vector2(230, 60), UiPalette.Go, UiPalette.GoShade, () => WatchAd(true), "bonus_watch", UiIcons.AdToken, out afterText);
        BuildCoinFlow();

    }

    /// <summary>
    /// Builds one choice button with a coin, an amount and a caption. The amount label goes back to
    /// the caller, since Show fills it in and Collect animates it. With an icon the caption shifts
    /// 20 to the right to make room.
    /// </summary>
    Button Choice(RectTransform card, string name, Vector2 at, Color face, Color lip, Action onClick, string captionKey, Sprite? icon, out Text amount)
    {
        var button = UiKit.Button(name, card, UiKit.Bottom, new Vector2(400, 170), at, face, lip, onClick, UiKit.Bottom);
        var f = UiKit.Face(button).transform;
        UiKit.Icon("Coin", f, UiIcons.Money, UiKit.Centre, 56f, new Vector2(-120, 28));
        amount = UiKit.Label("Amount", f, UiKit.Centre, new Vector2(260, 70), new Vector2(30, 28), "0", 52, UiPalette.Text);
        if (icon != null) UiKit.Icon("Icon", f, icon, UiKit.Centre, 40f, new Vector2(-140, -40));
        var caption = UiKit.Label("Caption", f, UiKit.Centre, new Vector2(320, 44), new Vector2(icon == null ? 0 : 20, -40), "", 28, UiPalette.Text.WithAlpha(0.92f));
        MultilanguageSmartText.Attach(caption, captionKey);
        return button;
    }

    public static void ShowPanel() => instance?.Show();

    public override void Show()
    {
        // A second call while the dialog is open must not recompute the amounts or offer the
        // choice again.
        if (IsOpen) return;
        base.Show();
        GameUIController.In(Loop)?.WheelCommenced = false;
        OfferChoice();
        ThisGame.RewardGiven = false;
        // With no current level the income is 0 and both buttons show a zero amount. At 5 a
        // second, before is 5 * 60 = 300 and after is 300 * 10 = 3000.
        double income = Session.CityLevel.Current?.CostPerSecond() ?? 0;
        before = income * FreeSeconds;
        after = before * BreakTimes;
        // The scale is reset as well as the text, because Collect scales the label of the chosen
        // amount.
        if (beforeText != null) { beforeText.text = UIController.DoubleToString(before); beforeText.rectTransform.localScale = Vector3.One; }
        if (afterText != null) { afterText.text = UIController.DoubleToString(after); afterText.rectTransform.localScale = Vector3.One; }
        if (takeButton != null) ButtonLook.Set(takeButton, true, UiPalette.Blue, UiPalette.BlueShade);
        // Whether a break is loaded is asked once per opening; if none is, the button is greyed
        // and padlocked.
        if (watchAddButton != null) ButtonLook.Set(watchAddButton, Session.Advertising.IsRewardBasedVideoLoaded(), UiPalette.Go, UiPalette.GoShade);
        if (closeButton?.gameObject.GetComponent<Button>() is { } close) close.interactable = true;
    }

    protected override void BreakEnded(bool rewarded) => ThisGame.RewardGiven = rewarded;

    /// <summary>The break was watched through: ten minutes of income and one ad token.</summary>
    public void WheelOnAdComplete() => BreakWatched();

    public void WheelNOTAdComplete() => BreakCut();

    protected override IEnumerator Collect(double multiplier)
    {
        // The multiplier only selects which amount is paid: 1 means the free one, anything else
        // the larger one. It is not applied again, as after already includes it.
        var text = multiplier == 1 ? beforeText : afterText;
        double amount = multiplier == 1 ? before : after;
        Action<double> write = v => { if (text != null) text.text = UIController.DoubleToString(v); };
        yield return Grow(amount, amount, write, s => { if (text != null) text.rectTransform.localScale = new Vector3(s, s, 1f); });
        yield return new WaitForSeconds(GrowSeconds);
        // From the chosen button's amount.
        yield return FlyAndCountDown(amount, text == null ? Vector2.Zero : new Vector2(text == beforeText ? -230 : 230, -170), write);
        // The wallet is credited only after the flight has finished, so stopping this routine
        // earlier leaves the money unpaid here.
        Paid = amount;
        if (Wallet is { } wallet) wallet.Money += amount;
        HidePaid();
    }

    /// <summary>
    /// Looked up through the loop's session at each use, so two games never share the flag.
    /// </summary>
    BonusUIControllerState ThisGame => GameSession.Of(Loop).Part<BonusUIControllerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class BonusUIControllerState
    {
        public bool RewardGiven;
    }
}
