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
/// per showing: the amount grows, coins fly to the money and the amount counts down, and only
/// then is the money added.
/// </summary>
public class BonusUIController : PanelUI, ISceneSingleton<BonusUIController>
{
    public const string AdCall = "BonusUIController";
    public const double FreeSeconds = 60, BreakMultiplier = 10;
    public const float GrowSeconds = 0.3f;
    public const int Coins = 12;

    public static BonusUIController? instance => ISceneSingleton<BonusUIController>.Instance;

    /// <summary>Set when the bonus break rewarded.</summary>
    public static bool RewardGiven => ThisGame.RewardGiven;

    public Text? beforeText, afterText;
    public double before, after;
    public Button? watchAddButton, takeButton;
    public ImageFlow? cashFlow;

    bool choiceMade;

    /// <summary>What the last collection paid, 0 before one.</summary>
    public double Paid { get; private set; }
    public bool CanWatch => watchAddButton?.interactable ?? false;
    public bool ChoiceMade => choiceMade;

    protected override string TitleKey => "bonus_title";
    protected override Vector2 CardSize => new(1000f, 660f);
    protected override bool HidesCash => false;
    protected override bool HidesGold => true;

    static CityWallet? Wallet => GameController.instance?.Context.Wallet;

    protected override void BuildContent(RectTransform card)
    {
        MultilanguageSmartText.Attach(UiKit.Label("Line", card, UiKit.Top, new Vector2(900, 56), new Vector2(0, -150), "", 38, UiPalette.TextDark), "bonus_line");
        UiKit.Icon("Wheel", card, UiIcons.Wheel, UiKit.Centre, 150f, new Vector2(0, 40));
        takeButton = Choice(card, "Take", new Vector2(-230, 60), UiPalette.Blue, UiPalette.BlueShade, Close, "bonus_free", null, out beforeText);
        watchAddButton = Choice(card, "Watch", new Vector2(230, 60), UiPalette.Go, UiPalette.GoShade, () => WatchAd(true), "bonus_watch", UiIcons.AdToken, out afterText);

        var flowRect = UiKit.Fill("Coin Flow", mainCanvas!.transform);
        cashFlow = flowRect.gameObject.AddComponent<ImageFlow>();
        cashFlow.timeStep = 0.06f;
        cashFlow.duration = 0.7f;
        for (int i = 0; i < Coins; i++)
        {
            var coin = UiKit.Icon($"Coin {i}", flowRect, UiIcons.Money, UiKit.BottomLeft, 84f, Vector2.Zero, UiKit.Centre);
            coin.raycastTarget = false;
            coin.gameObject.SetActive(false);
            cashFlow.entities.Add(coin);
        }
    }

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
        if (IsOpen) return;
        base.Show();
        GameUIController.In(Loop)?.WheelCommenced = false;
        choiceMade = false;
        ThisGame.RewardGiven = false;
        double income = CityLevel.Current?.CostPerSecond() ?? 0;
        before = income * FreeSeconds;
        after = before * BreakMultiplier;
        if (beforeText != null) { beforeText.text = UIController.DoubleToString(before); beforeText.rectTransform.localScale = Vector3.One; }
        if (afterText != null) { afterText.text = UIController.DoubleToString(after); afterText.rectTransform.localScale = Vector3.One; }
        if (takeButton != null) ButtonLook.Set(takeButton, true, UiPalette.Blue, UiPalette.BlueShade);
        if (watchAddButton != null) ButtonLook.Set(watchAddButton, AdsManager.IsRewardBasedVideoLoaded(), UiPalette.Go, UiPalette.GoShade);
        if (closeButton?.gameObject.GetComponent<Button>() is { } close) close.interactable = true;
    }

    /// <summary>The close control takes the free amount.</summary>
    public override void Hide() => Close();

    public void Close()
    {
        if (!TakeChoice()) return;
        StartCoroutine(Collect(1));
    }

    public void WatchAd(bool isContinue)
    {
        if (choiceMade || !AdsManager.IsRewardBasedVideoLoaded()) return;
        if (!TakeChoice()) return;
        GameController.CurrentAdCall = AdCall;
        AdsManager.ShowRewardBasedVideo(rewarded =>
        {
            if (IsDestroyed) return;
            ThisGame.RewardGiven = rewarded;
            StartCoroutine(NextFrame(rewarded ? WheelOnAdComplete : WheelNOTAdComplete));
        }, isContinue);
    }

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>The break was watched through: ten minutes of income and one ad token.</summary>
    public void WheelOnAdComplete()
    {
        if (Wallet is { } wallet) wallet.AdTokens += 1;
        StartCoroutine(Collect(BreakMultiplier));
    }

    public void WheelNOTAdComplete() => StartCoroutine(Collect(1));

    bool TakeChoice()
    {
        if (!IsOpen || choiceMade) return false;
        choiceMade = true;
        if (takeButton != null) takeButton.interactable = false;
        if (watchAddButton != null) watchAddButton.interactable = false;
        if (closeButton?.gameObject.GetComponent<Button>() is { } close) close.interactable = false;
        return true;
    }

    IEnumerator Collect(double multiplier)
    {
        var text = multiplier == 1 ? beforeText : afterText;
        double amount = multiplier == 1 ? before : after;
        for (float t = 0f; t < GrowSeconds; t += Time.deltaTime)
        {
            float s = 1f + 0.2f * t / GrowSeconds;
            if (text != null) text.rectTransform.localScale = new Vector3(s, s, 1f);
            yield return null;
        }
        yield return new WaitForSeconds(GrowSeconds);
        float length = cashFlow == null ? 0.5f : cashFlow.AmountOfEntities * cashFlow.TimeStep;
        FlyCoins(text);
        for (float u = 0f; u < length; u += Time.deltaTime)
        {
            if (text != null) text.text = UIController.DoubleToString(amount * (1 - u / length));
            yield return null;
        }
        if (text != null) text.text = "0";
        Paid = amount;
        if (Wallet is { } wallet) wallet.Money += amount;
        base.Hide();
    }

    void FlyCoins(Text? from)
    {
        if (cashFlow == null || mainCanvas == null) return;
        var size = ((RectTransform)mainCanvas.transform).rect.size;
        cashFlow.Origin = size / 2f + (from == null ? Vector2.Zero : new Vector2(from == beforeText ? -230 : 230, -170));
        cashFlow.Target = new Vector2(size.X + HudSlide.CashShown.X - 44f, size.Y + HudSlide.CashShown.Y - 44f);
        cashFlow.Play();
    }

    static BonusUIControllerState ThisGame => GameSession.Current.Part<BonusUIControllerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class BonusUIControllerState
    {
        public bool RewardGiven;
    }
}
