namespace Glintwhistle.Engine;

/// <summary>
/// The base of every control: whether it can be used (its own <see cref="interactable"/> and
/// every enclosing <see cref="CanvasGroup"/>), and the colour tint of its target graphic for the
/// normal, hovered, pressed and disabled states. The tint multiplies the graphic's colour, so the
/// colour itself stays what the game set.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    Color shownTint = Color.white;
    Color lastWanted = Color.white;
    Color fadeFrom = Color.white;
    float fadeElapsed = float.MaxValue;
    Graphic? lastTarget;
    bool pointerInside, pointerDown;
    bool interactableValue = true;
    Transition transitionValue = Transition.ColorTint;
    ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    Graphic? targetGraphicValue;
    // The tint is settled when nothing it depends on changed since it was last worked out: the
    // control's own state (dirty), its object's components and the canvas groups above it.
    bool dirty = true;
    int settledGates = -1, settledComponents = -1;

    public bool interactable { get => interactableValue; set { if (interactableValue != value) { interactableValue = value; dirty = true; } } }
    public Transition transition { get => transitionValue; set { transitionValue = value; dirty = true; } }
    public ColorBlock colors { get => colorsValue; set { colorsValue = value; dirty = true; } }
    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic { get => targetGraphicValue; set { targetGraphicValue = value; dirty = true; } }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a RectTransform; create the object with GameObject.WithTransform<RectTransform>");

    protected override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    /// <summary>Usable: on itself, enabled and not shut off by a canvas group.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; dirty = true; }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; dirty = true; }
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) { pointerDown = true; dirty = true; } }
    public virtual void OnPointerUp(PointerEventData eventData) { pointerDown = false; dirty = true; }
    public virtual void OnSelect(BaseEventData eventData) { }
    public virtual void OnDeselect(BaseEventData eventData) { }

    protected override void OnDisable()
    {
        pointerDown = pointerInside = false;
        if (targetGraphic != null) targetGraphic.tint = Color.white;
        shownTint = lastWanted = Color.white;
        fadeElapsed = float.MaxValue;
        dirty = true;
    }

    /// <summary>Moves the target graphic's tint towards the colour of the current state.</summary>
    public override void LateUpdate()
    {
        // Most controls sit still most frames: nothing to do until something they show changed.
        int gates = CanvasGroup.GateVersion(Loop), components = gameObject.componentsVersion;
        if (!dirty && gates == settledGates && components == settledComponents) return;
        settledGates = gates;
        settledComponents = components;
        dirty = false;

        // A graphic added after the control still becomes its target.
        var target = targetGraphicValue ??= gameObject.GetComponent<Graphic>();
        if (target != lastTarget)
        {
            if (lastTarget != null) lastTarget.tint = Color.white;
            lastTarget = target;
        }
        if (target == null) return;
        if (transition != Transition.ColorTint) { target.tint = Color.white; return; }

        var block = colors;
        var wanted = StateColor(block) * block.colorMultiplier;
        if (wanted != lastWanted)
        {
            fadeFrom = shownTint;
            fadeElapsed = 0f;
            lastWanted = wanted;
        }
        if (block.fadeDuration <= 0f || fadeElapsed >= block.fadeDuration) shownTint = wanted;
        else
        {
            fadeElapsed += Time.unscaledDeltaTime;
            shownTint = Color.Lerp(fadeFrom, wanted, fadeElapsed / block.fadeDuration);
            dirty = true;   // still fading: come back next frame
        }
        target.tint = shownTint;
    }

    Color StateColor(in ColorBlock block) => currentSelectionState switch
    {
        SelectionState.Disabled => block.disabledColor,
        SelectionState.Pressed => block.pressedColor,
        SelectionState.Highlighted => block.highlightedColor,
        _ => block.normalColor,
    };
}
