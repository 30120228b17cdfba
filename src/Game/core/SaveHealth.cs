using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Whether the player's progress is reaching the disk. A failed save write turns it to failing
/// (with the reason) until a save write succeeds again; the start-up and every scene show it on
/// screen, and the failing state makes the game write the save again every few seconds.
/// Changed only on the main thread.
/// </summary>
public static class SaveHealth
{
    public const float RetrySeconds = 5f;
    public static string NotSavingFormat => Multilanguage.GetWord("save_not_saving");
    public static string SavingAgainText => Multilanguage.GetWord("save_saving_again");

    /// <summary>False from a failed save write until the next one that succeeds.</summary>
    public static bool IsSaving { get => ThisGame.IsSaving; private set => ThisGame.IsSaving = value; }
    /// <summary>Why the last save write failed; null while saving works.</summary>
    public static string? Problem { get => ThisGame.Problem; private set => ThisGame.Problem = value; }
    /// <summary>How many times saving came back after failing, this run.</summary>
    public static int Recoveries { get => ThisGame.Recoveries; private set => ThisGame.Recoveries = value; }
    /// <summary>Raised on the main thread when <see cref="IsSaving"/> changes.</summary>
    public static event Action? Changed { add => ThisGame.Changed += value; remove => ThisGame.Changed -= value; }

    /// <summary>The line for the player, or null while saving works.</summary>
    public static string? Message => IsSaving ? null : Multilanguage.Format("save_not_saving", Problem ?? "");

    internal static void ReportFailure(string reason)
    {
        bool was = IsSaving;
        IsSaving = false;
        Problem = reason;
        if (was) ThisGame.Changed?.Invoke();
    }

    internal static void ReportSaved()
    {
        if (IsSaving) return;
        IsSaving = true;
        Problem = null;
        Recoveries++;
        ThisGame.Changed?.Invoke();
    }

    internal static void Reset()
    {
        IsSaving = true;
        Problem = null;
        Recoveries = 0;
        ThisGame.Changed = null;
    }

    static SaveHealthState ThisGame => GameSession.Current.Part<SaveHealthState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class SaveHealthState
    {
        public bool IsSaving = true;
        public string? Problem;
        public int Recoveries;
        public Action? Changed;
    }
}
