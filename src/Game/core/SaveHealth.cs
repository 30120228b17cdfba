using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Whether the player's progress is reaching the disk, for one game (its session holds it). A
/// failed save write turns it to failing (with the reason) until a save write succeeds again; the
/// start-up and every scene show it on screen, and the failing state makes the game write the save
/// again every few seconds. Changed only on the main thread.
/// </summary>
public sealed class SaveHealth
{
    public const float RetrySeconds = 5f;

    /// <summary>False from a failed save write until the next one that succeeds.</summary>
    public bool IsSaving { get; private set; } = true;
    /// <summary>Why the last save write failed; null while saving works.</summary>
    public string? Problem { get; private set; }
    /// <summary>How many times saving came back after failing, this run.</summary>
    public int Recoveries { get; private set; }
    /// <summary>Raised on the main thread when <see cref="IsSaving"/> changes.</summary>
    public event Action? Changed;

    /// <summary>The line for the player in <paramref name="words"/>, or null while saving works.</summary>
    public string? Message(Words words) => IsSaving ? null : words.Format("save_not_saving", Problem ?? "");

    internal void ReportFailure(string reason)
    {
        bool was = IsSaving;
        IsSaving = false;
        Problem = reason;
        if (was) Changed?.Invoke();
    }

    internal void ReportSaved()
    {
        if (IsSaving) return;
        IsSaving = true;
        Problem = null;
        Recoveries++;
        Changed?.Invoke();
    }
}
