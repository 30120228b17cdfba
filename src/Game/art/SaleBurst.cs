using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The burst of gold coins and confetti at a sale. The pieces are made once and reused, so
/// playing a burst allocates nothing; all bursts share two meshes and one material, so every
/// piece in the city is drawn in two instanced calls.
/// </summary>
public sealed class SaleBurst : GameBehaviour
{
    public const int Pieces = 24;
    public const float Duration = 1.1f;

    static readonly Lazy<Mesh> coin = new(() =>
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Cylinder(0.14f, 0.04f, 8, new Color(1f, 0.8f, 0.2f)), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return b.ToMesh("coin");
    });
    static readonly Color[] Confetti = { new(0.95f, 0.3f, 0.3f), new(0.3f, 0.7f, 0.95f), new(0.4f, 0.85f, 0.4f), new(1f, 0.85f, 0.3f) };
    static readonly Lazy<Mesh> confetti = new(() =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < Confetti.Length; i++) b.AddBox(new Vector3(i * 0.001f, 0, 0), new Vector3(0.12f, 0.02f, 0.08f), Confetti[i]);
        return b.ToMesh("confetti");
    });

    readonly Transform[] pieces = new Transform[Pieces];
    readonly Vector3[] velocity = new Vector3[Pieces];
    readonly Vector3[] spin = new Vector3[Pieces];
    readonly Quaternion[] turn = new Quaternion[Pieces];
    readonly float[] turnFor = new float[Pieces];
    float age = float.MaxValue;
    Material? material;

    public bool isPlaying => age < Duration;

    protected override void Awake()
    {
        material = new Material(ShaderKind.Unlit, name: "Sale burst");
        for (int i = 0; i < Pieces; i++)
        {
            var go = GameObject.Create("Burst piece", transform);
            go.AddComponent(new MeshRenderer(i % 3 == 0 ? confetti.Value : coin.Value, material));
            go.SetActive(false);
            pieces[i] = go.transform;
        }
    }

    /// <summary>Starts a burst at the object's position; a burst already running starts over.</summary>
    public void Play()
    {
        // With less motion there is no burst of confetti.
        if (AccessibilitySettings.ReducedMotion) return;
        age = 0f;
        for (int i = 0; i < Pieces; i++)
        {
            float a = RandomSource.Range(0f, MathF.Tau);
            float out_ = RandomSource.Range(1.2f, 3f);
            velocity[i] = new Vector3(MathF.Sin(a) * out_, RandomSource.Range(4.5f, 7.5f), MathF.Cos(a) * out_);
            spin[i] = new Vector3(RandomSource.Range(-540f, 540f), RandomSource.Range(-540f, 540f), 0);
            turnFor[i] = float.NaN;
            pieces[i].localPosition = new Vector3(0, 1.2f, 0);
            pieces[i].localScale = Vector3.One;
            pieces[i].gameObject.SetActive(true);
        }
    }

    public override void Update()
    {
        if (age >= Duration) return;
        float dt = Time.deltaTime;
        age += dt;
        bool over = age >= Duration;
        float shrink = Math.Clamp((Duration - age) / 0.3f, 0f, 1f);
        for (int i = 0; i < Pieces; i++)
        {
            var p = pieces[i];
            if (over) { p.gameObject.SetActive(false); continue; }
            velocity[i] += new Vector3(0, -14f, 0) * dt;
            p.localPosition += velocity[i] * dt;
            // A piece spins by the same turn every frame of the same length: worked out once, not per frame.
            if (dt != turnFor[i])
            {
                turn[i] = Rotation.Euler(spin[i] * dt);
                turnFor[i] = dt;
            }
            p.localRotation *= turn[i];
            p.localScale = new Vector3(shrink);
        }
    }
}
