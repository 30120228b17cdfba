using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// The level editor's handle on one path: it owns the <see cref="GeneratedPath"/> being shaped
/// and the look of the handles drawn for it. The game never edits paths while it runs.
/// </summary>
public sealed class PathController : GameBehaviour
{
    public GeneratedPath path = new();

    public Color anchorCol = Color.red;
    public Color controlCol = Color.white;
    public Color segmentCol = Color.green;
    public Color selectedSegmentCol = Color.yellow;
    public float anchorDiameter = 0.1f;
    public float controlDiameter = 0.075f;
    public bool displayControlPoints = true;

    /// <summary>Starts a fresh path with one segment at this object's position.</summary>
    public void CreatePath()
    {
        path = new GeneratedPath { name = name };
        path.Initialize(transform.position);
    }

    /// <summary>Throws the current shape away and starts again.</summary>
    public void Reset() => CreatePath();
}
