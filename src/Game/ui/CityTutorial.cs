using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// One city scene's tutorial. A step the city raises is shown unless a dialog is open, another
/// step is on screen or the save says it was seen: the camera goes to the tutorial's overview, the
/// game stops (time scale 0; the overlay runs on real time), the city stops taking taps and the
/// overlay darkens everything but a spotlight on the step's point. The one tap the spotlight takes
/// performs the step's action, marks the step seen in the save and writes it, and starts the game
/// again. The steps already seen are the save's, so they outlive the scene; the step on screen
/// does not.
/// </summary>
public sealed class CityTutorial
{
    readonly GameLoop loop;
    readonly Saves saves;

    /// <summary>The tutorial of a city run by <paramref name="loop"/>, whose clock it stops and starts, over the save in <paramref name="saves"/>.</summary>
    public CityTutorial(GameLoop loop, Saves saves)
    {
        this.loop = loop ?? throw new ArgumentNullException(nameof(loop));
        this.saves = saves ?? throw new ArgumentNullException(nameof(saves));
    }

    /// <summary>Off while a dialog or the upgrade panel is open, so no step is offered over it.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The step on screen, or -1; it stays set until the overlay has faded away after the tap.</summary>
    public int ShowingStepId { get; private set; } = -1;
    public Action? ShowingStepClick { get; private set; }
    public bool IsShowing => ShowingStepId >= 0;
    /// <summary>The step on screen waits for its tap (it has not been tapped yet).</summary>
    public bool AwaitsTap { get; private set; }
    /// <summary>The world point the step on screen points at, and its spotlight radius in viewport units.</summary>
    public Vector3 ShowingSpot { get; private set; }
    public float ShowingRadius { get; private set; }
    public string ShowingText { get; private set; } = "";
    /// <summary>Real time (seconds since start) of the last tap on a spotlight.</summary>
    public float LastTutorialTime { get; private set; } = Time.unscaledTime;

    /// <summary>What draws the steps; without one (a bare city in a test) a step is only recorded and tapped.</summary>
    public TutorialOverlay? Overlay { get; set; }

    /// <summary>A step was shown (its id), and a step's tap was handled (its id).</summary>
    public event Action<int>? StepShown, StepTapped;

    /// <summary>True when the save's list exists, is longer than the step id and has that step set.</summary>
    public bool TutorialFinished(int stepId)
    {
        var seen = saves.GameSave?.tutorialStepsSeen;
        return seen != null && stepId >= 0 && seen.Length > stepId && seen[stepId];
    }

    /// <summary>False while the save's list has 4 entries or fewer; otherwise whether every entry is set.</summary>
    public bool FinishedAllTutorials()
    {
        var seen = saves.GameSave?.tutorialStepsSeen;
        if (seen == null || seen.Length <= 4) return false;
        return Array.TrueForAll(seen, s => s);
    }

    /// <summary>Shows a step unless steps may not be shown now, one is already showing or the step was seen.</summary>
    public void InitTutorialStep(int stepId, Vector3 worldPosition, float radius, string text, Action onClick)
    {
        var save = saves.GameSave;
        if (save == null || stepId < 0 || IsShowing || !Enabled) return;
        var seen = save.tutorialStepsSeen ?? [];
        if (seen.Length <= stepId) Array.Resize(ref seen, stepId + 1);
        save.tutorialStepsSeen = seen;
        if (seen[stepId]) return;

        ShowingStepId = stepId;
        ShowingStepClick = onClick;
        ShowingSpot = worldPosition;
        ShowingRadius = radius;
        ShowingText = text;
        AwaitsTap = true;

        if (CameraController.In(loop) is { } camera) FrameOverview(camera, worldPosition);
        InputController.Enabled = false;
        Overlay?.Show(this);
        GameUIController.In(loop)?.Notifications?.DismissAll(true);
        loop.Clock.timeScale = 0f;
        if (Overlay != null) Log.Info(FormattableString.Invariant($"[Tutorial] step {stepId} shows its spotlight at {Overlay.SpotScreen.X:F0},{Overlay.SpotScreen.Y:F0}"));
        StepShown?.Invoke(stepId);
    }

    /// <summary>
    /// Marks a step seen without showing it: the player has already done what it teaches (the
    /// save says so), and a lesson in something done is noise. The steps after it may then come.
    /// </summary>
    public void Retire(int stepId)
    {
        var save = saves.GameSave;
        if (save == null || stepId < 0 || ShowingStepId == stepId) return;
        var seen = save.tutorialStepsSeen ?? [];
        if (seen.Length <= stepId) Array.Resize(ref seen, stepId + 1);
        save.tutorialStepsSeen = seen;
        if (seen[stepId]) return;
        seen[stepId] = true;
        saves.SaveGame();
        Log.Info(FormattableString.Invariant($"[Tutorial] step {stepId} retired: already done"));
    }

    /// <summary>The tap on the spotlight: the step's action, the step marked seen and saved, the game running again.</summary>
    public void TutorialButtonClick()
    {
        if (!AwaitsTap) return;
        AwaitsTap = false;
        int step = ShowingStepId;
        ShowingStepClick?.Invoke();
        var save = saves.GameSave;
        if (save?.tutorialStepsSeen is { } seen && step < seen.Length)
        {
            seen[step] = true;
            saves.SaveGame();
        }
        loop.Clock.timeScale = 1f;
        LastTutorialTime = Time.unscaledTime;
        Log.Info(FormattableString.Invariant($"[Tutorial] step {step} done"));
        StepTapped?.Invoke(step);
        if (Overlay != null) Overlay.Hide(Finished);
        else Finished();
    }

    /// <summary>
    /// Every step is framed from the tutorial's one overview; on a screen too narrow to hold every
    /// spot from there, the camera slides along the street just far enough to bring this one in.
    /// </summary>
    static void FrameOverview(CameraController camera, Vector3 spot)
    {
        var overview = TutorialSteps.Shipped.Overview;
        camera.transform.position = overview;
        if (camera.mainCamera is { orthographic: true } view)
        {
            float x = view.WorldToViewportPoint(spot).X;
            float inside = Math.Clamp(x, SpotMargin, 1f - SpotMargin);
            float alongX = camera.transform.right.X;
            if (x != inside && MathF.Abs(alongX) > 0.1f)
                overview.X += (x - inside) * 2f * view.orthographicSize * view.aspect / alongX;
        }
        camera.desiredPosition = overview;
        camera.transform.position = overview;
    }

    /// <summary>How far (viewport units) a spot's centre stays from the left and right edges.</summary>
    const float SpotMargin = 0.15f;

    void Finished()
    {
        ShowingStepId = -1;
        ShowingStepClick = null;
        // The step's action may have opened a dialog, which keeps the city's taps off until it closes.
        if (Enabled) InputController.Enabled = true;
    }

    /// <summary>The scene is going away with a step on screen: the game must not stay stopped.</summary>
    public void Abandon()
    {
        if (!IsShowing) return;
        AwaitsTap = false;
        ShowingStepId = -1;
        ShowingStepClick = null;
        loop.Clock.timeScale = 1f;
    }

    /// <summary>Forgets the step on screen and allows steps again.</summary>
    public void Reset()
    {
        Abandon();
        Enabled = true;
    }
}
