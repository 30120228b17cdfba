/*
 * Runs one screen whose fixed parts are laid out once in Build and whose pages are rebuilt by
 * InitStoreUI when the store opens or the tab changes. FillPage makes the item shells and DrawPage
 * puts their pictures, names and locks on; UpdateCurrentPage ties both to the page in view and
 * refreshes the lists the random unlock draws from. A press on an item only tells Core, and the
 * redraw and the new preview come back through its OnProductSelected event. Swiping and the
 * roulette share currentPageIndex, the holder's rest position and isAnimationRunning, so these
 * must change together.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The skin store, a development screen opened with the F key when the game runs with --dev: the
/// skins of one kind on paged grids (tabs choose the kind, a swipe turns the page, dots show
/// where you are), a turning 3D preview of the selected skin, a random-unlock roulette over the
/// page's locked skins and a coins-for-a-video button. Its coins are a fixed display and
/// unlocking charges nothing; what is unlocked and selected lives in "StoreData.dat".
/// </summary>
public sealed class StoreUIController : SceneSingleton<StoreUIController>
{
    // Texts of the screen, in one place.
    public const string TitleText = "SKIN STORE", CharactersTab = "CHARACTERS", EnvironmentTab = "ENVIRONMENT";
    public const string RandomUnlockText = "RANDOM UNLOCK", CoinsShown = "250", SelectedText = "SELECTED";

    /// <summary>
    /// Also the cut for CoverTheInterface: canvases ordered below this are hidden while the store
    /// is open, those at or above it stay.
    /// </summary>
    public const int SortingOrder = 55;
    /// <summary>
    /// A layer index, not a mask. The camera's culling mask and the model builder both take it, and
    /// the preview is empty if they disagree.
    /// </summary>
    public const int StoreLayer = 20;
    public const float SlideSeconds = 0.1f;
    /// <summary>
    /// The pause between two roulette steps grows from the first delay to the last over
    /// RouletteSeconds, and reaching the last delay is what ends the spin.
    /// </summary>
    public const float RouletteSeconds = 3f, RouletteFirstDelay = 0.05f, RouletteLastDelay = 0.5f;
    /// <summary>Where the preview stands, far from any city, so only the store's camera sees it.</summary>
    public static readonly Vector3 PreviewSpot = new(0f, -400f, 0f);
    /// <summary>
    /// Three columns fill the width exactly: 30 + 3 x 300 + 2 x 30 + 30 = 1020. Three rows fill the
    /// height: 20 + 3 x 220 + 2 x 20 = 720. A tenth item on a page would fall outside the mask.
    /// </summary>
    static readonly Vector2 PagesSize = new(1020, 720), ItemSize = new(300, 220);
    const int Columns = 3;

    /// <summary>A fraction of the pages' width a swipe must travel to turn the page.</summary>
    public float swipeThereshold = 0.15f;
    /// <summary>
    /// Gates the F key only; OpenStore works whatever its value.
    /// </summary>
    public bool openedByKey = true;

    public Canvas? storeCanvas;
    public RectTransform? pagesHolder, dotsHolder;
    public Button? randomUnlockButton, coinsForAdsButton;
    public Text? randomUnlockPriceText, coinsForAdsText, coinsAmountText, previewName;
    /// <summary>
    /// Filled once by Build and recoloured by InitStoreUI, so the tabs outlive the pages.
    /// </summary>
    readonly List<(StoreProductType type, Image face, Text label)> tabsList = new();

    public StoreController? Core { get; private set; }
    public StoreProductType CurrentProductType { get; private set; }
    /// <summary>
    /// Zero-based index into itemsByPage, which holds only pages that have products.
    /// </summary>
    public int currentPageIndex;
    /// <summary>
    /// Taken from the database's count and at least 1, even for a kind with no products; the pages
    /// really built are counted by pagesList.
    /// </summary>
    public int pagesAmount;
    /// <summary>
    /// Indexed by the number of the product type and filled in Start.
    /// </summary>
    public List<int> pagesAmountForEachProductType = new();
    public Dictionary<StorePageName, List<StoreProduct>> productsByGroupDictionary = new();
    public List<StoreProduct> skinsOnCurrentPageList = new();
    /// <summary>
    /// Positions within skinsOnCurrentPageList, not product ids. They match the item order in
    /// itemsByPage, so one index serves both the highlight and the purchase.
    /// </summary>
    public List<int> closedSkinsOnCurrentPageIndexes = new();
    public readonly List<RectTransform> pagesList = new();
    public readonly List<Image> pageDotsImagesList = new();
    readonly List<List<(StoreProduct product, Image frame, Image highlight)>> itemsByPage = new();
    /// <summary>
    /// Where the holder rests for the current page, -PageWidth x currentPageIndex: 0, -1020, -2040
    /// and so on. Drags are measured from here, not from where the holder happens to be.
    /// </summary>
    public Vector2 pagesHolderLocalPosition;
    /// <summary>
    /// Raised for the length of the roulette; item presses, page drags and a second roulette are
    /// ignored meanwhile.
    /// </summary>
    public bool isAnimationRunning;
    /// <summary>
    /// The canvas's enabled flag is the only record of being open; before the canvas exists this is
    /// false.
    /// </summary>
    public bool IsOpen => storeCanvas is { enabled: true };
    public int HighlightedIndex { get; private set; } = -1;

    Camera? previewCamera;
    /// <summary>
    /// Holds just the canvases this store switched off, so that closing doesn't show ones that were
    /// hidden beforehand.
    /// </summary>
    readonly List<Canvas> coveredCanvases = new();
    GameObject? previewModel;
    float PageWidth => PagesSize.X;

    public static void OpenStore() => instance?.Open();

    protected override void Awake()
    {
        Core = new StoreController(StoreDatabase.Shipped);
        Build();
        storeCanvas!.enabled = false;
        var camera = new GameObject("Store Camera");
        camera.transform.SetParent(transform, false);
        // Off to the left of the model, so it stands in the open right half of the screen.
        camera.transform.position = PreviewSpot + new Vector3(-2.5f, 1.5f, -7.5f);
        camera.transform.eulerAngles = new Vector3(5f, 0f, 0f);
        previewCamera = camera.AddComponent<Camera>();
        previewCamera.fieldOfView = 40f;
        previewCamera.depth = 10f;
        // One bit, for StoreLayer alone, so nothing on another layer enters the preview.
        previewCamera.cullingMask = 1 << StoreLayer;
        // The model is about 8 units from the camera, while the height of the city is some 400
        // above, well past this plane.
        previewCamera.farClipPlane = 40f;
        previewCamera.backgroundColor = new Color(0.16f, 0.19f, 0.30f);
        previewCamera.enabled = false;
    }

    /// <summary>
    /// The page counts must be read before the first InitStoreUI; with the list still empty it
    /// would fall back to a single page.
    /// </summary>
    protected override void Start()
    {
        pagesAmountForEachProductType = Core!.Database.GetPagesAmountPerProducts();
        Core.OnProductSelected += OnNewSkinSelected;
    }

    protected override void OnDestroy()
    {
        // Unhooks the handler so that Core can't call into a destroyed screen. Core is null if
        // Awake never ran.
        if (Core != null) Core.OnProductSelected -= OnNewSkinSelected;
    }

    public override void Update()
    {
        // The key opens but doesn't close. Without the IsOpen test, a second press would make
        // CoverTheInterface clear its list while those canvases are off, and closing couldn't
        // bring them back.
        if (openedByKey && this.Session.Launch.DevelopmentAids && Input.GetKeyDown(KeyCode.F) && !IsOpen) OpenStoreButtonDev();
    }

    public void OpenStoreButtonDev() => OpenStore();

    /// <summary>
    /// Starts on the character skins at each opening. It calls InitStoreUI directly because
    /// OnTabPressed does nothing when the kind is already the current one. Taps and the tutorial
    /// switched off here are switched on again by CloseStoreButton, so the two methods must stay in
    /// step.
    /// </summary>
    public void Open()
    {
        if (coinsAmountText != null) coinsAmountText.text = CoinsShown;
        storeCanvas!.enabled = true;
        if (previewCamera != null) previewCamera.enabled = true;
        CoverTheInterface();
        Cameras.InputController.In(Loop)?.TakesTaps = false;
        GameController.In(Loop)?.Context.Tutorial.Enabled = false;
        InitStoreUI(StoreProductType.CharacterSkin);
    }

    /// <summary>
    /// The preview shows through the store's open half, so the interface under the store (the HUD,
    /// the city's labels) is switched off while it is open and back on when it closes.
    /// </summary>
    void CoverTheInterface()
    {
        coveredCanvases.Clear();
        foreach (var c in GameObject.FindObjectsOfType<Canvas>())
        {
            // Root canvases suffice, since nested ones go dark with their root. Canvases already
            // off are skipped and therefore never recorded for reopening.
            if (c == storeCanvas || !c.enabled || !c.isRootCanvas || c.sortingOrder >= SortingOrder) continue;
            c.enabled = false;
            coveredCanvases.Add(c);
        }
    }

    public void CloseStoreButton()
    {
        storeCanvas!.enabled = false;
        if (previewCamera != null) previewCamera.enabled = false;
        // A canvas may have been destroyed while the store covered it, hence the check before
        // touching it.
        foreach (var c in coveredCanvases) if (!c.IsDestroyed) c.enabled = true;
        coveredCanvases.Clear();
        ClearPreview();
        Cameras.InputController.In(Loop)?.TakesTaps = true;
        GameController.In(Loop)?.Context.Tutorial.Enabled = true;
    }

    /// <summary>
    /// Pressing the tab already shown keeps the page the player has swiped to, as a rebuild would
    /// jump back to the selected skin's page.
    /// </summary>
    public void OnTabPressed(StoreProductType type)
    {
        if (type != CurrentProductType) InitStoreUI(type);
    }

    /// <summary>
    /// Throws away the old pages and dots, then builds those of the given kind, opened at the page
    /// holding the selected skin.
    /// </summary>
    public void InitStoreUI(StoreProductType type)
    {
        var core = Core!;
        CurrentProductType = type;
        foreach (var page in pagesList) Destroy(page.gameObject);
        foreach (var dot in pageDotsImagesList) Destroy(dot.gameObject);
        pagesList.Clear();
        pageDotsImagesList.Clear();
        itemsByPage.Clear();
        isAnimationRunning = false;
        HighlightedIndex = -1;
        // A type number beyond the list, or a count of zero, gives 1.
        pagesAmount = Math.Max(1, pagesAmountForEachProductType.Count > (int)type ? pagesAmountForEachProductType[(int)type] : 1);
        if (randomUnlockPriceText != null) randomUnlockPriceText.text = core.Database.GetProductPrice(type).ToString(CultureInfo.InvariantCulture);
        if (coinsForAdsText != null) coinsForAdsText.text = "GET " + core.Database.coinsForAdsAmount.ToString(CultureInfo.InvariantCulture);

        productsByGroupDictionary = core.Database.GetProductsByPageDictionary(type);
        // Empty groups are dropped, so page numbers count only pages with something on them.
        var pages = productsByGroupDictionary.Where(kv => kv.Value.Count > 0).Select(kv => kv.Value).ToList();
        var selected = core.GetSelectedProduct(type);
        // FindIndex gives -1 when nothing is selected or the skin is on no page, and Max turns
        // that into the first page.
        currentPageIndex = Math.Max(0, pages.FindIndex(list => selected != null && list.Contains(selected)));
        pagesHolderLocalPosition = new Vector2(-PageWidth * currentPageIndex, 0);
        pagesHolder!.anchoredPosition = pagesHolderLocalPosition;
        // Both limits are needed: pagesAmount can exceed the number of non-empty pages, and
        // indexing past those would throw.
        for (int p = 0; p < pagesAmount && p < pages.Count; p++)
        {
            var page = UiKit.Rect("Page " + p, pagesHolder, UiKit.TopLeft, PagesSize, new Vector2(PageWidth * p, 0), UiKit.TopLeft);
            pagesList.Add(page);
            itemsByPage.Add(FillPage(page, pages[p]));
            if (pagesAmount > 1)
            {
                // Centres the row of dots 40 units apart: three pages give -40, 0 and 40, two give
                // -20 and 20.
                var dot = UiKit.Panel("Dot " + p, dotsHolder!, UiKit.Centre, new Vector2(22, 22), new Vector2((p - (pagesAmount - 1) / 2f) * 40f, 0), Color.white, 11f);
                pageDotsImagesList.Add(dot);
            }
        }
        ShowPreview(selected);
        // No forced redraw is needed, as fresh pages have no "Picture" yet and get drawn for that
        // reason.
        UpdateCurrentPage(false);
        foreach (var (tabType, face, label) in tabsList)
        {
            bool on = tabType == type;
            face.color = on ? UiPalette.Accent : UiPalette.PanelLight;
            label.color = on ? UiPalette.Ink : UiPalette.TextMuted;
        }
    }

    /// <summary>
    /// Makes the parts of each item that last as long as the page, and returns them in product
    /// order, which the index lists rely on. What depends on the unlock state is left to DrawPage.
    /// </summary>
    List<(StoreProduct, Image, Image)> FillPage(RectTransform page, List<StoreProduct> products)
    {
        var items = new List<(StoreProduct, Image, Image)>();
        for (int i = 0; i < products.Count; i++)
        {
            var product = products[i];
            // Left to right, then down, with y growing negative. Item 4 is in column 1 of row 1: x
            // = 30 + 330 = 360, y = -20 - 240 = -260.
            var at = new Vector2(30 + (i % Columns) * (ItemSize.X + 30), -20 - (i / Columns) * (ItemSize.Y + 20));
            var holder = UiKit.Rect(product.productName, page, UiKit.TopLeft, ItemSize, at, UiKit.TopLeft);
            // Made before the face and 16 units larger, so that only a rim of 8 units shows around
            // it.
            var highlight = UiKit.Panel("Highlight", holder, UiKit.Centre, ItemSize + new Vector2(16, 16), Vector2.Zero, UiPalette.Accent, UiPalette.Radius + 6f);
            highlight.raycastTarget = false;
            highlight.enabled = false;
            var face = UiKit.Panel("Face", holder, UiKit.Centre, ItemSize, Vector2.Zero, UiPalette.Panel, UiPalette.Radius);
            var frame = UiKit.Panel("Frame", holder, UiKit.Centre, ItemSize, Vector2.Zero, UiPalette.Money, UiPalette.Radius);
            frame.outlineWidth = 5f;
            // The frame lies over the face, which carries the button; as a raycast target it would
            // swallow the presses.
            frame.raycastTarget = false;
            var p = product;
            face.gameObject.AddComponent<Button>().onClick.AddListener(() => OnItemPressed(p));
            items.Add((product, frame, highlight));
        }
        return items;
    }

    /// <summary>Redraws every item of the page: its picture, its lock, whether it is the selected one.</summary>
    void DrawPage(int pageIndex)
    {
        if (pageIndex < 0 || pageIndex >= itemsByPage.Count) return;
        foreach (var (product, frame, _) in itemsByPage[pageIndex])
        {
            var holder = frame.transform.parent!;
            // Removes only what an earlier draw added, by name, and keeps the face, frame and
            // highlight. ToList takes a copy first so the children aren't changed while being
            // walked. A new child added below needs its name in this list, or it piles up with
            // each redraw.
            foreach (var old in holder.Children.Where(c => c.name is "Picture" or "Lock" or "Name").ToList()) Destroy(old.gameObject);
            bool unlocked = product.IsUnlocked();
            var tint = unlocked ? product.color : ArtShade(product.color);
            var picture = product.type == StoreProductType.CharacterSkin
                ? UiKit.Icon("Picture", holder, UiIcons.Managers, UiKit.Centre, 150f, new Vector2(0, 22))
                : UiKit.Panel("Picture", holder, UiKit.Centre, new Vector2(120, 120), new Vector2(0, 18), tint, 14f);
            picture.color = tint;
            picture.raycastTarget = false;
            UiKit.Label("Name", holder, UiKit.Bottom, new Vector2(ItemSize.X, 44), new Vector2(0, 10), product.behaviourType == BehaviourType.Dummy ? "SOON" : product.productName.ToUpperInvariant(), 26, unlocked ? UiPalette.Text : UiPalette.TextMuted, TextAnchor.MiddleCenter, UiKit.Bottom);
            if (!unlocked)
            {
                var lockBadge = UiKit.Panel("Lock", holder, UiKit.TopRight, new Vector2(56, 56), new Vector2(-12, -12), UiPalette.Ink, 28f, UiKit.TopRight);
                lockBadge.raycastTarget = false;
                UiKit.Label("Text", lockBadge.transform, "?", 34, UiPalette.TextMuted);
            }
            // Compared by id with the selection of the kind on show, so the frame moves whenever
            // the page is redrawn after a selection.
            frame.enabled = Core!.GetSelectedProductSkinID(CurrentProductType) == product.id;
        }
    }

    /// <summary>
    /// Keeps 30% of the colour and lifts it slightly, so a locked skin is dim but not black: white
    /// becomes 0.42, 0.42, 0.44 and black 0.12, 0.12, 0.14.
    /// </summary>
    static Color ArtShade(Color c) => new(c.r * 0.3f + 0.12f, c.g * 0.3f + 0.12f, c.b * 0.3f + 0.14f, 1f);

    void OnItemPressed(StoreProduct product)
    {
        if (isAnimationRunning || !product.IsUnlocked()) return;
        // Nothing is redrawn here; OnNewSkinSelected does that when Core reports the selection.
        Core!.Select(product);
    }

    /// <summary>
    /// Call after currentPageIndex or any unlock or selection changes. With redraw true all pages
    /// are drawn again; with false only those that have no picture yet.
    /// </summary>
    public void UpdateCurrentPage(bool redraw)
    {
        for (int i = 0; i < pageDotsImagesList.Count; i++) pageDotsImagesList[i].color = Color.white.WithAlpha(i == currentPageIndex ? 1f : 0.4f);
        skinsOnCurrentPageList = currentPageIndex < itemsByPage.Count ? itemsByPage[currentPageIndex].Select(x => x.product).ToList() : new();
        // Dummy products are left out although locked, so the roulette can't land on them. With
        // item 0 unlocked, 1 locked, 2 a locked dummy and 3 locked, the result is 1 and 3.
        closedSkinsOnCurrentPageIndexes = skinsOnCurrentPageList.Select((p, i) => (p, i)).Where(x => !x.p.IsUnlocked() && x.p.behaviourType != BehaviourType.Dummy).Select(x => x.i).ToList();
        randomUnlockButton?.gameObject.SetActive(closedSkinsOnCurrentPageIndexes.Count > 0);
        for (int p = 0; p < itemsByPage.Count; p++)
            if (redraw || !itemsByPage[p].Any(x => x.frame.transform.parent!.Children.Any(c => c.name == "Picture"))) DrawPage(p);
    }

    // ---- swiping --------------------------------------------------------------------------

    float CanvasUnitsPerPixel => storeCanvas == null || Screen.width <= 0 ? 1f : storeCanvas.rectTransform.rect.width / Screen.width;

    public void OnPagesDrag(Vector2 press, Vector2 now)
    {
        if (pagesHolder == null || isAnimationRunning) return;
        // Stops a slide still under way, which would otherwise pull the holder against the finger.
        Tween.Kill(pagesHolder);
        float travel = (press.X - now.X) * CanvasUnitsPerPixel;
        // The holder follows at 80% of the finger's travel: from a rest at -1020, a drag of 100
        // units to the left puts it at -1100. Starting from the rest position each time keeps the
        // drag events from adding up.
        pagesHolder.anchoredPosition = Vector2.Lerp(pagesHolderLocalPosition, pagesHolderLocalPosition - new Vector2(travel, 0), 0.8f);
    }

    public void OnPagesDragEnd(Vector2 press, Vector2 release)
    {
        if (pagesHolder == null) return;
        // Signed share of a page's width, positive for a swipe to the left, which leads to the
        // next page.
        float a = (press.X - release.X) * CanvasUnitsPerPixel / PageWidth;
        int s = a >= 0 ? 1 : -1;
        // A swipe shorter than the threshold (0.15 x 1020 = 153 units), or one past the first or
        // last page, slides back to rest.
        if (MathF.Abs(a) < swipeThereshold || (s < 0 && currentPageIndex == 0) || (s > 0 && currentPageIndex >= pagesList.Count - 1))
        {
            UiTween.MoveAnchored(pagesHolder, pagesHolderLocalPosition, SlideSeconds, Ease.QuadOut);
            return;
        }
        currentPageIndex += s;
        UpdateCurrentPage(false);
        var target = pagesHolderLocalPosition - new Vector2(s * PageWidth, 0);
        UiTween.MoveAnchored(pagesHolder, target, SlideSeconds, Ease.QuadOut).OnComplete(() => pagesHolderLocalPosition = target);
        // Set at once rather than only when the slide ends, because a new drag kills the slide and
        // must already measure from the new page.
        pagesHolderLocalPosition = target;
    }

    // ---- random unlock ----------------------------------------------------------------------

    public void UnlockRandomButton()
    {
        if (closedSkinsOnCurrentPageIndexes.Count == 0 || isAnimationRunning) return;
        StartCoroutine(Roulette());
    }

    IEnumerator Roulette()
    {
        isAnimationRunning = true;
        // A copy, so the candidates stay the same for the whole spin even if the page's list is
        // replaced.
        var locked = closedSkinsOnCurrentPageIndexes.ToList();
        int chosen = locked[RandomSource.Range(0, locked.Count)];
        // A single candidate skips the spin. The inner loop below looks for a skin other than the
        // last one and would never end with just one.
        if (locked.Count >= 2)
        {
            Highlight(-1);
            float delay = RouletteFirstDelay;
            // The tween raises delay from frame to frame while this coroutine waits, so each step
            // is slower than the one before; the loop ends once 0.5 is reached.
            Tween.Float(RouletteFirstDelay, RouletteLastDelay, RouletteSeconds, v => delay = v);
            while (delay < RouletteLastDelay)
            {
                int next = chosen;
                while (next == chosen) next = locked[RandomSource.Range(0, locked.Count)];
                chosen = next;
                Highlight(chosen);
                yield return new WaitForSeconds(delay);
            }
            yield return new WaitForSeconds(delay / 2f);
        }
        Highlight(chosen);
        // The skin last highlighted is the one bought. Only a successful purchase changes the
        // page, and the forced redraw removes its lock and takes it out of the candidates.
        if (Core!.TryToBuyProduct(skinsOnCurrentPageList[chosen])) UpdateCurrentPage(true);
        isAnimationRunning = false;
    }

    /// <summary>
    /// Lights one item of the current page and turns the others off; -1 turns all off.
    /// </summary>
    void Highlight(int index)
    {
        HighlightedIndex = index;
        if (currentPageIndex >= itemsByPage.Count) return;
        var items = itemsByPage[currentPageIndex];
        for (int i = 0; i < items.Count; i++) items[i].highlight.enabled = i == index;
    }

    /// <summary>
    /// A video for coins. The game has no advert service on the desktop, and the store pays no
    /// coins for one either way, so the button says so in the log.
    /// </summary>
    public void GetCoinsForAds() => Log.Info("[Store] no rewarded video service in this build; the store's coins are a fixed display");

    void OnNewSkinSelected(StoreProduct product)
    {
        // Redraws all pages, because the previously selected skin may have its frame on another
        // page than the new one.
        UpdateCurrentPage(true);
        if (product.type == CurrentProductType) ShowPreview(product);
    }

    // ---- the preview ------------------------------------------------------------------------

    void ClearPreview()
    {
        if (previewModel != null) Destroy(previewModel);
        previewModel = null;
    }

    /// <summary>
    /// With no product the old model and name are still cleared, leaving the preview empty.
    /// </summary>
    void ShowPreview(StoreProduct? product)
    {
        ClearPreview();
        if (previewName != null) previewName.text = product?.productName.ToUpperInvariant() ?? "";
        if (product == null) return;
        previewModel = Art.StorePreviewModels.Build(product, StoreLayer);
        previewModel.transform.position = PreviewSpot;
        previewModel.transform.eulerAngles = new Vector3(0f, 140f, 0f);
        // At 30 degrees per second a full turn takes 12 seconds.
        previewModel.AddComponent(new Scenes.Turntable { degreesPerSecond = 30f });
    }

    // ---- layout -----------------------------------------------------------------------------

    void Build()
    {
        storeCanvas = UiKit.Canvas("Store Canvas", SortingOrder, out _);
        storeCanvas.transform.SetParent(transform, false);
        var root = storeCanvas.transform;
        // The left half is the catalogue; the right half stays open so the preview camera's picture shows through.
        var shelf = UiKit.Panel("Shelf", root, new Vector2(0, 0.5f), new Vector2(1100, 1080), Vector2.Zero, UiPalette.Ink.WithAlpha(0.96f), 0f, new Vector2(0, 0.5f));
        // Stretches the shelf over the canvas's full height: with the anchors at bottom and top, a
        // height of 0 in sizeDelta means no difference from the parent.
        shelf.rectTransform.anchorMin = new Vector2(0, 0);
        shelf.rectTransform.anchorMax = new Vector2(0, 1);
        shelf.rectTransform.sizeDelta = new Vector2(1100, 0);
        UiKit.Label("Title", shelf.transform, UiKit.TopLeft, new Vector2(700, 90), new Vector2(60, -40), TitleText, 60, UiPalette.Accent, TextAnchor.MiddleLeft, UiKit.TopLeft);

        float tabX = 60;
        foreach (var (type, text) in new[] { (StoreProductType.CharacterSkin, CharactersTab), (StoreProductType.EnvironmentSkin, EnvironmentTab) })
        {
            var t = type;
            var tab = UiKit.Button(text, shelf.transform, UiKit.TopLeft, new Vector2(320, 76), new Vector2(tabX, -150), UiPalette.PanelLight, UiPalette.Ink, () => OnTabPressed(t), UiKit.TopLeft);
            var label = UiKit.Label("Label", UiKit.Face(tab).transform, text, 30, UiPalette.TextMuted);
            tabsList.Add((type, UiKit.Face(tab), label));
            tabX += 340;
        }

        var viewport = UiKit.Rect("Pages", shelf.transform, UiKit.TopLeft, PagesSize, new Vector2(40, -250), UiKit.TopLeft);
        // Pages lie side by side in the holder, so the mask is what hides the neighbours of the
        // current one.
        viewport.gameObject.AddComponent<RectMask>();
        // An invisible image over the whole viewport, so that drags starting in the gaps between
        // items are caught too.
        var catcher = viewport.gameObject.AddComponent<Image>();
        catcher.color = Color.clear;
        viewport.gameObject.AddComponent(new StorePageSwipe { store = this });
        pagesHolder = UiKit.Rect("Holder", viewport, UiKit.TopLeft, PagesSize, Vector2.Zero, UiKit.TopLeft);
        dotsHolder = UiKit.Rect("Dots", shelf.transform, UiKit.Bottom, new Vector2(400, 40), new Vector2(0, 60), UiKit.Bottom);

        var coins = UiKit.Panel("Coins", root, UiKit.TopRight, new Vector2(260, 84), new Vector2(-150, -40), UiPalette.Panel, 42f, UiKit.TopRight);
        UiKit.Icon("Coin", coins.transform, UiIcons.Gold, new Vector2(0, 0.5f), 68f, new Vector2(46, 0), UiKit.Centre);
        coinsAmountText = UiKit.Label("Amount", coins.transform, new Vector2(1, 0.5f), new Vector2(150, 70), new Vector2(-26, 0), CoinsShown, 44, UiPalette.Gold, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        UiKit.IconButton("Close", root, UiIcons.Close, UiKit.TopRight, 96f, new Vector2(-30, -34), UiPalette.Danger, UiPalette.DangerShade, CloseStoreButton, UiKit.TopRight);

        previewName = UiKit.Label("Preview Name", root, UiKit.Top, new Vector2(700, 80), new Vector2(500, -170), "", 56, UiPalette.Text, TextAnchor.MiddleCenter, UiKit.Top);

        randomUnlockButton = UiKit.Button("Random Unlock", root, UiKit.BottomRight, new Vector2(420, 110), new Vector2(-330, 60), UiPalette.Go, UiPalette.GoShade, UnlockRandomButton, UiKit.BottomRight);
        var face = UiKit.Face(randomUnlockButton).transform;
        UiKit.Label("Label", face, new Vector2(0.5f, 1), new Vector2(400, 50), new Vector2(0, -8), RandomUnlockText, 32, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        UiKit.Icon("Coin", face, UiIcons.Gold, new Vector2(0.5f, 0), 40f, new Vector2(-50, 30), UiKit.Centre);
        // Left blank here; InitStoreUI writes the price, which depends on the kind shown.
        randomUnlockPriceText = UiKit.Label("Price", face, new Vector2(0.5f, 0), new Vector2(160, 44), new Vector2(-24, 8), "", 32, UiPalette.Gold, TextAnchor.MiddleLeft, new Vector2(0, 0));

        coinsForAdsButton = UiKit.Button("Coins For Ads", root, UiKit.BottomRight, new Vector2(260, 110), new Vector2(-40, 60), UiPalette.Blue, UiPalette.BlueShade, GetCoinsForAds, UiKit.BottomRight);
        coinsForAdsText = UiKit.Label("Label", UiKit.Face(coinsForAdsButton).transform, "", 34, UiPalette.Text);
    }
}
