using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>The UI graphic found under a screen point, if any.</summary>
public readonly record struct RaycastResult(Graphic? graphic, Vector2 screenPosition)
{
    public GameObject? gameObject => graphic?.gameObject;
    public bool isValid => graphic != null;
}
