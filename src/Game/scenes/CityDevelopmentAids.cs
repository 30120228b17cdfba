using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Launch options for checking the city's look and speed busy: "--unlock-all" opens every
/// pedestal and repair point with a manager on each, "--view service" starts the camera over
/// the repair bays, "--money N" starts the city with that much money and "--open-dialog buy",
/// "managers" or "manager" opens the dialog that buys the next point, the managers list or the
/// manager's upgrade sheet a moment after the city starts, for screenshots of them ("shop",
/// "shop-tokens", "shop-money", "store", "bonus" and "hint" likewise); "--tutorial-step N"
/// shows tutorial step N at once. Taken off the command line before the engine reads the rest.
/// </summary>
public static class CityDevelopmentAids
{
    public const string UnlockAllOption = "--unlock-all";
    public const string ViewOption = "--view";
    public const string MoneyOption = "--money";
    public const string OpenDialogOption = "--open-dialog";
    public static readonly string[] Dialogs = ["buy", "managers", "manager", "shop", "shop-tokens", "shop-money", "store", "bonus", "hint"];

    public const string PanelOption = "--panel";
    public const string TutorialStepOption = "--tutorial-step";

    public static bool UnlockAll { get => ThisGame.UnlockAll; set => ThisGame.UnlockAll = value; }
    /// <summary>The money the city starts with, or none to keep the save's.</summary>
    public static double? StartingMoney { get => ThisGame.StartingMoney; set => ThisGame.StartingMoney = value; }
    /// <summary>The dialog to open once the city runs, one of <see cref="Dialogs"/>, or none.</summary>
    public static string? OpenDialog { get => ThisGame.OpenDialog; set => ThisGame.OpenDialog = value; }
    /// <summary>"settings", "upgrade", "languages", "saves" (the settings' saves-and-numbers page) or "keys" (the shortcuts): the dialog a city opens by itself a moment after it starts, to look at it; "share" shares once.</summary>
    public static string? PanelAtStart { get => ThisGame.PanelAtStart; set => ThisGame.PanelAtStart = value; }
    /// <summary>The tutorial step "--tutorial-step N" shows as soon as the first city is in, or none.</summary>
    public static int? TutorialStep { get => ThisGame.TutorialStep; set => ThisGame.TutorialStep = value; }

    /// <summary>
    /// Reads and removes the options this class knows; throws naming a bad view. The choices go to
    /// the running game at once, or to <paramref name="later"/> when the game is not made yet.
    /// </summary>
    public static string[] Take(IReadOnlyList<string> args, List<Action>? later = null)
    {
        void Set(Action choice) { if (later != null) later.Add(choice); else choice(); }
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == UnlockAllOption) { Set(() => UnlockAll = true); continue; }
            if (args[i] == MoneyOption)
            {
                string amount = i + 1 < args.Count ? args[++i] : "";
                if (!double.TryParse(amount, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var money) || !double.IsFinite(money) || money < 0)
                    throw new ArgumentException($"{MoneyOption} wants an amount of 0 or more, not '{amount}'");
                Set(() => StartingMoney = money);
                continue;
            }
            if (args[i] == OpenDialogOption)
            {
                string dialog = i + 1 < args.Count ? args[++i] : "";
                if (!Dialogs.Contains(dialog))
                    throw new ArgumentException($"{OpenDialogOption} wants one of {string.Join(", ", Dialogs)}, not '{dialog}'");
                Set(() => OpenDialog = dialog);
                continue;
            }
            if (args[i] == PanelOption)
            {
                string panel = i + 1 < args.Count ? args[++i] : "";
                string chosenPanel = panel is "settings" or "upgrade" or "languages" or "share" or "saves" or "keys" ? panel
                    : throw new ArgumentException($"{PanelOption} wants \"settings\", \"upgrade\", \"languages\", \"saves\", \"keys\" or \"share\", not '{panel}'");
                Set(() => PanelAtStart = chosenPanel);
                continue;
            }
            if (args[i] == TutorialStepOption)
            {
                string n = i + 1 < args.Count ? args[++i] : "";
                int step = int.TryParse(n, out int s) && s is >= 0 and <= 5 ? s : throw new ArgumentException($"{TutorialStepOption} wants a step from 0 to 5, not '{n}'");
                Set(() => TutorialStep = step);
                continue;
            }
            if (args[i] != ViewOption && !args[i].StartsWith(ViewOption + "=", StringComparison.Ordinal)) { rest.Add(args[i]); continue; }
            string view = args[i].Length > ViewOption.Length ? args[i][(ViewOption.Length + 1)..] : i + 1 < args.Count ? args[++i] : "";
            bool onService = view switch
            {
                "service" => true,
                "showroom" => false,
                _ => throw new ArgumentException($"{ViewOption} wants \"showroom\" or \"service\", not '{view}'"),
            };
            Set(() => CityCameraPose.StartOnService = onService);
        }
        return rest.ToArray();
    }

    /// <summary>Adds the money and dialog aids to a city scene being built; they act once the city has started, on the save it started with.</summary>
    public static void Apply()
    {
        if (StartingMoney == null && OpenDialog == null) return;
        new GameObject("Development Dialog Opener").AddComponent(new DevelopmentDialogOpener { dialog = OpenDialog ?? "", money = StartingMoney });
    }

    /// <summary>Every point of the city open at its saved level or 1, each with a manager. Changes the save.</summary>
    public static void OpenEverything(GameSave save, int cityId, bool isEvent)
    {
        var record = isEvent ? save.eventCities[cityId] : save.cities[cityId];
        record.pedestalsEnabled = record.pedestals.Length;
        record.repairPointsEnabled = record.repair.Length;
        foreach (var point in record.pedestals.Concat(record.repair))
        {
            point.isEnabled = true;
            point.isManagerEnabled = true;
            if (point.level < 1) point.level = 1;
        }
    }

    static CityDevelopmentAidsState ThisGame => GameSession.Current.Part<CityDevelopmentAidsState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class CityDevelopmentAidsState
    {
        public bool UnlockAll;
        public double? StartingMoney;
        public string? OpenDialog;
        public string? PanelAtStart;
        public int? TutorialStep;
    }
}
