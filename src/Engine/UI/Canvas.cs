using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// A screen-space overlay root of UI: everything under it is laid out in canvas units, scaled
/// to the screen by the <see cref="CanvasScaler"/> on the same object (1 without one), and drawn
/// over the 3D scene. Canvases with a higher <see cref="sortingOrder"/> are drawn on top and
/// receive pointer presses first; equal orders keep the order in which they were enabled.
/// A canvas nested under another one draws in place within its parent; switching it off hides
/// its part of the tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal int registrationIndex;
    CanvasScaler? scaler;
    bool scalerLooked;

    int sortingOrderValue;

    public int sortingOrder
    {
        get => sortingOrderValue;
        set { if (sortingOrderValue == value) return; sortingOrderValue = value; InterfaceChanged(); }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas on '{name}' needs a RectTransform; create the object with GameObject.WithTransform<RectTransform>");

    /// <summary>True when no canvas encloses this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var found = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            var s = Scaler();
            return s == null ? 1f : s.ComputeScaleFactor();
        }
    }

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        UiRenderSystem.Ensure().Register(this);
        EventSystem.Ensure();
    }

    protected override void OnDisable()
    {
        if (GameLoop.HasCurrent) GameLoop.Current.GetSystem<UiRenderSystem>()?.Unregister(this);
    }

    internal void ForgetScaler() { scaler = null; scalerLooked = false; }

    CanvasScaler? Scaler()
    {
        if (!scalerLooked || (scaler != null && scaler.IsDestroyed))
        {
            scaler = gameObject.GetComponent<CanvasScaler>();
            scalerLooked = true;
        }
        return scaler != null && scaler.enabled ? scaler : null;
    }

    /// <summary>The root canvas's size in canvas units: the screen divided by the scale factor.</summary>
    internal Vector2 CanvasSize()
    {
        float s = scaleFactor;
        return new Vector2(Screen.width / s, Screen.height / s);
    }

    /// <summary>Makes the root rect cover the screen at the current scale.</summary>
    internal float DriveRoot()
    {
        float s = scaleFactor;
        // The canvas's own loop's screen: the same as the running one's, read without looking that up.
        int width = Loop.ScreenWidth, height = Loop.ScreenHeight;
        rectTransform.DriveAsRoot(new Vector2(width / s, height / s), new Vector3(width / 2f, height / 2f, 0f), s);
        return s;
    }
}
