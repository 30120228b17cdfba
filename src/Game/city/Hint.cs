using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.City;

/// <summary>One short explanation for the player: its number, the area it belongs to and the word key of its text.</summary>
public sealed class Hint
{
    public int id;
    /// <summary>"SAILS" (the showroom), "REPAIR" (the service area) or "BOTH".</summary>
    public string type = nameof(GameMode.BOTH);
    [MultilanguageWord] public string text = "";

    public int ID => id;
    public GameMode Type => Enum.Parse<GameMode>(type);
    public string Text => text;

    /// <summary>Whether the hint may show while <paramref name="mode"/> is on screen.</summary>
    public bool BelongsTo(GameMode mode) => Type == GameMode.BOTH || Type == mode;
}
