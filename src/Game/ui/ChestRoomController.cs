/*
 * Runs a small chest-picking game on a canvas built in code. Awake builds the hidden screen, Open
 * resets it for a visit, and each chest's tap comes back through the static OnChestClick to
 * OpenChest, which decides the reward and spends a key. When the keys run out, OpenChest either
 * offers the extra keys and a close button or, if the extras were already taken, schedules the
 * close. Counters, flags and tweens live in a state object held by the game session, and the scene
 * object keeps the settings and the widgets.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The chest room, a development screen opened by its button when the game runs with --dev: a
/// grid of chests and three keys; each chest tapped spends a key and opens on coins or, once per
/// opening, the main prize. Out of keys, the player may take the extra keys once; after those
/// the room closes by itself. On the very first visit the last key is sure to find the prize.
/// The coins are shown in the room only: the room pays into no balance.
/// </summary>
public sealed class ChestRoomController : SceneSingleton<ChestRoomController>
{
    // Texts of the screen, in one place.
    public const string TitleText = "CHEST ROOM", PrizeText = "MAIN PRIZE", ExtraKeysText = "+1 KEY", CloseText = "CLOSE", DevButtonText = "CHESTS";

    public const int SortingOrder = 56;
    public const int MaxKeys = 3;
    public const float CloseDelaySeconds = 2.5f, CloseButtonDelaySeconds = 2f;
    public const int DevCoins = 20;
    const int Chests = 9;

    /// <summary>
    /// Chance for each chest, not for the visit, and used only once wasLaunched is true. With even
    /// draws from 0 to 1, a chance of 0.1 over three keys finds the prize in about 27% of visits (1
    /// - 0.9 cubed).
    /// </summary>
    public float mainPrizeChance = 0.1f;
    /// <summary>
    /// Left empty, it is filled in Awake. Chests draw from it with repeats, so the same amount can
    /// turn up twice in a visit.
    /// </summary>
    public List<int> coinsRewardsList = new();
    public int extraKeysAmount = 1;
    /// <summary>
    /// When false, Awake sets wasLaunched at once and every visit goes by mainPrizeChance.
    /// </summary>
    public bool firstLaunchMainPrizeWinGuarantee = true;
    public float keyScaleTime = 1f;
    public Vector3 maxKeyScale = new(1.25f, 1.25f, 1.25f);
    /// <summary>Whether the room puts its development button on screen (with --dev).</summary>
    public bool showDevButton;

    public Canvas? canvasObject;
    public Image? mainPrizeImage;
    public Text? coinsText;
    public ChestUIBehaviour[] chestsBehavioursArray = [];
    public Image? leftKeyImage, middleKeyImage, rightKeyImage;
    public Button? extraKeysButton;
    public GameObject? closeChestRoomButtonObject;

    public int keysLeft => ThisGame.keysLeft;
    public int coinsAmount => ThisGame.coinsAmount;
    public bool extraKeysUsed => ThisGame.extraKeysUsed;
    public bool isTopPrizeOwned => ThisGame.isTopPrizeOwned;
    public bool wasLaunched => ThisGame.wasLaunched;

    public float MainPrizeChance => mainPrizeChance;
    public IReadOnlyList<int> CoinsRewardsList => coinsRewardsList;
    public int ExtraKeysAmount => extraKeysAmount;
    public bool FirstLaunchMainPrizeWinGuarantee => firstLaunchMainPrizeWinGuarantee;
    public float KeyScaleTime => keyScaleTime;
    public Vector3 MaxKeyScale => maxKeyScale;
    /// <summary>
    /// False too while there is no controller or its canvas has not been built.
    /// </summary>
    public static bool IsChestRoomOpened => instance?.canvasObject is { enabled: true };

    static readonly Color KeyOn = new(1f, 0.8f, 0.2f), KeyOff = new(0.32f, 0.34f, 0.42f);

    /// <summary>
    /// Build must come before the canvas is hidden, because it creates that canvas.
    /// </summary>
    protected override void Awake()
    {
        if (coinsRewardsList.Count == 0) InitCoinsReward();
        Build();
        canvasObject!.enabled = false;
        // True means the sure win no longer applies, either because it is switched off or because
        // a prize win was saved earlier.
        ThisGame.wasLaunched = !firstLaunchMainPrizeWinGuarantee || LocalPreferences.WasChestRoomLaunched();
    }

    /// <summary>
    /// The tweens sit in the session's state rather than in this object, so they are stopped here;
    /// otherwise their callbacks could still run against a destroyed screen.
    /// </summary>
    protected override void OnDestroy()
    {
        ThisGame.keyScaleAnimTween?.Kill();
        ThisGame.delayedCloseTween?.Kill();
        ThisGame.keyScaleAnimTween = ThisGame.delayedCloseTween = null;
    }

    /// <summary>Fills the coin amounts with nine draws of 25 k + 1, k from 1 to 15.</summary>
    public void InitCoinsReward()
    {
        coinsRewardsList = new List<int>();
        // The upper bound 16 is exclusive, so amounts run from 26 (k = 1) to 376 (k = 15).
        for (int i = 0; i < 9; i++) coinsRewardsList.Add(25 * RandomSource.Range(1, 16) + 1);
    }

    /// <summary>
    /// Keys are spent from right to left: 3 left gives the right key, 2 the middle, 1 the left. The
    /// answer follows keysLeft, so callers must ask before or after changing the count according to
    /// which key they mean.
    /// </summary>
    Image? ActiveKey => keysLeft >= 3 ? rightKeyImage : keysLeft == 2 ? middleKeyImage : leftKeyImage;

    /// <summary>
    /// Grows the active key, shrinks it back, then calls itself again, looping until StopKeyPulse.
    /// Each half replaces the stored tween, so a stop reaches whichever half is running. The key is
    /// picked afresh on each round.
    /// </summary>
    void StartKeyPulse()
    {
        StopKeyPulse();
        var key = ActiveKey;
        if (key == null) return;
        var t = key.transform;
        ThisGame.keyScaleAnimTween = t.TweenScale(maxKeyScale, keyScaleTime).SetEase(Ease.SineIn).OnComplete(() =>
            ThisGame.keyScaleAnimTween = t.TweenScale(Vector3.One, keyScaleTime).SetEase(Ease.SineOut).OnComplete(StartKeyPulse));
    }

    /// <summary>
    /// Does not restore the key's size; SetKey does that when the key is next lit or darkened.
    /// </summary>
    void StopKeyPulse()
    {
        ThisGame.keyScaleAnimTween?.Kill();
        ThisGame.keyScaleAnimTween = null;
    }

    public static void OpenChestRoom(int currentCoinsAmount, Sprite? mainPrizeSprite) => instance?.Open(currentCoinsAmount, mainPrizeSprite);

    /// <summary>
    /// Starts a visit with full keys, closed chests and no prize won. wasLaunched is left alone,
    /// since the first-visit promise outlasts a single opening.
    /// </summary>
    public void Open(int currentCoinsAmount, Sprite? mainPrizeSprite)
    {
        ThisGame.extraKeysUsed = false;
        ThisGame.isTopPrizeOwned = false;
        ThisGame.coinsAmount = currentCoinsAmount;
        if (mainPrizeImage != null)
        {
            mainPrizeImage.sprite = mainPrizeSprite;
            // With no sprite the picture is hidden and the icon built beneath it shows instead.
            mainPrizeImage.enabled = mainPrizeSprite != null;
        }
        ShowCoins();
        extraKeysButton?.gameObject.SetActive(false);
        closeChestRoomButtonObject?.SetActive(false);
        foreach (var chest in chestsBehavioursArray) chest.Reset();
        foreach (var key in Keys) SetKey(key, true);
        // Must be set before StartKeyPulse, which chooses the key from this count.
        ThisGame.keysLeft = MaxKeys;
        StartKeyPulse();
        canvasObject!.enabled = true;
        // Taps on the city and the tutorial are held off while the room is open;
        // CloseChestRoomButton turns both back on, so the two methods must stay paired.
        Cameras.InputController.In(Loop)?.TakesTaps = false;
        GameController.In(Loop)?.Context.Tutorial.Enabled = false;
    }

    Image?[] Keys => [leftKeyImage, middleKeyImage, rightKeyImage];

    static void SetKey(Image? key, bool available)
    {
        if (key == null) return;
        key.color = available ? KeyOn : KeyOff;
        key.transform.localScale = Vector3.One;
    }

    void ShowCoins()
    {
        if (coinsText != null) coinsText.text = coinsAmount.ToString(CultureInfo.InvariantCulture);
    }

    public static void OnChestClick(ChestUIBehaviour chest) => instance?.OpenChest(chest);

    /// <summary>
    /// Spends one key on a closed chest. The key is darkened and the prize decided while keysLeft
    /// still counts the key in use; the count drops only afterwards, so the next pulse lands on the
    /// following key.
    /// </summary>
    public void OpenChest(ChestUIBehaviour chest)
    {
        // A tap with no keys, or on a chest already open, costs nothing.
        if (keysLeft <= 0 || chest.IsOpened) return;
        StopKeyPulse();
        SetKey(ActiveKey, false);

        // One prize at most per visit. Until wasLaunched is set, the chests opened with 3 and 2
        // keys left give coins and the one opened with 1 left gives the prize; after that each
        // chest is a separate draw.
        bool prize;
        if (isTopPrizeOwned) prize = false;
        else if (!wasLaunched) prize = keysLeft == 1;
        else prize = RandomSource.value < mainPrizeChance;

        if (prize)
        {
            ThisGame.isTopPrizeOwned = true;
            // A null sprite is allowed: the chest then hides its picture and its star stays
            // visible.
            chest.OpenItemReward(mainPrizeImage?.sprite);
            // Saved on winning rather than on opening, so a first visit cut short before its last
            // key keeps the sure win for next time.
            LocalPreferences.MarkChestRoomLaunched();
            PlayerPrefs.Save();
            ThisGame.wasLaunched = true;
        }
        else
        {
            // An empty list gives a chest of 0 coins instead of failing on the draw.
            int amount = coinsRewardsList.Count == 0 ? 0 : coinsRewardsList[RandomSource.Range(0, coinsRewardsList.Count)];
            chest.OpenCoinReward(amount);
            ThisGame.coinsAmount += amount;
            ShowCoins();
        }

        ThisGame.keysLeft--;
        if (keysLeft > 0)
        {
            StartKeyPulse();
            return;
        }
        // The extras are gone too, so nothing is left to offer and the room closes after
        // CloseDelaySeconds. The tween is kept so that OnDestroy can cancel it.
        if (extraKeysUsed)
        {
            ThisGame.delayedCloseTween = Tween.DelayedCall(CloseDelaySeconds, CloseChestRoomButton);
            return;
        }
        if (extraKeysButton != null)
        {
            extraKeysButton.gameObject.SetActive(true);
            extraKeysButton.interactable = true;
        }
        // The extra-keys offer is there at once, while the close button follows two seconds later.
        Tween.DelayedCall(CloseButtonDelaySeconds, () => closeChestRoomButtonObject?.SetActive(true));
    }

    /// <summary>The extra keys, given at once (there is no video to watch for them).</summary>
    public void GetExtraKeysButton()
    {
        // Only the first call in a visit counts; Open clears the flag.
        if (extraKeysUsed) return;
        if (extraKeysButton != null) extraKeysButton.interactable = false;
        ThisGame.extraKeysUsed = true;
        // Keeps the count between 0 and MaxKeys, as there are only three key pictures: 0 + 1 gives
        // 1, and 0 + 5 gives 3.
        if (extraKeysAmount > 0) ThisGame.keysLeft = Math.Min(Math.Max(keysLeft + extraKeysAmount, 0), MaxKeys);
        StartKeyPulse();
        // Relights from the left, matching ActiveKey's order: one extra key is the left one, two
        // add the middle, three or more all of them.
        SetKey(leftKeyImage, true);
        if (extraKeysAmount >= 2) SetKey(middleKeyImage, true);
        if (extraKeysAmount > 2) SetKey(rightKeyImage, true);
    }

    /// <summary>
    /// Reached from the close button and from the delayed close. It does nothing while keys remain,
    /// so a tap after taking extra keys cannot end the visit early.
    /// </summary>
    public void CloseChestRoomButton()
    {
        if (keysLeft > 0) return;
        StopKeyPulse();
        canvasObject!.enabled = false;
        Cameras.InputController.In(Loop)?.TakesTaps = true;
        GameController.In(Loop)?.Context.Tutorial.Enabled = true;
    }

    public void OpenChestRoomDev() => Open(DevCoins, null);

    // ---- layout -----------------------------------------------------------------------------

    void Build()
    {
        // Read during Awake, so the flag has to be set before then to have an effect.
        if (showDevButton)
        {
            // One below the panels' order, so that open panels cover the button.
            var devCanvas = UiKit.Canvas("Chest Room Button Canvas", PanelUI.SortingOrder - 1, out _);
            devCanvas.transform.SetParent(transform, false);
            var dev = UiKit.Button("Chest Room", devCanvas.transform, UiKit.BottomLeft, new Vector2(200, 70), new Vector2(30, 30), UiPalette.PanelLight, UiPalette.Ink, OpenChestRoomDev, UiKit.BottomLeft);
            UiKit.Label("Label", UiKit.Face(dev).transform, DevButtonText, 30, UiPalette.Text);
        }

        canvasObject = UiKit.Canvas("Chest Room Canvas", SortingOrder, out _);
        canvasObject.transform.SetParent(transform, false);
        var root = canvasObject.transform;
        UiKit.Fill("Backdrop", root).gameObject.AddComponent<Image>().color = new Color(0.09f, 0.08f, 0.16f, 0.97f);
        UiKit.Label("Title", root, UiKit.Top, new Vector2(900, 100), new Vector2(0, -30), TitleText, 64, UiPalette.Accent, TextAnchor.MiddleCenter, UiKit.Top);

        var prize = UiKit.Panel("Prize", root, UiKit.TopLeft, new Vector2(300, 300), new Vector2(80, -160), UiPalette.Panel, UiPalette.Radius, UiKit.TopLeft);
        UiKit.Label("Caption", prize.transform, UiKit.Top, new Vector2(280, 50), new Vector2(0, -14), PrizeText, 30, UiPalette.TextMuted, TextAnchor.MiddleCenter, UiKit.Top);
        UiKit.Icon("Mystery", prize.transform, UiIcons.Prestige, UiKit.Centre, 150f, new Vector2(0, -20));
        // Same place as the mystery icon and added after it, so it covers the icon whenever Open
        // gives it a sprite.
        mainPrizeImage = UiKit.Icon("Picture", prize.transform, UiIcons.Prestige, UiKit.Centre, 170f, new Vector2(0, -20));

        var coins = UiKit.Panel("Coins", root, UiKit.TopRight, new Vector2(300, 96), new Vector2(-80, -160), UiPalette.Panel, 48f, UiKit.TopRight);
        UiKit.Icon("Coin", coins.transform, UiIcons.Gold, new Vector2(0, 0.5f), 76f, new Vector2(52, 0), UiKit.Centre);
        coinsText = UiKit.Label("Amount", coins.transform, new Vector2(1, 0.5f), new Vector2(180, 80), new Vector2(-28, 0), "0", 48, UiPalette.Gold, TextAnchor.MiddleRight, new Vector2(1, 0.5f));

        var grid = UiKit.Rect("Chests", root, UiKit.Centre, new Vector2(900, 660), new Vector2(0, -20));
        chestsBehavioursArray = new ChestUIBehaviour[Chests];
        for (int i = 0; i < Chests; i++)
        {
            // Column is i % 3 and row is i / 3, centred on the grid: chest 0 sits at (-290, 210),
            // chest 5 at (290, 0) and chest 8 at (290, -210).
            var at = new Vector2((i % 3 - 1) * 290f, (1 - i / 3) * 210f);
            var slot = UiKit.Rect("Chest " + i, grid, UiKit.Centre, new Vector2(250, 190), at);
            var chest = slot.gameObject.AddComponent<ChestUIBehaviour>();
            var closed = UiKit.Icon("Closed", slot, UiIcons.Chest, UiKit.Centre, 190f, Vector2.Zero);
            var button = closed.gameObject.AddComponent<Button>();
            // The chest picture itself has to catch the taps for the button placed on it.
            closed.raycastTarget = true;
            button.onClick.AddListener(chest.OnChestClick);
            var coinPanel = UiKit.Panel("Coins", slot, UiKit.Centre, new Vector2(230, 170), Vector2.Zero, UiPalette.PanelLight, UiPalette.Radius);
            UiKit.Icon("Coin", coinPanel.transform, UiIcons.Gold, UiKit.Centre, 90f, new Vector2(0, 26));
            var amount = UiKit.Label("Amount", coinPanel.transform, UiKit.Bottom, new Vector2(220, 60), new Vector2(0, 10), "", 44, UiPalette.Gold, TextAnchor.MiddleCenter, UiKit.Bottom);
            var itemPanel = UiKit.Panel("Prize", slot, UiKit.Centre, new Vector2(230, 170), Vector2.Zero, UiPalette.Accent, UiPalette.Radius);
            UiKit.Icon("Star", itemPanel.transform, UiIcons.Prestige, UiKit.Centre, 130f, Vector2.Zero);
            var itemImage = UiKit.Icon("Picture", itemPanel.transform, UiIcons.Prestige, UiKit.Centre, 140f, Vector2.Zero);
            // The button and the closed picture share one object, so hiding that object both opens
            // the chest and removes its button. IsOpened reads the same object's active flag.
            chest.buttonRef = button;
            chest.chestImageObject = closed.gameObject;
            chest.coinsRewardPanel = coinPanel.gameObject;
            chest.coinRewardText = amount;
            chest.itemRewardPanel = itemPanel.gameObject;
            chest.itemRewardImage = itemImage;
            // Comes after the references are set, because Reset skips missing ones and would leave
            // both reward panels showing.
            chest.Reset();
            chestsBehavioursArray[i] = chest;
        }

        var keys = UiKit.Rect("Keys", root, UiKit.Bottom, new Vector2(600, 130), new Vector2(0, 40), UiKit.Bottom);
        // The left-to-right positions must agree with ActiveKey and GetExtraKeysButton, which
        // choose keys by these fields.
        leftKeyImage = UiKit.Icon("Left Key", keys, UiIcons.Key, UiKit.Centre, 120f, new Vector2(-160, 0));
        middleKeyImage = UiKit.Icon("Middle Key", keys, UiIcons.Key, UiKit.Centre, 120f, Vector2.Zero);
        rightKeyImage = UiKit.Icon("Right Key", keys, UiIcons.Key, UiKit.Centre, 120f, new Vector2(160, 0));

        extraKeysButton = UiKit.Button("Extra Keys", root, UiKit.BottomRight, new Vector2(280, 100), new Vector2(-80, 60), UiPalette.Go, UiPalette.GoShade, GetExtraKeysButton, UiKit.BottomRight);
        UiKit.Label("Label", UiKit.Face(extraKeysButton).transform, ExtraKeysText, 38, UiPalette.Text);
        var close = UiKit.Button("Close", root, UiKit.BottomLeft, new Vector2(240, 100), new Vector2(80, 60), UiPalette.Danger, UiPalette.DangerShade, CloseChestRoomButton, UiKit.BottomLeft);
        UiKit.Label("Label", UiKit.Face(close).transform, CloseText, 38, UiPalette.Text);
        // This button and the extra-keys one are built visible; the hidden canvas covers for that
        // until Open switches them off.
        closeChestRoomButtonObject = close.gameObject;
    }

    /// <summary>
    /// Looked up through the session on each use, so the values belong to the running game and not
    /// to this scene object.
    /// </summary>
    ChestRoomControllerState ThisGame => GameSession.Of(Loop).Part<ChestRoomControllerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class ChestRoomControllerState
    {
        public int keysLeft;
        /// <summary>
        /// Starts from the amount given to Open and grows with each coin chest.
        /// </summary>
        public int coinsAmount;
        public bool extraKeysUsed;
        public bool isTopPrizeOwned;
        public bool wasLaunched;
        /// <summary>
        /// Whichever half of the pulse is running, growing or shrinking; null when stopped.
        /// </summary>
        public Tween? keyScaleAnimTween;
        public Tween? delayedCloseTween;
    }
}
