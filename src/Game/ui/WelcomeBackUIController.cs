using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// "Welcome back": five seconds into a city the player has been in before, it offers what the city
/// earned while they were away — collect it, double it with a sponsor break (plus an ad token) or
/// triple it for 25 gold. One choice per showing, paid as every <see cref="PayoutDialog"/> pays;
/// the money is added at the end, so leaving during the animation loses it. A clock that reads earlier than the last
/// exit offers nothing. An absence shorter than <see cref="OfflineEarnings.MinimumAbsence"/> is
/// paid at once with no dialog; and the dialog waits while another dialog, the upgrade sheet or
/// a tutorial step is on screen, so it never opens on top of one.
/// </summary>
public class WelcomeBackUIController : PayoutDialog, ISceneSingleton<WelcomeBackUIController>
{
    public const string AdCall = "WelcomeBackUIController";
    public const float ShowDelaySeconds = 5f;

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static WelcomeBackUIController? instance => ISceneSingleton<WelcomeBackUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static WelcomeBackUIController? In(GameLoop? loop) => ISceneSingleton<WelcomeBackUIController>.In(loop);

    public CityContext? context;
    public Text? amountText;
    public float textImageSpace = 22f;
    public Image? coinImage;
    public Button? collectButton, watchAddButton, goldButton;
    public double reward;

    /// <summary>The payment sequence has finished.</summary>
    public bool Closed { get; private set; }
    /// <summary>A dialog is waiting to be shown or on screen in this city.</summary>
    public bool Offered { get; private set; }
    /// <summary>How long the player was away, and the income a second, when the dialog offered its amount.</summary>
    public TimeSpan OfferedFor { get; private set; }
    public double OfferedIncome { get; private set; }
    public string AmountText => amountText?.text ?? "";
    /// <summary>How long the player was away, as the dialog says it.</summary>
    public string AwayText => awayText?.text ?? "";
    Text? awayText;
    public bool CanWatch => watchAddButton?.interactable ?? false;
    public bool CanSpendGold => goldButton?.interactable ?? false;

    protected override string TitleKey => "welcome_title";
    protected override Vector2 CardSize => new(1040f, 700f);

    CityContext? City => context ?? GameController.In(Loop)?.Context;

    protected override string BreakCall => AdCall;
    protected override double BreakMultiplier => OfflineEarnings.BreakMultiplier;
    protected override IEnumerable<Button?> Choices => [collectButton, watchAddButton, goldButton];
    protected override CityWallet? Wallet => City?.Wallet;
    protected override bool MayChoose => base.MayChoose && !Closed;

    protected override void BuildContent(RectTransform card)
    {
        awayText = UiKit.Label("Away", card, UiKit.Top, new Vector2(900, 48), new Vector2(0, -150), "", 32, UiPalette.TextDark.WithAlpha(0.85f)).Fitted();
        UiKit.Label("Line", card, UiKit.Top, new Vector2(900, 56), new Vector2(0, -200), "", 38, UiPalette.TextDark).Word("welcome_line");
        var plate = UiKit.Panel("Amount Plate", card, UiKit.Centre, new Vector2(820, 150), new Vector2(0, 5), UiPalette.Ink, 75f);
        plate.raycastTarget = false;
        coinImage = UiKit.Icon("Coin", card, UiIcons.Money, UiKit.Centre, 110f, new Vector2(-120, 5));
        amountText = UiKit.Label("Amount", card, UiKit.Centre, new Vector2(400, 120), new Vector2(0, 5), "0", 92, UiPalette.Money, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));

        collectButton = ChoiceButton(card, "Collect", new Vector2(-330, 70), UiPalette.Blue, UiPalette.BlueShade, Close, "x1", "welcome_collect", null, big: false);
        watchAddButton = ChoiceButton(card, "Watch", new Vector2(0, 70), UiPalette.Go, UiPalette.GoShade, () => WatchAd(true), "x2", "welcome_watch", UiIcons.AdToken);
        goldButton = ChoiceButton(card, "Gold", new Vector2(330, 70), UiPalette.Accent, UiPalette.AccentShade, SpendGold, "x3", "welcome_gold", UiIcons.Gold);
        BuildCoinFlow();

    }

    // The collect button has its word on top and "x1" under it; the others their multiplier on top and their word under it.
    Button ChoiceButton(RectTransform card, string name, Vector2 at, Color face, Color lip, Action onClick, string multiplier, string key, Sprite? icon, bool big = true)
    {
        var button = UiKit.Button(name, card, UiKit.Bottom, new Vector2(300, 140), at, face, lip, onClick, UiKit.Bottom);
        var f = UiKit.Face(button).transform;
        var ink = UiPalette.InkOn(face);
        var top = UiKit.Label("Multiplier", f, UiKit.Centre, new Vector2(280, 64), new Vector2(0, 24), multiplier, big ? 54 : 40, ink);
        if (icon != null) UiKit.Icon("Icon", f, icon, UiKit.Centre, 40f, new Vector2(-104, -30));
        var bottom = UiKit.Label("Price", f, UiKit.Centre, new Vector2(icon == null ? 240 : 200, 40), new Vector2(icon == null ? 0 : 18, -30), "", 26, ink);
        if (big) bottom.Word(key, w => string.Format(CultureInfo.InvariantCulture, w, OfflineEarnings.GoldPrice));
        else { top.Word(key); bottom.text = multiplier; }
        return button;
    }

    protected override void Start()
    {
        Closed = false;
        var city = City;
        if (city == null || Session.Saves.GameSave == null) return;
        var record = city.Record;
        bool offer = record.shouldShowWelcomeBack;
        // Every later entry into this city offers what it earned meanwhile.
        record.shouldShowWelcomeBack = true;
        if (!offer) return;
        double income = Session.CityLevel.Current?.CostPerSecond() ?? city.Level?.CostPerSecond() ?? 0;
        var now = Session.Records.Now;
        var amount = OfflineEarnings.Reward(income, record.LastExitedTime, now);
        if (amount != null) city.Statistics.CameBack(record.LastExitedTime, now);
        // Nothing earned (a clock set back, or no income) is nothing to offer.
        if (amount is not > 0) return;
        var c = CultureInfo.InvariantCulture;
        var away = now - record.LastExitedTime;
        if (away < OfflineEarnings.MinimumAbsence)
        {
            Log.Info($"[WelcomeBack] {away.TotalSeconds.ToString("R", c)} s away at {income.ToString("R", c)}/s: paid {amount.Value.ToString("R", c)} without a dialog");
            city.Wallet.Money += amount.Value;
            Paid = amount.Value;
            city.Statistics.WelcomeBackCollected(amount.Value);
            return;
        }
        Log.Info($"[WelcomeBack] {away.TotalSeconds.ToString("R", c)} s away at {income.ToString("R", c)}/s: offering {amount.Value.ToString("R", c)}");
        reward = amount.Value;
        OfferedFor = away;
        OfferedIncome = income;
        WriteAway();
        Offered = true;
        ChangeAmount(reward);
        RefreshButtons();
        Invoke(ShowWelocomeNote, ShowDelaySeconds);
    }

    // In the game's short time form, in the language in use (rewritten when it changes).
    void WriteAway()
    {
        if (awayText != null) awayText.text = Session.Words.Format("welcome_away", UIController.FloatToTime(Session.Words, (float)OfferedFor.TotalSeconds));
    }

    protected override void OnEnable() => Session.Words.LanguageChanged += WriteAway;
    protected override void OnDisable() => Session.Words.LanguageChanged -= WriteAway;

    void RefreshButtons()
    {
        if (ChoiceMade) return;
        if (goldButton != null) ButtonLook.Set(goldButton, City?.Wallet.Gold >= OfflineEarnings.GoldPrice, UiPalette.Accent, UiPalette.AccentShade);
        if (watchAddButton != null) ButtonLook.Set(watchAddButton, Session.Advertising.IsRewardBasedVideoLoaded(), UiPalette.Go, UiPalette.GoShade);
        if (collectButton != null) ButtonLook.Set(collectButton, true, UiPalette.Blue, UiPalette.BlueShade);
    }

    /// <summary>Writes the amount and centres the coin and the amount together on the card.</summary>
    public void ChangeAmount(double amount)
    {
        if (amountText == null || coinImage == null) return;
        ChangeJustAmount(amount);
        float a = FontMetrics.Measure(amountText.text, amountText.fontSize).X;
        float c = coinImage.rectTransform.sizeDelta.X;
        float w = CardSize.X;
        float s = (w - (a + textImageSpace + c)) / 2f;
        float left = -w / 2f + s;
        coinImage.rectTransform.anchoredPosition = coinImage.rectTransform.anchoredPosition with { X = left + c / 2f };
        amountText.rectTransform.anchoredPosition = amountText.rectTransform.anchoredPosition with { X = left + c + textImageSpace };
        amountText.rectTransform.sizeDelta = amountText.rectTransform.sizeDelta with { X = a + 100f };
    }

    public void ChangeJustAmount(double amount)
    {
        if (amountText != null) amountText.text = UIController.DoubleToString(amount);
    }

    public void ShowWelocomeNote()
    {
        if (ChoiceMade || Closed) return;
        if (SomethingElseOnScreen())
        {
            // Never over another dialog: ask again in a moment.
            Invoke(ShowWelocomeNote, 0.5f);
            return;
        }
        StartCoroutine(WatchForBreaks());
        RefreshButtons();
        Show();
    }

    bool SomethingElseOnScreen()
        => TopmostIn(Loop) is { } open && open != this
           || UpdateUIController.In(Loop) is { PanelActive: true }
           || City?.Tutorial.IsShowing == true
           || Session.Advertising.IsShowingBreak
           || StoreUIController.In(Loop) is { IsOpen: true };

    IEnumerator WatchForBreaks()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (!Closed && !ChoiceMade)
        {
            if (Session.Advertising.IsRewardBasedVideoLoaded() && watchAddButton != null)
            {
                ButtonLook.Set(watchAddButton, true, UiPalette.Go, UiPalette.GoShade);
                yield break;
            }
            yield return wait;
        }
    }


    public void SpendGold()
    {
        var city = City;
        if (city == null || ChoiceMade || city.Wallet.Gold < OfflineEarnings.GoldPrice) return;
        if (!TakeChoice()) return;
        GameStats.Spend(city.Save, GoldUse.WelcomeBack, OfflineEarnings.GoldPrice);
        city.Wallet.Gold -= OfflineEarnings.GoldPrice;
        StartCoroutine(Collect(OfflineEarnings.GoldMultiplier));
    }

    /// <summary>The break was watched through: twice the amount and one ad token.</summary>
    public void GiveReward() => BreakWatched();

    public void DontGiveReward() => BreakCut();

    protected override IEnumerator Collect(double multiplier)
    {
        double newReward = reward * multiplier;
        if (multiplier != 1) yield return Grow(reward, newReward, ChangeJustAmount, Scale);
        GameUIController.In(Loop)?.ShowMoney();
        // From the dialog's coin.
        yield return FlyAndCountDown(newReward, coinImage?.rectTransform.anchoredPosition ?? Vector2.Zero, ChangeJustAmount);
        HidePaid();
        Paid = newReward;
        City!.Wallet.Money += newReward;
        City.Statistics.WelcomeBackCollected(newReward);
        Closed = true;
    }

    void Scale(float s)
    {
        var v = new Vector3(s, s, 1f);
        if (coinImage != null) coinImage.rectTransform.localScale = v;
        if (amountText != null) amountText.rectTransform.localScale = v;
    }
}
