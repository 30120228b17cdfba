using Glintwhistle.Engine;

namespace Glintwhistle.Sandbox;

/// <summary>Sweeps a float property of a material back and forth, so a shader effect is seen moving.</summary>
public sealed class MaterialPulse : Behaviour
{
    public Material? material;
    public string property = "_Amount";
    public float from;
    public float to = 1f;
    public float period = 4f;

    public override void Update()
    {
        if (material == null || period <= 0) return;
        float t = Mathf.PingPong(Time.time * 2f / period, 1f);
        material.SetFloat(property, Mathf.LerpUnclamped(from, to, Mathf.SmoothStep(0f, 1f, t)));
    }
}
