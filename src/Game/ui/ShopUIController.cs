using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The shop: one scrolling list with the free gold and the gold packs at the top, the gold paid
/// in ad tokens in the middle and the money paid in gold at the bottom. It opens at the top, or
/// scrolls by itself to the ad-token or money offers when opened from those counters. Both
/// currencies stay in view while it is open. The free gold comes every few hours by the
/// server-corrected clock, kept in the save so every city shares it.
/// </summary>
public class ShopUIController : PanelUI, ISceneSingleton<ShopUIController>
{
    public const float ScrollDelaySeconds = 0.3f, ScrollSeconds = 1f;
    /// <summary>
    /// Three cards and two gaps take 3 * 366 + 2 * 20 = 1138 of the 1180 list width, so a wider
    /// card or gap must still fit within ListWidth.
    /// </summary>
    public const float ListWidth = 1180f, OfferWidth = 366f, OfferHeight = 290f, OfferGap = 20f, RowSpacing = 14f;
    public const int FlowIcons = 10;

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static ShopUIController? instance => ISceneSingleton<ShopUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static ShopUIController? In(GameLoop? loop) => ISceneSingleton<ShopUIController>.In(loop);

    /// <summary>
    /// The offer lists are read once, in BuildContent, so other settings must be in place before
    /// that to change the cards. The free gold amount and period are read again each time they are
    /// needed.
    /// </summary>
    public ShopSettings settings = ShopSettings.Shipped;
    public VerticalScrollView? scrollrect;
    /// <summary>
    /// Filled by OfferRow in list order: gold packs, then ad-token offers, then money offers. Init,
    /// Refresh, DisableAll and EnableAll reach the cards through it.
    /// </summary>
    public readonly List<ShopOffer> offers = new();
    public Text? couponsAmountText, youWillHaveText;
    public Button? freeGoldButton;
    public Text? freeGoldCountDownText;
    public RectTransform? freeGoldProgressBar;
    public Image? freeGoldProgressFill;
    public ImageFlow? cashFlow, goldFlow;

    /// <summary>
    /// Header rows kept as scroll targets. Open also compares against moneySection to word its log
    /// line.
    /// </summary>
    ScrollViewRow? adTokenSection, moneySection;
    /// <summary>
    /// Handles of the running coroutines. Each coroutine clears its own handle when it ends, and
    /// StopScrolling, Hide and InitFreeGold clear them when they stop one early.
    /// </summary>
    Routine? scrolling, countdown;
    /// <summary>
    /// True from the press of the button until the gold flow calls back. Meanwhile CollectFreeGold
    /// ignores further presses and InitFreeGold leaves the button and countdown as they are.
    /// </summary>
    bool collectingFreeGold;

    protected override string TitleKey => "shop_title";
    protected override Vector2 CardSize => new(1240f, 900f);
    protected override bool HidesCash => false;
    protected override bool HidesGold => false;

    CityWallet? Wallet => GameController.In(Loop)?.Context.Wallet;

    // ---- building ------------------------------------------------------------------------

    protected override void BuildContent(RectTransform card)
    {
        // Left of the currency counters, which stay in view at the top right.
        if (card.parent is RectTransform holder) holder.anchoredPosition = new Vector2(-200, -60);
        // The list starts 140 below the top of the card, clear of the title, and is 900 - 170 =
        // 730 high, which leaves 30 at the foot.
        var list = UiKit.Rect("Offers", card, UiKit.Top, new Vector2(ListWidth, CardSize.Y - 170f), new Vector2(0, -140f), UiKit.Top);
        scrollrect = list.gameObject.AddComponent<VerticalScrollView>();
        scrollrect.spacing = RowSpacing;

        var rows = new List<ScrollViewRow>
        {
            Header("Gold Header", "shop_gold_packs", UiIcons.Gold, 20f),
            FreeGoldRow(),
        };
        // Three cards to a row: six packs fill rows 0 and 1, and a seventh would stand alone at
        // the left of row 2.
        for (int i = 0; i < settings.goldPacks.Count; i += 3)
            rows.Add(OfferRow("Gold Packs " + (i / 3), settings.goldPacks.Skip(i).Take(3), GoldPack));
        adTokenSection = Header("Ad Token Header", "shop_ad_tokens", UiIcons.AdToken, 0f);
        rows.Add(adTokenSection);
        for (int i = 0; i < settings.adTokenOffers.Count; i += 3)
            rows.Add(OfferRow("Ad Token Offers " + (i / 3), settings.adTokenOffers.Skip(i).Take(3), AdTokenOffer));
        moneySection = Header("Money Header", "shop_money", UiIcons.Money, 0f);
        rows.Add(moneySection);
        for (int i = 0; i < settings.moneyOffers.Count; i += 3)
            rows.Add(OfferRow("Money Offers " + (i / 3), settings.moneyOffers.Skip(i).Take(3), MoneyOffer));
        // The space at the foot goes on whichever row came last, so this must follow the last Add
        // and precede Init.
        rows[^1].paddingBottom = 24f;
        scrollrect.Init(rows, true);

        // Runs after the ad-token header exists, because the balance is placed on that header's
        // band.
        BuildTokenBalance();
        cashFlow = Flow("Cash Flow", UiIcons.Money);
        goldFlow = Flow("Gold Flow", UiIcons.Gold);
    }

    /// <summary>
    /// Makes a row with one body of fixed size, pinned to the top left, and hands the body back for
    /// the caller to fill. The body is the row's children[0], which BuildTokenBalance counts on.
    /// </summary>
    static ScrollViewRow NewRow(string name, float height, out RectTransform body)
    {
        var row = GameObject.WithTransform<RectTransform>(name).AddComponent<ScrollViewRow>();
        body = GameObject.WithTransform<RectTransform>(name + " Body", row.transform).transform as RectTransform ?? throw new InvalidOperationException();
        body.anchorMin = body.anchorMax = UiKit.TopLeft;
        body.pivot = UiKit.TopLeft;
        body.sizeDelta = new Vector2(ListWidth, height);
        row.children.Add(body);
        return row;
    }

    ScrollViewRow Header(string name, string key, Sprite icon, float top)
    {
        var row = NewRow(name, 76f, out var body);
        row.paddingTop = top;
        var band = UiKit.Panel("Band", body, UiKit.Centre, new Vector2(ListWidth - 20f, 76f), Vector2.Zero, UiPalette.Ink, UiPalette.SmallRadius);
        UiKit.Icon("Icon", band.transform, icon, new Vector2(0, 0.5f), 60f, new Vector2(50, 0), UiKit.Centre);
        var label = UiKit.Label("Label", band.transform, new Vector2(0, 0.5f), new Vector2(700, 64), new Vector2(96, 0), "", 40, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        MultilanguageSmartText.Attach(label, key);
        return row;
    }

    /// <summary>The ad-token balance, at the right end of the ad-token header.</summary>
    void BuildTokenBalance()
    {
        if (adTokenSection == null) return;
        // children[0] is the body made by NewRow and its first child is the band made by Header.
        // Anything put in the body ahead of the band would take the balance instead.
        var band = adTokenSection.children[0].GetChild(0);
        var pill = UiKit.Panel("Balance", band, new Vector2(1, 0.5f), new Vector2(380, 60), new Vector2(-12, 0), UiPalette.PanelLight, 30f, new Vector2(1, 0.5f));
        youWillHaveText = UiKit.Label("Caption", pill.transform, new Vector2(0, 0.5f), new Vector2(220, 52), new Vector2(20, 0), "", 30, UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        MultilanguageSmartText.Attach(youWillHaveText, "shop_you_have");
        UiKit.Icon("Token", pill.transform, UiIcons.AdToken, new Vector2(1, 0.5f), 46f, new Vector2(-118, 0), UiKit.Centre);
        couponsAmountText = UiKit.Label("Amount", pill.transform, new Vector2(1, 0.5f), new Vector2(90, 52), new Vector2(-16, 0), "0", 36, UiPalette.Text, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
    }

    ScrollViewRow FreeGoldRow()
    {
        var row = NewRow("Free Gold", 150f, out var body);
        var plate = UiKit.RaisedPanel("Plate", body, UiKit.Centre, new Vector2(ListWidth - 20f, 140f), Vector2.Zero, UiPalette.PanelLight, UiPalette.Ink, 8f);
        UiKit.Icon("Gold", plate.transform, UiIcons.Gold, new Vector2(0, 0.5f), 100f, new Vector2(80, 0), UiKit.Centre);
        var line = UiKit.Label("Line", plate.transform, new Vector2(0, 0.5f), new Vector2(560, 60), new Vector2(150, 22), "", 36, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        // The translated line is a format string: {0} becomes the gold and {1} the hours. The
        // invariant culture keeps a point in a value such as 2.5 in every language.
        MultilanguageSmartText.Attach(line, "shop_free_gold_line", word => string.Format(CultureInfo.InvariantCulture, word, settings.freeGold, settings.freeGoldHours));
        freeGoldProgressBar = UiKit.Panel("Bar", plate.transform, new Vector2(0, 0.5f), new Vector2(560, 26), new Vector2(150, -30), UiPalette.Ink, 13f, new Vector2(0, 0.5f)).rectTransform;
        // The fill is stretched over the whole bar and then cut horizontally by fillAmount, so
        // CountDown only has to set a share from 0 to 1.
        freeGoldProgressFill = UiKit.Panel("Fill", freeGoldProgressBar, UiKit.Centre, Vector2.Zero, Vector2.Zero, UiPalette.Gold, 13f);
        UiKit.Stretch(freeGoldProgressFill.rectTransform);
        freeGoldProgressFill.type = Image.Type.Filled;
        freeGoldProgressFill.fillMethod = FillMethod.Horizontal;
        freeGoldCountDownText = UiKit.Label("Countdown", plate.transform, new Vector2(1, 0.5f), new Vector2(330, 80), new Vector2(-40, 0), "", 44, UiPalette.Gold, TextAnchor.MiddleCenter, new Vector2(1, 0.5f));
        // Sits at the same end of the plate as the countdown text, so the two must not show
        // together; ShowFreeGoldButton and CountDown each hide the other's part.
        freeGoldButton = UiKit.Button("Take", plate.transform, new Vector2(1, 0.5f), new Vector2(300, 100), new Vector2(-50, 4), UiPalette.Go, UiPalette.GoShade, CollectFreeGold, new Vector2(1, 0.5f));
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(freeGoldButton).transform, "", 42, UiPalette.Text), "shop_take");
        return row;
    }

    /// <summary>
    /// Lays out at most three offers from left to right; make adds the component for the kind of
    /// offer and draws its card. Cost and amount are copied in after that, and the texts stay empty
    /// until offer.Init runs on opening, so make must not rely on either value.
    /// </summary>
    ScrollViewRow OfferRow(string name, IEnumerable<ShopOfferInfo> infos, Func<RectTransform, ShopOfferInfo, int, ShopOffer> make)
    {
        var row = NewRow(name, OfferHeight, out var body);
        int i = 0;
        foreach (var info in infos)
        {
            // Half of what the cards and gaps leave free: (1180 - 1098 - 40) / 2 = 21. The cards
            // then start at 21, 407 and 793, and the third ends at 1159, 21 short of the right
            // edge.
            float left = (ListWidth - 3 * OfferWidth - 2 * OfferGap) / 2f;
            var slot = UiKit.Rect("Offer " + i, body, new Vector2(0, 0.5f), new Vector2(OfferWidth, OfferHeight), new Vector2(left + i * (OfferWidth + OfferGap), 0), new Vector2(0, 0.5f));
            var offer = make(slot, info, i);
            offer.cost = info.cost;
            offer.amount = info.amount;
            offers.Add(offer);
            i++;
        }
        return row;
    }

    /// <summary>A card: a picture, the amount under it and the buy button with the price.</summary>
    static T Card<T>(RectTransform slot, Sprite picture, Color plate, Color buttonFace, Color buttonLip, Sprite? priceIcon, T offer) where T : ShopOffer
    {
        var face = UiKit.RaisedPanel("Card", slot, UiKit.Centre, new Vector2(OfferWidth, OfferHeight - 10f), Vector2.Zero, plate, UiPalette.SheetShade, 8f);
        offer.card = face;
        // From the top: the picture, the amount under it, the buy button at the foot.
        var pictureImage = UiKit.Icon("Picture", face.transform, picture, UiKit.Top, 100f, new Vector2(0, -70), UiKit.Centre);
        // These two kinds of offer keep a reference to their picture; the gold packs get none
        // here.
        if (offer is CashShopOffer cash) cash.cashImage = pictureImage;
        if (offer is AdTokenShopOffer token) token.goldImage = pictureImage;
        offer.amountText = UiKit.Label("Amount", face.transform, UiKit.Top, new Vector2(OfferWidth - 20f, 56), new Vector2(0, -156), "", 46, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Centre);
        // The button is bound to the Buy of this very component, which is why the callers add the
        // component to the slot before they call Card.
        var button = UiKit.Button("Buy", face.transform, UiKit.Bottom, new Vector2(OfferWidth - 60f, 80), new Vector2(0, 18), buttonFace, buttonLip, offer.Buy, UiKit.Bottom);
        offer.collectButton = button;
        var buttonFaceRect = UiKit.Face(button).transform;
        if (priceIcon != null) UiKit.Icon("Price Icon", buttonFaceRect, priceIcon, new Vector2(0.5f, 0.5f), 52f, new Vector2(-70, 0));
        // With a price icon at -70 the label moves 26 to the right to balance it; without one the
        // price is centred.
        offer.costText = UiKit.Label("Price", buttonFaceRect, UiKit.Centre, new Vector2(200, 70), new Vector2(priceIcon == null ? 0 : 26, 0), "", 42, UiPalette.Text);
        return offer;
    }

    /// <summary>
    /// Gold packs are priced in dollars, so no currency icon is passed and the price stands
    /// centred.
    /// </summary>
    static ShopOffer GoldPack(RectTransform slot, ShopOfferInfo info, int i)
        => Card(slot, UiIcons.Gold, GoldPlate, UiPalette.Go, UiPalette.GoShade, null, slot.gameObject.AddComponent<GoldShopOffer>());

    static ShopOffer AdTokenOffer(RectTransform slot, ShopOfferInfo info, int i)
        => Card(slot, UiIcons.Gold, TokenPlate, UiPalette.AdToken, UiPalette.BlueShade, UiIcons.AdToken, slot.gameObject.AddComponent<AdTokenShopOffer>());

    static ShopOffer MoneyOffer(RectTransform slot, ShopOfferInfo info, int i)
        => Card(slot, UiIcons.Money, MoneyPlate, UiPalette.Accent, UiPalette.AccentShade, UiIcons.Gold, slot.gameObject.AddComponent<CashShopOffer>());

    // Each kind of offer on a plate tinted by what it sells.
    static readonly Color GoldPlate = new(1f, 0.93f, 0.74f), TokenPlate = new(0.89f, 0.85f, 1f), MoneyPlate = new(0.84f, 0.95f, 0.85f);

    /// <summary>
    /// Prepares a pool of FlowIcons hidden icons for one currency. They hang on the main canvas and
    /// not on the card, so they can fly out to the counters; mainCanvas must therefore exist before
    /// BuildContent gets here.
    /// </summary>
    ImageFlow Flow(string name, Sprite icon)
    {
        var rect = UiKit.Fill(name, mainCanvas!.transform);
        var flow = rect.gameObject.AddComponent<ImageFlow>();
        flow.timeStep = 0.05f;
        flow.duration = 0.7f;
        // The origin and the icons are anchored at the bottom left, the corner from which Play
        // measures the target.
        flow.origin = UiKit.Rect("Origin", rect, UiKit.BottomLeft, Vector2.Zero, Vector2.Zero, UiKit.Centre);
        for (int i = 0; i < FlowIcons; i++)
        {
            var coin = UiKit.Icon($"Icon {i}", rect, icon, UiKit.BottomLeft, 80f, Vector2.Zero, UiKit.Centre);
            // The icons must not catch the pointer while they fly over buttons.
            coin.raycastTarget = false;
            coin.gameObject.SetActive(false);
            flow.entities.Add(coin);
        }
        return flow;
    }

    // ---- opening and closing ---------------------------------------------------------------

    public static void ShowPanel() => instance?.Show();
    public static void ShowGoldPanel() => instance?.ShowGold();
    public static void ShowMoneyPanel() => instance?.ShowMoney();
    public static void ShowAdTokensPanel() => instance?.ShowAdTokens();

    /// <summary>Opens at the top.</summary>
    public override void Show() => Open(null);

    /// <summary>
    /// The gold packs are the first section, so there is nothing to scroll to.
    /// </summary>
    public void ShowGold() => Open(null);

    /// <summary>Opens and scrolls down to the money offers.</summary>
    public void ShowMoney() => Open(moneySection);

    /// <summary>Opens and scrolls to the gold offers paid in ad tokens.</summary>
    public void ShowAdTokens() => Open(adTokenSection);

    /// <summary>Where the shop was last opened: "top", "money" or "tokens".</summary>
    public string OpenedAt { get; private set; } = "top";

    void Open(ScrollViewRow? section)
    {
        if (!IsOpen) base.Show();
        OpenedAt = section == null ? "top" : section == moneySection ? "money" : "tokens";
        Log.Info("[Shop] open at " + (section == null ? "the top" : section == moneySection ? "the money offers" : "the ad-token offers"));
        StopScrolling();
        if (scrollrect != null) scrollrect.verticalNormalizedPosition = 1f;
        Init();
        if (section != null && scrollrect != null) scrolling = StartCoroutine(ScrollTo(scrollrect.NormalizedPositionOf(section)));
    }

    /// <summary>
    /// Glides from the top, position 1, to end, with dragging off so that the player and the
    /// animation do not pull against each other. Halfway, at t = 0.5, the easing gives 0.5, so for
    /// an end of 0.2 the list stands at 0.6.
    /// </summary>
    IEnumerator ScrollTo(float end)
    {
        var list = scrollrect!;
        list.vertical = false;
        yield return new WaitForSeconds(ScrollDelaySeconds);
        for (float t = 0f; t < ScrollSeconds; t += Time.deltaTime)
        {
            list.verticalNormalizedPosition = Mathf.Lerp(1f, end, Easing.Evaluate(Ease.SineInOut, t / ScrollSeconds));
            yield return null;
        }
        // The loop leaves off before t reaches ScrollSeconds, so the exact end is set here.
        list.verticalNormalizedPosition = end;
        list.vertical = true;
        scrolling = null;
    }

    /// <summary>
    /// A stopped ScrollTo never reaches its own last lines, so dragging is given back here; without
    /// that the list would stay locked.
    /// </summary>
    void StopScrolling()
    {
        StopCoroutine(scrolling);
        scrolling = null;
        if (scrollrect != null) scrollrect.vertical = true;
    }

    /// <summary>
    /// Stopping the countdown loses no time, since it is worked out from the saved time at the next
    /// opening. A collection in progress is not cancelled: its callback still pays after the dialog
    /// has closed.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        StopScrolling();
        StopCoroutine(countdown);
        countdown = null;
    }

    /// <summary>Whether the list is being scrolled by the dialog itself.</summary>
    public bool IsScrolling => scrolling is { IsRunning: true };

    // ---- refreshing ----------------------------------------------------------------------

    void Init()
    {
        ShowTokens();
        foreach (var offer in offers) offer.Init();
        InitFreeGold();
    }

    void ShowTokens()
    {
        if (couponsAmountText != null) couponsAmountText.text = (Wallet?.AdTokens ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Re-reads the balances and sets up every offer again; after every purchase.</summary>
    public static void Refresh()
    {
        // Unlike Init this leaves the free gold alone, so a purchase does not restart the
        // countdown.
        var shop = instance;
        if (shop == null) return;
        shop.ShowTokens();
        foreach (var offer in shop.offers) offer.Init();
    }

    public static void DisableAll()
    {
        // Covers the buy buttons of the offers only; the free gold button has its own guard in
        // collectingFreeGold.
        if (instance == null) return;
        foreach (var offer in instance.offers) offer.CollectButtonEnabled = false;
    }

    public static void EnableAll()
    {
        // Turns the buttons on without regard to the balance. Setting them by what the player can
        // afford is the work of each offer's Init, which Refresh calls.
        if (instance == null) return;
        foreach (var offer in instance.offers) offer.CollectButtonEnabled = true;
    }

    // ---- flows -----------------------------------------------------------------------------

    public static void PlayGoldFlow(Transform origin, Action onComplete) => instance?.Play(instance.goldFlow, origin, HudSlide.GoldShown, onComplete);
    public static void PlayCashFlow(Transform origin, Action onComplete) => instance?.Play(instance.cashFlow, origin, HudSlide.CashShown, onComplete);

    void Play(ImageFlow? flow, Transform origin, Vector2 indicator, Action onComplete)
    {
        // The callback may carry the payment itself, as in CollectFreeGold, so it has to run even
        // when there is nothing to animate.
        if (flow == null || mainCanvas == null)
        {
            onComplete();
            return;
        }
        // The counters hang from the top right corner; the icons fly to their icon, near the right end.
        var size = ((RectTransform)mainCanvas.transform).rect.size;
        // The indicator is an offset from the top right corner, turned here into a point from the
        // bottom left. On a 1920 by 1080 canvas an indicator of (-40, -60) would give (1836, 976).
        flow.Target = new Vector2(size.X + indicator.X - 44f, size.Y + indicator.Y - 44f);
        flow.Play(origin, onComplete);
    }

    // ---- free gold ---------------------------------------------------------------------------

    GameSave? Save => Session.Saves.GameSave;

    /// <summary>
    /// How long until the free gold may be taken again; zero or less when it may be taken now. A
    /// clock that reads earlier than the last collection (set back on the device) counts as a
    /// collection just now, so turning the clock back never hands out gold.
    /// </summary>
    public TimeSpan FreeGoldLeft()
    {
        var save = Save;
        if (save == null) return settings.FreeGoldPeriod;
        var now = Session.Records.Now;
        var last = save.LastFreeGoldTime;
        if (now < last)
        {
            save.LastFreeGoldTime = now;
            Session.Saves.SaveGame();
            return settings.FreeGoldPeriod;
        }
        return settings.FreeGoldPeriod - (now - last);
    }

    /// <summary>
    /// Reading this can write the save, because FreeGoldLeft corrects a last collection that lies
    /// in the future.
    /// </summary>
    public bool IsFreeGoldAvailable => FreeGoldLeft() <= TimeSpan.Zero;

    void InitFreeGold()
    {
        // Stops the earlier countdown first, so that reopening or collecting never leaves two of
        // them writing the same text.
        StopCoroutine(countdown);
        countdown = null;
        // The flow's callback clears the flag and comes back here if the shop is open, so the
        // choice is only put off.
        if (collectingFreeGold) return;
        if (IsFreeGoldAvailable) ShowFreeGoldButton();
        else countdown = StartCoroutine(CountDown());
    }

    void ShowFreeGoldButton()
    {
        // Hiding the text is also what makes FreeGoldCountdown return an empty string.
        freeGoldCountDownText?.gameObject.SetActive(false);
        freeGoldProgressBar?.gameObject.SetActive(false);
        if (freeGoldButton == null) return;
        freeGoldButton.gameObject.SetActive(true);
        ButtonLook.Set(freeGoldButton, true, UiPalette.Go, UiPalette.GoShade);
    }

    // The countdown reads the clock each second rather than counting down, so it ends exactly
    // when the period has passed whatever the frame times were.
    IEnumerator CountDown()
    {
        freeGoldButton?.gameObject.SetActive(false);
        freeGoldCountDownText?.gameObject.SetActive(true);
        freeGoldProgressBar?.gameObject.SetActive(true);
        var period = settings.FreeGoldPeriod;
        while (true)
        {
            var left = FreeGoldLeft();
            if (left <= TimeSpan.Zero) break;
            // Whole seconds, rounded up: the last second shows "1s", never "0s".
            var shown = TimeSpan.FromSeconds(Math.Ceiling(left.TotalSeconds));
            if (freeGoldCountDownText != null) freeGoldCountDownText.text = UIController.ShortCountdownText(Session.Words, shown);
            if (freeGoldProgressFill != null) freeGoldProgressFill.fillAmount = (float)Math.Clamp((period - left) / period, 0, 1);
            double untilNextSecond = left.TotalSeconds - Math.Floor(left.TotalSeconds);
            yield return new WaitForSecondsRealtime((float)(untilNextSecond > 1e-6 ? untilNextSecond : 1.0));
        }
        countdown = null;
        ShowFreeGoldButton();
    }

    /// <summary>Text of the free gold countdown as shown, empty while the gold may be taken.</summary>
    public string FreeGoldCountdown => freeGoldCountDownText is { } t && t.gameObject.activeSelf ? t.text : "";

    public void CollectFreeGold()
    {
        if (collectingFreeGold || Wallet is not { } wallet || !IsFreeGoldAvailable) return;
        collectingFreeGold = true;
        if (freeGoldButton != null) freeGoldButton.interactable = false;
        PlayGoldFlow(freeGoldButton?.transform ?? transform, () =>
        {
            collectingFreeGold = false;
            // Checked again: the clock and the save are what count, not what the button showed.
            if (Save is { } save && IsFreeGoldAvailable)
            {
                save.LastFreeGoldTime = Session.Records.Now;
                GameStats.Earn(save, GoldSource.FreeGold, settings.freeGold);
                wallet.Gold += settings.freeGold; // writes the save, with the new time
                Log.Info($"[Shop] took {settings.freeGold} free gold; gold now {wallet.Gold}");
            }
            if (IsOpen) InitFreeGold();
        });
    }
}
