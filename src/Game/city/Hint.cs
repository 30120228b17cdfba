using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.City;

/// <summary>One short explanation for the player: its number, the area it belongs to and the word key of its text.</summary>
public sealed class Hint
{
    public int id;
    /// <summary>"SAILS" (the showroom), "REPAIR" (the service area) or "BOTH".</summary>
    public string type = nameof(GameMode.BOTH);
    [MultilanguageWord] public string text = "";
    /// <summary>The tutorial step that must be finished before the hint may show (-1: none), so hints follow the lessons they build on.</summary>
    [DataOptional] public int afterStep = -1;
    /// <summary>A <see cref="HintLesson"/> name: what the player does that makes the hint needless ("" for none).</summary>
    [DataOptional] public string learnt = "";

    public int ID => id;
    public GameMode Type => Enum.Parse<GameMode>(type);
    public string Text => text;
    public HintLesson Lesson => learnt.Length == 0 ? HintLesson.None : Enum.Parse<HintLesson>(learnt);

    /// <summary>Whether the hint may show while <paramref name="mode"/> is on screen.</summary>
    public bool BelongsTo(GameMode mode) => Type == GameMode.BOTH || Type == mode;
}
