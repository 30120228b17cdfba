using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>A canvas scaler for a canvas drawn into a texture: it scales from the screen size it started with, not the live one.</summary>
public class RenderTextureCanvasScaler : CanvasScaler
{
    public const float kLogBase = 2f;

    public Vector3 RenderTextureSize { get; set; }

    protected override void Start() => RenderTextureSize = new Vector3(Screen.width, Screen.height, 0f);

    protected override Vector2 ScreenSize => RenderTextureSize.X > 0 ? new Vector2(RenderTextureSize.X, RenderTextureSize.Y) : new Vector2(Screen.width, Screen.height);
}
