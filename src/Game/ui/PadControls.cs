using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// Playing with a game controller. The pad has a focus: a control of the interface, or in a
/// city with nothing open over it, a sales point or the entrance. The stick and the D-pad move
/// it to the nearest target in the direction pressed; A acts on it as a click (or, on a sales
/// point, as Space does: sells, repairs, or offers the point for sale); B is the back key (the
/// engine reads it as Escape); X opens the chosen point's upgrade sheet and buys in it; Y goes to
/// the map; the shoulders switch area (in the upgrade sheet they step to the previous or next
/// point); the triggers step the sheet's amount through x1, x10, x50 and max; Start opens the
/// settings and Select the list of controls. A focused slider takes left and right as its value.
/// Nothing acts while a text field has the keyboard.
/// </summary>
public sealed class PadControls : SceneSingleton<PadControls>
{
    /// <summary>How long a direction is held before it repeats, and then how often (real seconds).</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.15f;
    /// <summary>How far a focused slider moves per step, as a share of its range.</summary>
    public const float SliderStep = 0.1f;

    static readonly LevelUpType[] Amounts = [LevelUpType.X1, LevelUpType.X10, LevelUpType.X50, LevelUpType.MAX];

    readonly List<RectTransform> reachable = new();
    readonly List<Target> candidates = new();
    Target focus;
    Vector2 lastFocusCentre = new(float.NaN, float.NaN);
    Vector2 heldDirection;
    float nextRepeat;

    /// <summary>
    /// What the pad's focus rests on: a control, a sales point, or a spot of the city a tap acts
    /// on (the entrance carpet, the promotion board, the manager desk).
    /// </summary>
    public readonly record struct Target(RectTransform? Control, SalesPointController? Point, BoxCollider? Spot)
    {
        public bool IsNone => Control == null && Point == null && Spot == null;
    }

    static readonly string[] SpotTags = [CityShape.EntranceTag, CityShape.PromotionTag, CityShape.ManagerTag];
    BoxCollider[]? spots;

    /// <summary>The city's tappable spots, found once under the city's root.</summary>
    BoxCollider[] Spots()
    {
        if (spots != null) return spots;
        var root = LevelController.In(Loop)?.entranceCarpet?.parent;
        if (root == null) return [];
        return spots = root.GetComponentsInChildren<BoxCollider>().Where(b => SpotTags.Contains(b.tag)).ToArray();
    }

    bool InShowroom => this.Session.CityLevel.Current?.IsShopOpen ?? true;

    /// <summary>The entrance and the promotion board stand in the showroom, the desk between both areas.</summary>
    bool SpotInArea(BoxCollider spot) => spot.tag == CityShape.ManagerTag || InShowroom;

    /// <summary>The focus now (none until the pad is used, and whenever nothing can take it).</summary>
    public Target Focus => focus;

    /// <summary>The focus's box on the screen in pixels (y down); empty without a focus.</summary>
    public Rect FocusRect => RectOf(focus);

    /// <summary>The ring's sorting order: above every dialog, the tutorial and the banners.</summary>
    public const int RingOrder = 2000;
    const float RingGap = 6f, RingWidth = 5f, BadgeSize = 34f;

    RectTransform? ring, prompts;

    /// <summary>True while the ring around the focus is on screen.</summary>
    public bool RingShown => ring != null && ring.gameObject.activeSelf;

    /// <summary>True while the pad's button prompts are on screen: the pad is the device in use and no dialog is open.</summary>
    public bool PromptsShown => prompts != null && prompts.gameObject.activeSelf;

    const float PromptWidth = 250f, PromptGlyph = 40f;

    // What the pad's main buttons do, along the bottom of the screen while the pad is in use: in a
    // city all five, on the map choosing and going back.
    void BuildPrompts()
    {
        var canvas = UiKit.Canvas("Pad Prompts", RingOrder - 1, out _);
        canvas.transform.SetParent(transform, false);
        bool city = GameController.In(Loop) != null || LevelController.In(Loop) != null;
        var items = city
            ? new (PadGlyphs.Glyph glyph, string key)[] { (PadGlyphs.Glyph.A, "pad_choose"), (PadGlyphs.Glyph.B, "pad_back"), (PadGlyphs.Glyph.X, "pad_upgrade"), (PadGlyphs.Glyph.Start, "pad_settings"), (PadGlyphs.Glyph.Select, "pad_controls") }
            : [(PadGlyphs.Glyph.A, "pad_choose"), (PadGlyphs.Glyph.B, "pad_back")];
        // Bottom left, above the news ticker: the achievement notices come in at the bottom right.
        prompts = UiKit.Panel("Prompts", canvas.transform, UiKit.BottomLeft, new Vector2(items.Length * PromptWidth + 20f, 64f), new Vector2(24, 110), UiPalette.Ink.WithAlpha(0.92f), 32f, UiKit.BottomLeft).rectTransform;
        prompts.gameObject.GetComponent<Image>()!.raycastTarget = false;
        for (int i = 0; i < items.Length; i++)
        {
            var item = UiKit.Rect(items[i].key, prompts, new Vector2(0, 0.5f), new Vector2(PromptWidth, 64f), new Vector2(10 + i * PromptWidth, 0), new Vector2(0, 0.5f));
            PadGlyphs.Build(items[i].glyph, item, PromptGlyph, new Vector2(-PromptWidth / 2f + 8f + PadGlyphs.WidthOf(items[i].glyph, PromptGlyph) / 2f, 0));
            float textAt = 8f + PadGlyphs.WidthOf(items[i].glyph, PromptGlyph) + 12f;
            var label = UiKit.Label("Label", item, new Vector2(0, 0.5f), new Vector2(PromptWidth - textAt - 8f, 50f), new Vector2(textAt, 0), "", 26, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            MultilanguageSmartText.Attach(label, items[i].key);
            MultilanguageSmartText.FitIntoBox(label, 26);
        }
        prompts.gameObject.SetActive(false);
    }

    protected override void Awake()
    {
        // A canvas without a scaler is laid out in screen pixels, as the focus's box is.
        var go = GameObject.WithTransform<RectTransform>("Pad Focus Canvas");
        go.transform.SetParent(transform, false);
        go.AddComponent<Canvas>().sortingOrder = RingOrder;
        ring = UiKit.Rect("Focus Ring", go.transform, UiKit.TopLeft, new Vector2(10, 10), Vector2.Zero, UiKit.TopLeft);
        // Dark outside, bright inside: the ring reads on light sheets and dark panels alike.
        var shade = UiKit.Fill("Shade", ring).gameObject.AddComponent<Image>();
        shade.color = UiPalette.Ink;
        shade.cornerRadius = UiPalette.SmallRadius + RingGap;
        shade.outlineWidth = RingWidth + 4f;
        shade.raycastTarget = false;
        var bright = UiKit.Fill("Bright", ring, 2f).gameObject.AddComponent<Image>();
        bright.color = UiPalette.Accent;
        bright.cornerRadius = UiPalette.SmallRadius + RingGap - 2f;
        bright.outlineWidth = RingWidth;
        bright.raycastTarget = false;
        var badge = PadGlyphs.Build(PadGlyphs.Glyph.A, ring, BadgeSize, Vector2.Zero);
        badge.anchorMin = badge.anchorMax = UiKit.TopRight;
        badge.anchoredPosition = new Vector2(-4f, -4f);
        ring.gameObject.SetActive(false);
    }

    protected override void Start() => BuildPrompts();

    public override void LateUpdate()
    {
        bool padShown = Input.PadConnected && Input.PadInUse;
        // Over a dialog the bar would cover its buttons: there the ring's badge and B say enough.
        bool promptsShown = padShown && ModalFloor() == int.MinValue && PanelUI.TopmostIn(Loop) == null
            && Planet.PlanetUIController.In(Loop) is not { IsDialogOpen: true } && SignInPanelBehavior.In(Loop) is not { IsOpen: true };
        if (prompts != null && prompts.gameObject.activeSelf != promptsShown) prompts.gameObject.SetActive(promptsShown);
        if (ring == null) return;
        bool show = Input.PadConnected && Input.PadInUse && !DesktopKeys.TextFieldHasFocus && IsValid(focus);
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show) return;
        var box = RectOf(focus);
        ring.anchoredPosition = new Vector2(box.x - RingGap, -(box.y - RingGap));
        ring.sizeDelta = new Vector2(box.width + 2f * RingGap, box.height + 2f * RingGap);
    }

    public override void Update()
    {
        if (DesktopKeys.TextFieldHasFocus) return;
        if (KeyboardHelpUIController.In(Loop) is { IsCapturing: true }) return;
        if (!Input.PadConnected) { focus = default; return; }
        if (!Input.PadInUse) return;

        KeepFocusValid();
        var tutorial = GameController.In(Loop)?.Context.Tutorial;
        if (Input.GetPadButtonDown(PadButton.A) && tutorial is { AwaitsTap: true } && tutorial.Overlay is not { TakesTaps: false })
        {
            tutorial.TutorialButtonClick();
            Did("A: took the tutorial step");
            return;
        }

        var direction = DirectionPressed();
        var slider = focus.Control?.gameObject.GetComponent<Slider>();
        if (slider != null && direction.Y == 0f && direction.X != 0f)
        {
            slider.value += direction.X * SliderStep * (slider.maxValue - slider.minValue);
            direction = Vector2.Zero;
        }
        if (direction != Vector2.Zero) Move(direction);

        if (Input.GetPadButtonDown(PadButton.A)) Act();
        if (Input.GetPadButtonDown(PadButton.Start)) OpenSettings();
        if (Input.GetPadButtonDown(PadButton.Select)) ToggleHelp();

        bool dialogOpen = PanelUI.TopmostIn(Loop) != null || StoreUIController.In(Loop) is { IsOpen: true } || ManagerUIController.In(Loop) is { IsOpen: true };
        if (dialogOpen || tutorial is { IsShowing: true }) return;
        var sheet = UpdateUIController.In(Loop);
        if (sheet is { PanelActive: true }) SheetButtons(sheet);
        else CityButtons();
    }

    // One line per act, as the keyboard's, so a log can follow a game played with the pad.
    static void Did(string what) => Log.Info("[Pad] " + what);

    /// <summary>The direction pressed this frame (one of the four, y down), with held directions repeating.</summary>
    Vector2 DirectionPressed()
    {
        var held = Vector2.Zero;
        if (Input.GetPadButton(PadButton.DpadLeft)) held = new Vector2(-1, 0);
        else if (Input.GetPadButton(PadButton.DpadRight)) held = new Vector2(1, 0);
        else if (Input.GetPadButton(PadButton.DpadUp)) held = new Vector2(0, -1);
        else if (Input.GetPadButton(PadButton.DpadDown)) held = new Vector2(0, 1);
        else
        {
            var stick = Input.padStick;
            if (stick.Length() >= InputState.StickDeadZone)
                held = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        }
        float now = Time.unscaledTime;
        if (held == Vector2.Zero) { heldDirection = held; return held; }
        if (held != heldDirection)
        {
            heldDirection = held;
            nextRepeat = now + RepeatDelay;
            return held;
        }
        if (now < nextRepeat) return Vector2.Zero;
        nextRepeat = now + RepeatEvery;
        return held;
    }

    /// <summary>Everything the focus may rest on now: the reachable controls, and the city's points when nothing covers the city.</summary>
    void Collect()
    {
        candidates.Clear();
        reachable.Clear();
        EventSystem.current?.CollectReachable(reachable);
        int floor = ModalFloor();
        foreach (var control in reachable)
            if (floor == int.MinValue || (control.GetComponentInParent<Canvas>()?.rootCanvas.sortingOrder ?? 0) >= floor)
                candidates.Add(new Target(control, null, null));
        if (!CityIsFree()) return;
        var level = LevelController.In(Loop);
        if (level == null) return;
        bool showroom = this.Session.CityLevel.Current?.IsShopOpen ?? true;
        SalesPointController[] points = showroom ? level.pedestals : level.repairPoints;
        foreach (var p in points)
            if (p != null && !p.IsDestroyed && (p.IsEnabled || p.CanBuy)) candidates.Add(new Target(null, p, null));
        foreach (var spot in Spots())
            if (spot.isActiveAndEnabled && SpotInArea(spot) && OnScreen(CentreOf(spot))) candidates.Add(new Target(null, null, spot));
    }

    /// <summary>
    /// The lowest canvas order the focus may use while something modal is open: the dialog on
    /// top, the manager's card, the skin store or the upgrade sheet. The currencies stay on
    /// screen above the dimmer, but they belong to the city, not to the dialog. A sponsor break
    /// or a test purchase covers everything and needs no floor.
    /// </summary>
    int ModalFloor()
    {
        if (this.Session.Advertising.IsShowingBreak || this.Session.Purchases.TestStoreShowing) return int.MinValue;
        if (StoreUIController.In(Loop) is { IsOpen: true }) return StoreUIController.SortingOrder;
        if (ManagerUIController.In(Loop) is { IsOpen: true }) return ManagerUIController.SortingOrder;
        if (PanelUI.TopmostIn(Loop) is { MainCanvas: { } canvas }) return canvas.sortingOrder;
        if (UpdateUIController.In(Loop) is { PanelActive: true }) return UpdateUIController.SortingOrder;
        return int.MinValue;
    }

    /// <summary>The city itself takes the pad: no dialog, sheet, close-up, break or test purchase over it.</summary>
    bool CityIsFree()
        => InputController.In(Loop) is { TakesTaps: true }
        && PanelUI.TopmostIn(Loop) == null && UpdateUIController.In(Loop) is not { PanelActive: true }
        && StoreUIController.In(Loop) is not { IsOpen: true } && ManagerUIController.In(Loop) is not { IsOpen: true }
        && !this.Session.Advertising.IsShowingBreak && !this.Session.Purchases.TestStoreShowing
        && CameraController.In(Loop) is not { focused: true };

    bool IsValid(Target t)
    {
        if (t.IsNone) return false;
        if (t.Control != null)
        {
            int floor = ModalFloor();
            if (floor != int.MinValue && (t.Control.GetComponentInParent<Canvas>()?.rootCanvas.sortingOrder ?? 0) < floor) return false;
            return EventSystem.current?.IsReachable(t.Control) ?? false;
        }
        if (!CityIsFree()) return false;
        if (t.Spot != null) return t.Spot.isActiveAndEnabled && SpotInArea(t.Spot);
        var p = t.Point!;
        if (p.IsDestroyed || !(p.IsEnabled || p.CanBuy)) return false;
        bool showroom = this.Session.CityLevel.Current?.IsShopOpen ?? true;
        return showroom != (this.Session.CityLevel.Current?.IsRepairPoint(p) ?? false);
    }

    /// <summary>A focus that went away (its dialog closed, the area changed) moves to the nearest target, or to the chosen point.</summary>
    void KeepFocusValid()
    {
        if (IsValid(focus)) { lastFocusCentre = RectOf(focus).center; return; }
        Collect();
        focus = default;
        if (candidates.Count == 0) return;
        if (CityIsFree() && DesktopKeys.In(Loop)?.ChosenPoint is { } chosen && candidates.Any(c => c.Point == chosen))
        {
            SetFocus(new Target(null, chosen, null));
            return;
        }
        var from = float.IsNaN(lastFocusCentre.X) ? new Vector2(Screen.width / 2f, Screen.height / 2f) : lastFocusCentre;
        SetFocus(candidates.MinBy(c => Vector2.DistanceSquared(RectOf(c).center, from)));
    }

    /// <summary>Every target the focus could move to now.</summary>
    public IReadOnlyList<Target> Targets()
    {
        Collect();
        return candidates.ToArray();
    }

    /// <summary>Moves the focus to the nearest target whose centre lies in <paramref name="direction"/> (y down); it stays when there is none.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (focus.IsNone) { KeepFocusValid(); return; }
        var best = Nearest(direction);
        // At the edge of a list, the list scrolls a notch and the rows it brings in are looked at.
        if (best.IsNone && direction.Y != 0f && focus.Control != null && EventSystem.current?.Scroll(focus.Control.gameObject, -direction.Y) == true)
        {
            Collect();
            best = Nearest(direction);
        }
        if (!best.IsNone) SetFocus(best);
    }

    Target Nearest(Vector2 direction)
    {
        var from = RectOf(focus).center;
        var across = new Vector2(-direction.Y, direction.X);
        Target best = default;
        float bestScore = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            if (c == focus) continue;
            var d = RectOf(c).center - from;
            float along = Vector2.Dot(d, direction), side = MathF.Abs(Vector2.Dot(d, across));
            // Within a wide cone ahead; sideways distance weighs triple so a row or column is followed before a jump.
            if (along <= 1f || side > along * 2f) continue;
            float score = along + 3f * side;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    void SetFocus(Target t)
    {
        focus = t;
        lastFocusCentre = RectOf(t).center;
        if (t.Point == null) return;
        DesktopKeys.In(Loop)?.Choose(t.Point);
        BringIntoView(t.Point);
    }

    /// <summary>Pans the city so that a point the focus reached off the screen comes into view.</summary>
    void BringIntoView(SalesPointController point)
    {
        var cam = CameraController.In(Loop);
        var camera = CameraController.MainCamera;
        if (cam == null || camera == null) return;
        var p = camera.WorldToScreenPoint(point.transform.position);
        float margin = Screen.width * 0.15f;
        if (p.X >= margin && p.X <= Screen.width - margin) return;
        cam.Drag(new Vector2(-(p.X - Screen.width / 2f), 0f));
    }

    void Act()
    {
        if (focus.IsNone) return;
        if (focus.Control != null)
        {
            var name = focus.Control.name;
            if (EventSystem.current?.Click(focus.Control.gameObject) == true) Did("A: clicked " + name);
            return;
        }
        if (focus.Spot != null)
        {
            // A tap where the spot shows on the screen: the city's touch input decides what it does.
            var at = ScreenOf(CentreOf(focus.Spot));
            InputController.In(Loop)?.Tap(at);
            Did("A: tapped " + focus.Spot.name);
            return;
        }
        var point = focus.Point!;
        if (point.IsEnabled)
        {
            DesktopKeys.SellAt(this.Session.CityLevel.Current, point);
            Did("A: sold at " + point.name);
        }
        else
        {
            InputController.In(Loop)?.OpenPoint(point);
            Did("A: offered " + point.name);
        }
    }

    void OpenSettings()
    {
        if (SettingsUIController.In(Loop) == null || PanelUI.TopmostIn(Loop) != null) return;
        if (GameController.In(Loop)?.Context.Tutorial is { IsShowing: true }) return;
        SettingsUIController.ShowPanel();
        Did("Start: settings");
    }

    void ToggleHelp()
    {
        var help = KeyboardHelpUIController.In(Loop);
        if (help == null) return;
        if (help.IsOpen && !help.IsClosing) help.Hide();
        else if (PanelUI.TopmostIn(Loop) == null) help.Show();
        Did("Select: help");
    }

    void CityButtons()
    {
        if ((Input.GetPadButtonDown(PadButton.LeftShoulder) || Input.GetPadButtonDown(PadButton.RightShoulder)) && GameUIController.In(Loop) is { } hud)
        {
            hud.SwapShops();
            focus = default;
            Did("shoulder: " + (this.Session.CityLevel.Current?.IsShopOpen ?? true ? "showroom" : "service"));
        }
        if (Input.GetPadButtonDown(PadButton.Y) && GameUIController.In(Loop) is { } map) { Did("Y: to the map"); map.ReturnToMap(); return; }
        if (Input.GetPadButtonDown(PadButton.X) && (focus.Point ?? DesktopKeys.In(Loop)?.ChosenPoint) is { IsEnabled: true } point)
        {
            InputController.In(Loop)?.OpenPoint(point);
            Did("X: opened " + point.name);
        }
    }

    void SheetButtons(UpdateUIController sheet)
    {
        if (Input.GetPadButtonDown(PadButton.LeftShoulder)) sheet.Previous();
        if (Input.GetPadButtonDown(PadButton.RightShoulder)) sheet.Next();
        int step = (Input.GetPadButtonDown(PadButton.RightTrigger) ? 1 : 0) - (Input.GetPadButtonDown(PadButton.LeftTrigger) ? 1 : 0);
        if (step != 0)
        {
            int at = Math.Clamp(Array.IndexOf(Amounts, sheet.levelUpType) + step, 0, Amounts.Length - 1);
            ChooseAmount(sheet, Amounts[at]);
        }
        if (Input.GetPadButtonDown(PadButton.X) && sheet.CanBuy && sheet.SelectedSalesPoint is { } bought)
        {
            sheet.LevelUpPedestal();
            Did($"X: {bought.name} is at level {bought.Level}");
        }
    }

    static void ChooseAmount(UpdateUIController sheet, LevelUpType amount)
    {
        switch (amount)
        {
            case LevelUpType.X1: sheet.Update1(); break;
            case LevelUpType.X10: sheet.Update10(); break;
            case LevelUpType.X50: sheet.Update50(); break;
            default: sheet.UpdateMax(); break;
        }
    }

    /// <summary>A target's box on the screen: a control's rect, or a box standing on a point or the entrance.</summary>
    static Rect RectOf(Target t)
    {
        if (t.Control != null) return t.Control.IsDestroyed ? default : t.Control.GetScreenRect();
        var camera = CameraController.MainCamera;
        if (camera == null) return default;
        if (t.Spot is { IsDestroyed: false } spot)
        {
            var c = ScreenOf(CentreOf(spot));
            float side = MathF.Max(60f, Screen.height * 0.09f);
            return new Rect(c.X - side / 2f, c.Y - side / 2f, side, side);
        }
        if (t.Point is not { IsDestroyed: false } p) return default;
        var foot = p.transform.position;
        var bottom = camera.WorldToScreenPoint(foot);
        var top = camera.WorldToScreenPoint(foot + new Vector3(0f, 4f, 0f));
        float h = MathF.Max(40f, MathF.Abs(bottom.Y - top.Y));
        float w = h * 1.1f;
        return new Rect(bottom.X - w / 2f, MathF.Min(bottom.Y, top.Y), w, h);
    }

    static Vector3 CentreOf(BoxCollider spot) => spot.transform.TransformPoint(spot.center);

    static Vector2 ScreenOf(Vector3 world)
    {
        var camera = CameraController.MainCamera;
        if (camera == null) return default;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static bool OnScreen(Vector3 world)
    {
        var camera = CameraController.MainCamera;
        if (camera == null) return false;
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0 && p.X >= 0 && p.X < Screen.width && p.Y >= 0 && p.Y < Screen.height;
    }
}
