using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Collections;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// Brings the HUD in two frames after a city starts and lets the tutorial speak, which is what
/// happens when there are no earnings from the time away to offer. The HUD hides itself when it
/// starts, so without this a city would open with nothing on screen.
/// </summary>
public sealed class HudEntrance : GameBehaviour
{
    public const int DelayFrames = 2;

    public bool HasEntered { get; private set; }

    protected override void Start() => StartCoroutine(Enter());

    IEnumerator Enter()
    {
        for (int i = 0; i < DelayFrames; i++) yield return null;
        GameUIController.In(Loop)?.Show();
        GameController.In(Loop)?.Context.Tutorial.Enabled = true;
        HasEntered = true;
    }
}
