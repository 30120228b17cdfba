using System.Numerics;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// One city scene's tutorial: which step is on screen and what tapping it does, and whether steps
/// may be offered now. The steps already seen are the save's, so they outlive the scene; the
/// step on screen does not.
/// </summary>
public sealed class CityTutorial
{
    /// <summary>Off while a dialog or the upgrade panel is open, so no step is offered over it.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The step on screen, or -1.</summary>
    public int ShowingStepId { get; private set; } = -1;
    public Action? ShowingStepClick { get; private set; }

    /// <summary>True when the save's list exists, is longer than the step id and has that step set.</summary>
    public static bool TutorialFinished(int stepId)
    {
        var seen = FirebaseController.GameSave?.tutorialStepsSeen;
        return seen != null && stepId >= 0 && seen.Length > stepId && seen[stepId];
    }

    /// <summary>Shows a step unless one is already showing or the step was seen.</summary>
    public void InitTutorialStep(int stepId, Vector3 worldPosition, float radius, string text, Action onClick)
    {
        var save = FirebaseController.GameSave;
        if (save == null || stepId < 0 || ShowingStepId >= 0 || !Enabled) return;
        var seen = save.tutorialStepsSeen ?? [];
        if (seen.Length <= stepId) Array.Resize(ref seen, stepId + 1);
        save.tutorialStepsSeen = seen;
        if (seen[stepId]) return;
        ShowingStepId = stepId;
        ShowingStepClick = onClick;
    }

    /// <summary>Forgets the step on screen and allows steps again.</summary>
    public void Reset()
    {
        ShowingStepId = -1;
        ShowingStepClick = null;
        Enabled = true;
    }
}
