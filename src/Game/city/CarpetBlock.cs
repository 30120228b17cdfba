using Glintwhistle.Engine;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// The showroom floor in front of a pedestal: the carpet that unrolls when the pedestal is bought,
/// the rope fence along it, the ripple a tap sends along the carpet and the wave it sends through
/// the fence. The carpet runs <see cref="Length"/> units from the pedestal towards the customers.
/// </summary>
public sealed class CarpetBlock
{
    public const float Length = 14f;
    public const int Columns = 10;
    /// <summary>The tutorial's carpet spot lies this far in front of the carpet's pivot.</summary>
    public const float SpotDistance = 6f;
    const float RippleSeconds = 0.3f;
    const float WaveSeconds = 0.3f;
    const float PulseScale = 1.3f;

    public GameObject? roll;
    public GameObject? dynamicCarpet;
    public GameObject? staticCarpet;
    public GameObject? staticFence;
    public Transform[] fenceColumns = [];
    public Transform[] fenceRopes = [];

    /// <summary>The carpet material's "_Position": where along the carpet the last tap landed, 0 to 1.</summary>
    public float ripplePosition;
    /// <summary>The carpet material's "_Radius": how far the ripple has spread, 0 to 1.</summary>
    public float rippleRadius = 1f;
    public bool IsWaving { get; private set; }

    /// <summary>The tutorial's carpet spot: the laid carpet's position moved 6 units back.</summary>
    public Vector3 CarpetPosition => (staticCarpet?.transform.position ?? Vector3.Zero) + new Vector3(0f, 0f, -SpotDistance);

    public void Init(bool enabled)
    {
        staticFence?.SetActive(enabled);
        staticCarpet?.SetActive(enabled);
        foreach (var c in fenceColumns) c.gameObject.SetActive(false);
        foreach (var r in fenceRopes) r.gameObject.SetActive(false);
        dynamicCarpet?.SetActive(false);
        roll?.SetActive(false);
    }

    /// <summary>Where along the carpet a tap at <paramref name="tap"/> lies, as the ripple and the wave read it.</summary>
    public float TapRatio(Vector3 tap) => ((staticCarpet?.transform.position.Z ?? tap.Z) - tap.Z) / Length;

    /// <summary>Starts a ripple from the tap; it spreads over 0.3 s of fixed steps.</summary>
    public void Ripple(Vector3 tap)
    {
        ripplePosition = TapRatio(tap);
        rippleRadius = 0f;
    }

    /// <summary>Advances the ripple by one fixed step.</summary>
    public void FixedStep(float dt)
    {
        if (rippleRadius >= 1f) return;
        rippleRadius = MathF.Min(1f, rippleRadius + dt / RippleSeconds);
    }

    /// <summary>The fence's middle column for a tap at ratio <paramref name="p"/> along the carpet.</summary>
    public static int MiddleColumn(float p) => Math.Min(9, (int)(4f + 7f * p));

    /// <summary>
    /// Pulses the columns outwards from the middle column in pairs, one pair every t seconds, with
    /// the fence shown column by column while it runs.
    /// </summary>
    public IEnumerator Wave(float p)
    {
        if (fenceColumns.Length < Columns) yield break;
        IsWaving = true;
        int m = MiddleColumn(p);
        float t = WaveSeconds / Math.Max(m, 9 - m);
        staticFence?.SetActive(false);
        foreach (var c in fenceColumns) c.gameObject.SetActive(true);
        foreach (var r in fenceRopes) r.gameObject.SetActive(true);
        if (m > 3)
        {
            for (int i = m; i >= 0; i--)
            {
                Pulse(i, t);
                if (2 * m - i + 1 < 9) Pulse(2 * m - i + 1, t);
                yield return new WaitForSeconds(t);
            }
        }
        else
        {
            for (int i = m; i <= 9; i++)
            {
                Pulse(i, t);
                if (2 * m - i - 1 >= 0) Pulse(2 * m - i - 1, t);
                yield return new WaitForSeconds(t);
            }
        }
        yield return new WaitForSeconds(4f * t);
        staticFence?.SetActive(true);
        foreach (var c in fenceColumns) c.gameObject.SetActive(false);
        foreach (var r in fenceRopes) r.gameObject.SetActive(false);
        IsWaving = false;
    }

    void Pulse(int column, float t)
    {
        if (column < 0 || column >= fenceColumns.Length) return;
        var c = fenceColumns[column];
        c.TweenScale(PulseScale, 2f * t).OnComplete(() => c.TweenScale(1f, 2f * t));
    }

    /// <summary>The carpet rolls out from the pedestal and the fence rises beside it.</summary>
    public IEnumerator Unroll()
    {
        if (roll == null || dynamicCarpet == null || staticCarpet == null) yield break;
        var r = roll.transform;
        r.localScale = Vector3.Zero;
        roll.SetActive(true);
        var p = r.position;
        r.TweenMove(new Vector3(p.X, 0.5f, p.Z), 1f).SetEase(Ease.BackOut);
        r.TweenScale(1f, 1f).SetEase(Ease.BackOut);
        yield return new WaitForSeconds(1f);

        var d = dynamicCarpet.transform;
        d.localScale = new Vector3(1f, 1f, 0f);
        dynamicCarpet.SetActive(true);
        d.TweenScaleZ(1f, 1f).SetEase(Ease.SineInOut);
        r.TweenScale(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.SineInOut);
        r.TweenMove(new Vector3(0f, -0.5f, -Length), 1f).SetRelative().SetEase(Ease.SineInOut);
        for (int i = 0; i < fenceColumns.Length; i++)
        {
            RaiseFencePiece(fenceColumns[i]);
            if (i > 0 && i - 1 < fenceRopes.Length) RaiseFencePiece(fenceRopes[i - 1]);
            yield return new WaitForSeconds(0.05f);
        }
        yield return new WaitForSeconds(MathF.Max(0f, 1f - 0.05f * fenceColumns.Length));

        dynamicCarpet.SetActive(false);
        roll.SetActive(false);
        staticCarpet.SetActive(true);
        staticFence?.SetActive(true);
        foreach (var c in fenceColumns) c.gameObject.SetActive(false);
        foreach (var rope in fenceRopes) rope.gameObject.SetActive(false);
    }

    static void RaiseFencePiece(Transform piece)
    {
        piece.localScale = Vector3.Zero;
        piece.gameObject.SetActive(true);
        piece.TweenScale(1f, 0.1f).SetEase(Ease.BackOut);
    }
}
