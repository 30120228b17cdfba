using System.Numerics;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The tutorial's step bookkeeping in the save. The spotlight, camera move and pause come with the tutorial screen.
/// </summary>
public static class TutorialController
{
    /// <summary>Off while a dialog or the upgrade panel is open, so no step is offered over it.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The step on screen, or -1.</summary>
    public static int ShowingStepId { get; private set; } = -1;
    public static Action? ShowingStepClick { get; private set; }

    /// <summary>True when the save's list exists, is longer than the step id and has that step set.</summary>
    public static bool TutorialFinished(int stepId)
    {
        var seen = FirebaseController.GameSave?.tutorialStepsSeen;
        return seen != null && stepId >= 0 && seen.Length > stepId && seen[stepId];
    }

    /// <summary>Shows a step unless one is already showing or the step was seen.</summary>
    public static void InitTutorialStep(int stepId, Vector3 worldPosition, float radius, string text, Action onClick)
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

    /// <summary>Forgets a step on screen; used when a scene goes away.</summary>
    internal static void Reset()
    {
        ShowingStepId = -1;
        ShowingStepClick = null;
        Enabled = true;
    }
}
