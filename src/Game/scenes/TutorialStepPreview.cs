using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Development aid ("--tutorial-step N"): once the HUD is in, shows tutorial step N of the first
/// city at once, on the point the city would give it, so its look can be checked without playing
/// up to it. The steps before it count as seen, it and the later ones as not.
/// </summary>
public sealed class TutorialStepPreview : GameBehaviour
{
    public int step;
    public CityContext? city;

    protected override void Start() => StartCoroutine(Raise());

    IEnumerator Raise()
    {
        if (city == null || Session.Saves.GameSave is not { } save) yield break;
        var steps = TutorialSteps.Shipped;
        var seen = new bool[Math.Max(6, step + 1)];
        for (int i = 0; i < step && i < seen.Length; i++) seen[i] = true;
        save.tutorialStepsSeen = seen;
        while (HudEntranceDone() == false) yield return null;
        yield return new WaitForSeconds(1f);
        if (city.Level is not { } level || level.pedestals.Length < 2) yield break;
        var (info, spot) = step switch
        {
            0 => (steps.carpet, level.pedestals[0].CarpetPosition),
            1 => (steps.entrance, (level.entranceCarpet?.position ?? Vector3.Zero) + new Vector3(LevelController.EntranceLength / 2f, 0f, 0f)),
            2 => (steps.upgrade, level.pedestals[0].transform.position),
            3 => (steps.buyPedestal, level.pedestals[1].transform.position),
            4 => (steps.promotion, steps.promotion.Spot),
            _ => (steps.manager, steps.manager.Spot),
        };
        city.Tutorial.InitTutorialStep(info.step, spot, info.radius, info.Text(Session.Words), () => { });
    }

    static bool HudEntranceDone() => GameObject.FindObjectOfType<HudEntrance>()?.HasEntered ?? true;
}
