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
/// shows tutorial step N at once. All but the view are development aids.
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

    /// <summary>
    /// Reads and removes the options this class knows into <paramref name="choices"/>; throws
    /// naming a bad value.
    /// </summary>
    public static string[] Take(IReadOnlyList<string> args, LaunchChoices choices)
    {
        var table = new OptionTable();
        AddTo(table, "City", choices);
        var rest = new List<string>();
        table.Parse(args, rest);
        return rest.ToArray();
    }

    /// <summary>
    /// Puts the city's options in a program's table: the view under <paramref name="group"/>, the
    /// rest as development aids when the table has a development flag.
    /// </summary>
    public static void AddTo(OptionTable table, string group, LaunchChoices choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        bool aid = table.DevelopmentFlag != null;
        table.Add(group, ViewOption, "showroom|service", "the area the city's camera starts over", view =>
        {
            bool onService = view switch
            {
                "service" => true,
                "showroom" => false,
                _ => throw new ArgumentException($"{ViewOption} wants \"showroom\" or \"service\", not '{view}'"),
            };
            choices.StartOnService = onService;
        });
        table.AddFlag(group, UnlockAllOption, "every pedestal and repair point of the city open, each with a manager (changes the save)", () => choices.UnlockAll = true, aid);
        table.Add(group, MoneyOption, "N", "the city starts with N money (changes the save)", amount =>
        {
            if (!double.TryParse(amount, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var money) || !double.IsFinite(money) || money < 0)
                throw new ArgumentException($"{MoneyOption} wants an amount of 0 or more, not '{amount}'");
            choices.StartingMoney = money;
        }, aid);
        table.Add(group, OpenDialogOption, string.Join("|", Dialogs), "once the city runs, open the dialog that buys the next point, the managers list, the manager's upgrade sheet over it, the shop (at the top, its ad-token or money offers), the test store's confirmation of a gold pack, the bonus dialog, or the first available hint", dialog =>
        {
            if (!Dialogs.Contains(dialog))
                throw new ArgumentException($"{OpenDialogOption} wants one of {string.Join(", ", Dialogs)}, not '{dialog}'");
            choices.OpenDialog = dialog;
        }, aid);
        table.Add(group, PanelOption, "settings|upgrade|languages|saves|keys|share", "a moment after the city starts, open that dialog (or share once), e.g. for a screenshot", panel =>
        {
            string chosenPanel = panel is "settings" or "upgrade" or "languages" or "share" or "saves" or "keys" ? panel
                : throw new ArgumentException($"{PanelOption} wants \"settings\", \"upgrade\", \"languages\", \"saves\", \"keys\" or \"share\", not '{panel}'");
            choices.PanelAtStart = chosenPanel;
        }, aid);
        table.Add(group, TutorialStepOption, "N", "show tutorial step N (0 to 5) as soon as the city is in", n =>
        {
            int step = int.TryParse(n, out int s) && s is >= 0 and <= 5 ? s : throw new ArgumentException($"{TutorialStepOption} wants a step from 0 to 5, not '{n}'");
            choices.TutorialStep = step;
        }, aid);
    }

    /// <summary>Adds the money and dialog aids to a city scene being built; they act once the city has started, on the save it started with.</summary>
    public static void Apply(LaunchChoices choices)
    {
        if (choices.StartingMoney == null && choices.OpenDialog == null) return;
        new GameObject("Development Dialog Opener").AddComponent(new DevelopmentDialogOpener { dialog = choices.OpenDialog ?? "", money = choices.StartingMoney });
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
}
