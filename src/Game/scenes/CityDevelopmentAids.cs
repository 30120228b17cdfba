using Glintwhistle.Game.Art;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Launch options for checking the city's look and speed busy: "--unlock-all" opens every
/// pedestal and repair point with a manager on each, "--view service" starts the camera over
/// the repair bays, "--tutorial-step N" shows tutorial step N at once. Taken off the command line before the engine reads the rest.
/// </summary>
public static class CityDevelopmentAids
{
    public const string UnlockAllOption = "--unlock-all";
    public const string ViewOption = "--view";
    public const string TutorialStepOption = "--tutorial-step";

    public static bool UnlockAll { get; set; }
    /// <summary>The tutorial step "--tutorial-step N" shows as soon as the first city is in, or none.</summary>
    public static int? TutorialStep { get; set; }

    /// <summary>Reads and removes the options this class knows; throws naming a bad view.</summary>
    public static string[] Take(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == UnlockAllOption) { UnlockAll = true; continue; }
            if (args[i] == TutorialStepOption)
            {
                string n = i + 1 < args.Count ? args[++i] : "";
                TutorialStep = int.TryParse(n, out int s) && s is >= 0 and <= 5 ? s : throw new ArgumentException($"{TutorialStepOption} wants a step from 0 to 5, not '{n}'");
                continue;
            }
            if (args[i] != ViewOption && !args[i].StartsWith(ViewOption + "=", StringComparison.Ordinal)) { rest.Add(args[i]); continue; }
            string view = args[i].Length > ViewOption.Length ? args[i][(ViewOption.Length + 1)..] : i + 1 < args.Count ? args[++i] : "";
            CityCameraPose.StartOnService = view switch
            {
                "service" => true,
                "showroom" => false,
                _ => throw new ArgumentException($"{ViewOption} wants \"showroom\" or \"service\", not '{view}'"),
            };
        }
        return rest.ToArray();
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
