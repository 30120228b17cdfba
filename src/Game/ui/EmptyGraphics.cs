using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>An invisible touch target: catches presses over its rect and draws nothing.</summary>
public sealed class EmptyGraphics : GameBehaviour
{
    Image? target;

    protected override void Awake()
    {
        target = gameObject.GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        target.color = Color.white with { a = 0f };
        target.raycastTarget = true;
    }

    public Image? Target => target;
}
