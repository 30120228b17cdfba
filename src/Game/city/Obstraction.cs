using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// The bollards at a repair point's entrance, raised while its queue is full. Raising sinks the
/// tops to −0.5 over a second, turns the lights red and lifts the tops to 0 over a second;
/// lowering turns the lights green and sinks the tops to −0.5. The flag changes as the move
/// starts, so a release right after a raise still lowers them.
/// </summary>
public sealed class Obstraction
{
    public const float DownHeight = -0.5f, UpHeight = 0f, MoveSeconds = 1f;

    enum Phase { Still, Sinking, Rising, Lowering }

    public Bollard[] bollards = [];
    public bool IsBollardsUp { get; private set; }

    Phase phase;
    float elapsed;
    float[] from = [];

    public void RaiseBollards()
    {
        IsBollardsUp = true;
        Begin(Phase.Sinking);
    }

    public void LowerBollards()
    {
        IsBollardsUp = false;
        foreach (var b in bollards) b.lightColor = Color.green;
        Begin(Phase.Lowering);
    }

    /// <summary>Advances the bollards by one frame.</summary>
    public void Tick(float dt)
    {
        if (phase == Phase.Still) return;
        elapsed += dt;
        float t = Easing.Evaluate(Ease.SineIn, elapsed / MoveSeconds);
        float target = phase == Phase.Rising ? UpHeight : DownHeight;
        for (int i = 0; i < bollards.Length; i++) SetHeight(bollards[i], Mathf.LerpUnclamped(from[i], target, t));
        if (elapsed < MoveSeconds) return;
        if (phase != Phase.Sinking)
        {
            phase = Phase.Still;
            return;
        }
        foreach (var b in bollards) b.lightColor = Color.red;
        Begin(Phase.Rising);
    }

    void Begin(Phase next)
    {
        if (from.Length != bollards.Length) from = new float[bollards.Length];
        for (int i = 0; i < bollards.Length; i++) from[i] = bollards[i].movingTop?.position.Y ?? 0f;
        phase = next;
        elapsed = 0f;
    }

    static void SetHeight(Bollard b, float y)
    {
        if (b.movingTop == null) return;
        var p = b.movingTop.position;
        b.movingTop.position = new Vector3(p.X, y, p.Z);
    }
}
