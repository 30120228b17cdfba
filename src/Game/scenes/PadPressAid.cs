using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Collections;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Presses the controller buttons "--pad-press" names, one every <see cref="FramesApart"/> frames,
/// once the city or the map has settled (and after a dialog "--panel" opens), as a plugged-in pad would: the
/// game sees a pad in use, so a screenshot shows the focus and the pad's prompts.
/// </summary>
public sealed class PadPressAid : GameBehaviour
{
    public const int FramesApart = 20;
    public IReadOnlyList<PadButton> presses = [];

    protected override void Start() => StartCoroutine(Press());

    IEnumerator Press()
    {
        for (int i = 0; i < StartPanelAid.DelayFrames + 60; i++) yield return null;
        var input = Loop.InputState;
        foreach (var button in presses)
        {
            input.scriptedFrames.Enqueue(s => { s.padConnected = true; s.padHeld.Add(button); });
            for (int i = 1; i < FramesApart; i++) input.scriptedFrames.Enqueue(s => s.padConnected = true);
        }
        // The pad stays plugged in for the rest of the run, untouched.
        while (true)
        {
            if (input.scriptedFrames.Count == 0) input.scriptedFrames.Enqueue(s => s.padConnected = true);
            yield return null;
        }
    }
}
