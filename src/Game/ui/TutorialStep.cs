using Glintwhistle.Game.Language;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>One step of the tutorial as designer data (data/tutorial.json).</summary>
public sealed class TutorialStep
{
    /// <summary>The step's place in the save's list of seen steps.</summary>
    public int step;
    /// <summary>The word key of the line shown while the step waits for its tap.</summary>
    public string textKey = "";
    /// <summary>Radius of the spotlight, in viewport units.</summary>
    public float radius;
    /// <summary>The world point of a step that points at a fixed spot; the others point at what they teach.</summary>
    [DataOptional] public float[]? spot;

    /// <summary>The step's line in <paramref name="words"/>.</summary>
    public string Text(Words words) => words.Get(textKey);

    public Vector3 Spot => spot is { Length: 3 } p ? new Vector3(p[0], p[1], p[2]) : throw new InvalidOperationException($"tutorial step {step} has no fixed spot");
}
