namespace Glintwhistle.Engine;

/// <summary>
/// A directional light: it shines along its transform's forward with a colour and intensity, and
/// carries the scene's ambient colour. The first enabled light lights the scene.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = new(1f, 0.96f, 0.9f);
    public float intensity { get; set; } = 1f;
    /// <summary>Light that reaches every surface, whichever way it faces.</summary>
    public Color ambientColor { get; set; } = new(0.36f, 0.39f, 0.46f);

    public System.Numerics.Vector3 direction => transform.forward;

    /// <summary>The light that lights the running loop's scene, or null for none.</summary>
    public static Light? main => GameLoop.Current.MainLight;

    protected override void OnEnable() { if (!Loop.lights.Contains(this)) Loop.lights.Add(this); }
    protected override void OnDisable() => Loop.lights.Remove(this);
}
