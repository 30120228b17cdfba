/*
 * Holds the shared hint list and the rules its entries must meet; the first broken rule throws an
 * exception naming the entry and field. HintsController copies the list into an array.
 */
namespace Glintwhistle.Game.City;

/// <summary>The city's hints (data/hints.json), each numbered by its place in the list.</summary>
public sealed class HintsFile : IDataFile
{
    public const string FileName = "hints.json";

    public List<Hint> hints = new();

    // Read once from the shipped data and never changed after, so games side by side share it.
    static HintsFile? shipped;
    public static HintsFile Shipped => shipped ??= DataFile.Shipped<HintsFile>(FileName);

    public void Validate(string path)
    {
        for (int i = 0; i < hints.Count; i++)
        {
            var h = hints[i];
            if (h == null) throw new DataFileException(path, $"hints[{i}]", "must be an object");
            // HintsController walks its hints by index and passes that index as the id, so a gap,
            // duplicate or reordering would confirm or offer the wrong hint.
            if (h.id != i) throw new DataFileException(path, $"hints[{i}].id", $"is {h.id}; a hint's id is its place in the list, {i}");
            // TryParse also accepts numeric text, so "1" is turned away by the int test; it runs
            // first because Parse would throw on an unknown name.
            if (!Enum.TryParse<City.GameMode>(h.type, ignoreCase: false, out _) || !Enum.IsDefined(Enum.Parse<City.GameMode>(h.type)) || int.TryParse(h.type, out _))
                throw new DataFileException(path, $"hints[{i}].type", $"is \"{h.type}\"; it is SAILS, REPAIR or BOTH");
            if (string.IsNullOrWhiteSpace(h.text)) throw new DataFileException(path, $"hints[{i}].text", "is blank; it names the hint's word key");
            // With -1 the controller skips its tutorial check, so the hint can show at any stage.
            if (h.afterStep is < -1 or > Ui.TutorialSteps.HighestStep) throw new DataFileException(path, $"hints[{i}].afterStep", $"is {h.afterStep}; it is a tutorial step from 0 to {Ui.TutorialSteps.HighestStep}, or -1 for none");
            // Empty text skips this check, while spelling out "None" is refused.
            if (h.learnt.Length > 0 && (!Enum.TryParse<HintLesson>(h.learnt, ignoreCase: false, out var lesson) || int.TryParse(h.learnt, out _) || lesson == HintLesson.None))
                throw new DataFileException(path, $"hints[{i}].learnt", $"is \"{h.learnt}\"; it is one of {string.Join(", ", Enum.GetNames<HintLesson>().Skip(1))}, or empty");
        }
    }
}
