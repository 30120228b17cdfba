namespace Glintwhistle.Engine;

/// <summary>
/// The UI of one frame as a list of draw commands; refilled each frame, reused to avoid allocation.
/// Without a window nobody draws it, so the UI system may leave the filling to the first reader:
/// the list is then built from the interface as it stands when it is first read.
/// </summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> commands = new(256);
    UiRenderSystem? pendingBuilder;

    public int Count { get { Settle(); return commands.Count; } }
    public UiDrawCommand this[int index] { get { Settle(); return commands[index]; } }
    public IReadOnlyList<UiDrawCommand> Commands { get { Settle(); return commands; } }

    public void Clear() { commands.Clear(); pendingBuilder = null; }

    /// <summary>Empties the list and leaves it to <paramref name="builder"/> to fill when it is first read.</summary>
    internal void Defer(UiRenderSystem builder) { commands.Clear(); pendingBuilder = builder; }

    void Settle()
    {
        var builder = pendingBuilder;
        if (builder == null) return;
        pendingBuilder = null;
        builder.Build(this);
    }
    public void Add(in UiDrawCommand c) => commands.Add(c);

    public void Rect(Rect r, Color color, float cornerRadius = 0, float outline = 0)
        => commands.Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = r, color = color, cornerRadius = cornerRadius, outline = outline, fillAmount = 1 });

    public void Sprite(Rect r, Sprite sprite, Color tint, float fillAmount = 1, FillMethod method = FillMethod.None, float rotation = 0)
        => commands.Add(new UiDrawCommand { kind = UiDrawKind.Sprite, rect = r, sprite = sprite, color = tint, fillAmount = fillAmount, fillMethod = method, rotation = rotation, pivot = new(0.5f, 0.5f) });

    public void Text(Rect r, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool wrap = false)
        => commands.Add(new UiDrawCommand { kind = UiDrawKind.Text, rect = r, text = text, fontSize = fontSize, color = color, alignment = alignment, wrap = wrap });

    public void PushClip(Rect r) => commands.Add(new UiDrawCommand { kind = UiDrawKind.PushClip, rect = r });
    public void PopClip() => commands.Add(new UiDrawCommand { kind = UiDrawKind.PopClip });
}
