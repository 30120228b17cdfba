using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The dialogs' own vertical list: rows stacked from the top, dragged with the finger or moved
/// by the mouse wheel, a rubber band past either end, a coasting slide after a flick and a
/// spring back into range. Rows that
/// have scrolled out of view switch their children off so a long list costs only what shows.
/// <para>
/// The slider is positive upwards: 0 shows the first row at the top, <see cref="MaxSliderYPosition"/>
/// the last row at the bottom. All distances are canvas units in the list's own space.
/// </para>
/// </summary>
public class VerticalScrollView : GameBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How far one notch of the mouse wheel moves the list (canvas units): about a third of a shop row.</summary>
    public const float WheelStep = 120f;
    /// <summary>How far past an end a drag can pull the content, however far the finger goes.</summary>
    public const float Overshoot = 200f;
    /// <summary>A release faster than this (units per drag event) keeps the content sliding.</summary>
    public const float FlickDelta = 10f;
    /// <summary>The slide stops once the per-frame step is this small.</summary>
    public const float RestDelta = 2f;
    public const float SlideDecay = 10f;
    public const float SpringRate = 5f;

    enum Motion { Still, Sliding, Springing }

    public float spacing;
    public Color backgroundColor = new(0f, 0f, 0f, 0f);
    public List<ScrollViewRow> rows = new();
    /// <summary>Whether the list clips its rows to its own rect.</summary>
    public bool maskable = true;
    public float height = -1f;
    public float sliderYPosition;
    public float actualSliderPosition;
    public bool isDragging;
    public float lastDragDelta;
    public float viewportMinY;
    public float viewportMaxY;
    /// <summary>Whether the finger moves the list; off while the game scrolls it.</summary>
    public bool vertical = true;

    Motion motion;
    Image? image;
    RectMask? clip;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"VerticalScrollView on '{name}' needs a RectTransform; create the object with GameObject.WithTransform<RectTransform>");

    /// <summary>The list's background, which is also what catches the drags between rows.</summary>
    public Image Image => image ??= gameObject.GetComponent<Image>() ?? gameObject.AddComponent<Image>();

    public int RowsCount => rows.Count;

    /// <summary>The rows' heights and the gaps between them; worked out once per set of rows.</summary>
    public float Height
    {
        get
        {
            if (height >= 0f) return height;
            float sum = spacing * Math.Max(0, rows.Count - 1);
            foreach (var row in rows) sum += row.Height;
            height = sum;
            return height;
        }
    }

    /// <summary>How far the content can scroll up; 0 for a list that fits in its rect.</summary>
    public float MaxSliderYPosition => MathF.Max(0f, Height - rectTransform.rect.height);

    /// <summary>True while the content coasts after a flick or springs back into range.</summary>
    public bool IsMoving => motion != Motion.Still;

    protected override void Awake()
    {
        _ = rectTransform;
        _ = Image;
        clip = gameObject.GetComponent<RectMask>() ?? gameObject.AddComponent<RectMask>();
    }

    public ScrollViewRow GetRow(int index)
    {
        if (index < 0 || index >= rows.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"list '{name}' has {rows.Count} rows");
        return rows[index];
    }

    /// <summary>
    /// Appends <paramref name="additionalRows"/> (after emptying the list when
    /// <paramref name="replace"/> is set), lays every row out from the top and scrolls back to it.
    /// </summary>
    public void Init(IEnumerable<ScrollViewRow> additionalRows, bool replace)
    {
        ArgumentNullException.ThrowIfNull(additionalRows);
        var adding = additionalRows.ToList();
        // Check everything before touching the list, so a bad call leaves the old rows in place.
        for (int i = 0; i < adding.Count; i++)
        {
            if (adding[i] == null || adding[i].IsDestroyed)
                throw new ArgumentException($"list '{name}': row {i} of the rows to add is missing or destroyed", nameof(additionalRows));
        }

        if (replace)
        {
            // Rows that leave the list would otherwise stay drawn under it, over the new ones.
            foreach (var old in rows)
                if (!adding.Contains(old)) Destroy(old.gameObject);
            rows.Clear();
        }
        foreach (var row in adding)
            if (!rows.Contains(row)) rows.Add(row);
        height = -1f;

        var rect = rectTransform.rect;
        var pivot = rectTransform.pivot;
        // The viewport is the list's own rect, in the same space as the children's positions.
        viewportMaxY = (1f - pivot.Y) * rect.height;
        viewportMinY = viewportMaxY - rect.height;
        Image.color = backgroundColor;
        if (clip != null) clip.enabled = maskable;

        sliderYPosition = 0f;
        actualSliderPosition = 0f;
        lastDragDelta = 0f;
        motion = Motion.Still;

        float x = -pivot.X * rect.width;
        float y = (1f - pivot.Y) * rect.height;
        foreach (var row in rows)
        {
            row.AttachTo(transform);
            row.Layout(x, y);
            y -= row.Height + spacing;
        }
        ShowAt(0f);
    }

    /// <summary>
    /// Where the list stands, counted the usual way for a scrolling list: 1 with the first row at
    /// the top, 0 with the last row at the bottom. Setting it moves the list there at once.
    /// </summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float max = MaxSliderYPosition;
            return max <= 0f ? 1f : 1f - actualSliderPosition / max;
        }
        set
        {
            motion = Motion.Still;
            lastDragDelta = 0f;
            sliderYPosition = (1f - Math.Clamp(value, 0f, 1f)) * MaxSliderYPosition;
            ShowAt(sliderYPosition);
        }
    }

    /// <summary>The normalised position at which <paramref name="row"/>'s top edge is at the top of the list, as far as the list can go.</summary>
    public float NormalizedPositionOf(ScrollViewRow row)
    {
        float max = MaxSliderYPosition;
        if (max <= 0f) return 1f;
        float top = 0f;
        foreach (var r in rows)
        {
            if (ReferenceEquals(r, row)) break;
            top += r.Height + spacing;
        }
        return 1f - Math.Clamp(top / max, 0f, 1f);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!vertical) return;
        isDragging = true;
        motion = Motion.Still;
        lastDragDelta = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!vertical) return;
        // The pointer reports y-down screen pixels; the list counts canvas units upwards.
        float delta = -eventData.delta.Y / ScaleFactor();
        lastDragDelta = delta;
        sliderYPosition += delta;
        ShowAt(Shown(sliderYPosition));
    }

    /// <summary>A notch away from the player shows earlier rows, towards the player later ones; the wheel stops at either end.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!vertical || isDragging || eventData.scrollDelta.Y == 0f) return;
        float max = MaxSliderYPosition;
        motion = Motion.Still;
        lastDragDelta = 0f;
        sliderYPosition = Math.Clamp(actualSliderPosition - eventData.scrollDelta.Y * WheelStep, 0f, max);
        ShowAt(sliderYPosition);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        motion = MathF.Abs(lastDragDelta) > FlickDelta ? Motion.Sliding : Motion.Springing;
    }

    public override void Update()
    {
        if (isDragging || motion == Motion.Still) return;
        float dt = Time.unscaledDeltaTime;
        if (motion == Motion.Sliding)
        {
            sliderYPosition += lastDragDelta;
            lastDragDelta = Mathf.Lerp(lastDragDelta, 0f, dt * SlideDecay);
            if (MathF.Abs(lastDragDelta) <= RestDelta) motion = Motion.Springing;
            ShowAt(Shown(sliderYPosition));
            return;
        }
        SpringStep(dt);
    }

    void SpringStep(float dt)
    {
        float max = MaxSliderYPosition;
        float shown = actualSliderPosition;
        if (shown < -1f || shown > max + 1f)
        {
            float bound = shown < 0f ? 0f : max;
            shown = Mathf.Lerp(shown, bound, dt * SpringRate);
            sliderYPosition = SliderFor(shown);
            ShowAt(shown);
            return;
        }
        if (shown < 1f) shown = 0f;
        else if (shown > max - 1f) shown = max;
        sliderYPosition = shown;
        motion = Motion.Still;
        ShowAt(shown);
    }

    /// <summary>Where the content shows for a slider value: itself in range, a rubber band beyond.</summary>
    public float Shown(float slider)
    {
        float max = MaxSliderYPosition;
        float reach = PullReach();
        if (slider < 0f) return -Overshoot * Easing.Evaluate(Ease.QuadOut, MathF.Min(-slider / reach, 1f));
        if (slider > max) return max + Overshoot * Easing.Evaluate(Ease.QuadOut, MathF.Min((slider - max) / reach, 1f));
        return slider;
    }

    // The inverse of the rubber band, so a drag that catches a springing list carries on from
    // where the content is instead of jumping.
    float SliderFor(float shown)
    {
        float max = MaxSliderYPosition;
        float reach = PullReach();
        if (shown < 0f) return -reach * Unease(MathF.Min(-shown / Overshoot, 1f));
        if (shown > max) return max + reach * Unease(MathF.Min((shown - max) / Overshoot, 1f));
        return shown;
    }

    static float Unease(float q) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - q));

    void ShowAt(float shown)
    {
        actualSliderPosition = shown;
        foreach (var row in rows) row.Scroll(shown, viewportMinY, viewportMaxY);
    }

    float ScaleFactor()
    {
        float s = Image.canvas?.scaleFactor ?? 1f;
        return s > 0f ? s : 1f;
    }

    // A full screen's drag reaches the whole overshoot: the screen's height in canvas units.
    float PullReach() => MathF.Max(1f, Screen.height / ScaleFactor());
}
