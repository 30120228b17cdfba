using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The running city's tutorial under its usual names; each city scene has its own
/// <see cref="CityTutorial"/>. Without a city on screen nothing is showing and nothing is offered.
/// </summary>
public static class TutorialController
{
    static CityTutorial? Running => GameController.instance?.Context.Tutorial;

    public static bool Enabled
    {
        get => Running?.Enabled ?? true;
        set { if (Running is { } t) t.Enabled = value; }
    }

    public static int ShowingStepId => Running?.ShowingStepId ?? -1;
    public static Action? ShowingStepClick => Running?.ShowingStepClick;

    public static bool TutorialEnabled => Running?.IsShowing ?? false;
    public static float LastTutorialTime => Running?.LastTutorialTime ?? 0f;

    /// <summary>The tap on the running city's spotlight.</summary>
    public static void TutorialButtonClick() => Running?.TutorialButtonClick();

    public static void InitTutorialStep(int stepId, Vector3 worldPosition, float radius, string text, Action onClick)
        => Running?.InitTutorialStep(stepId, worldPosition, radius, text, onClick);
}
