using Glintwhistle.Game.Language;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The first city's tutorial steps (data/tutorial.json): for each what it teaches, its number in
/// the save, its line and spotlight, and the two amounts the steps use. Which step follows which,
/// and what a tap on it does, is the city code's; the file holds what a designer may change.
/// </summary>
public sealed class TutorialSteps : IDataFile
{
    public const string FileName = "tutorial.json";
    /// <summary>The save keeps one flag per step up to the highest number, so numbers stay small.</summary>
    public const int HighestStep = 63;

    [DataOptional] public string _about = "";
    /// <summary>A customer waits at the first pedestal: tap its carpet to sell.</summary>
    public TutorialStep carpet = new();
    /// <summary>Tap the entrance carpet to invite customers.</summary>
    public TutorialStep entrance = new();
    /// <summary>Tap the first pedestal to level it up.</summary>
    public TutorialStep upgrade = new();
    /// <summary>Tap the second pedestal to buy it.</summary>
    public TutorialStep buyPedestal = new();
    /// <summary>Tap the promotion sign.</summary>
    public TutorialStep promotion = new();
    /// <summary>Tap the manager desk.</summary>
    public TutorialStep manager = new();
    /// <summary>Money the carpet step's tap adds.</summary>
    public double carpetReward;
    /// <summary>Where the city camera stands while a step shows, so every spot is framed the same way.</summary>
    public float[] overview = [];

    // Read once from the shipped data and never changed after, so games side by side share it.
    static TutorialSteps? shipped;

    /// <summary>The game's own steps from the data folder, read once.</summary>
    public static TutorialSteps Shipped => shipped ??= DataFile.Shipped<TutorialSteps>(FileName);

    public Vector3 Overview => overview is { Length: 3 } p ? new Vector3(p[0], p[1], p[2]) : throw new InvalidOperationException("the tutorial has no overview point");

    public IEnumerable<(string name, TutorialStep step)> Steps =>
    [
        (nameof(carpet), carpet), (nameof(entrance), entrance), (nameof(upgrade), upgrade),
        (nameof(buyPedestal), buyPedestal), (nameof(promotion), promotion), (nameof(manager), manager),
    ];

    public void Validate(string path)
    {
        var numbers = new Dictionary<int, string>();
        var words = WordKeys.OfDefaultLanguage();
        foreach (var (name, s) in Steps)
        {
            if (s.step is < 0 or > HighestStep) throw new DataFileException(path, $"{name}.step", $"is {s.step}; step numbers run from 0 to {HighestStep}");
            if (numbers.TryGetValue(s.step, out var other)) throw new DataFileException(path, $"{name}.step", $"{s.step} is already the number of {other}");
            numbers[s.step] = name;
            words.Require(path, $"{name}.textKey", s.textKey);
            if (!float.IsFinite(s.radius) || s.radius <= 0f || s.radius >= 1f) throw new DataFileException(path, $"{name}.radius", $"is {s.radius}; a spotlight radius lies between 0 and 1 (viewport units)");
            bool fixedSpot = s == promotion || s == manager;
            if (fixedSpot && (s.spot is not { Length: 3 } p || !p.All(float.IsFinite)))
                throw new DataFileException(path, $"{name}.spot", "must be a world point [x, y, z]");
            if (!fixedSpot && s.spot != null)
                throw new DataFileException(path, $"{name}.spot", "is not used: this step points at what it teaches");
        }
        if (!double.IsFinite(carpetReward) || carpetReward < 0) throw new DataFileException(path, "carpetReward", $"{carpetReward} must be an amount of 0 or more");
        if (overview is not { Length: 3 } o || !o.All(float.IsFinite)) throw new DataFileException(path, "overview", "must be a world point [x, y, z] for the camera");
    }
}
