namespace Glintwhistle.Game.Core;

/// <summary>
/// How one game writes money: the notation the player chose and the suffix table in use (the
/// shipped one unless a scene installed its own, which then stays for every scene after it). The
/// game's session holds one; <see cref="MoneyText"/>'s formatting reads the running game's.
/// </summary>
public sealed class MoneyStyle
{
    CurrencyAmmounts? installed;
    MoneyNotation notation = MoneyNotation.Suffixes;

    /// <summary>The suffix table used by all formatting and parsing: the one a scene installed, else the shipped one.</summary>
    public CurrencyAmmounts Suffixes
    {
        get => installed ?? MoneyText.ShippedSuffixes;
        set => installed = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The table a scene installed, or none.</summary>
    internal CurrencyAmmounts? InstalledSuffixes => installed;

    /// <summary>The notation every money text is written in; the letter suffixes unless the player chose otherwise.</summary>
    public MoneyNotation Notation
    {
        get => notation;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a money notation");
            if (value == notation) return;
            notation = value;
            NotationChanged?.Invoke();
        }
    }

    /// <summary>Raised after <see cref="Notation"/> changed, so texts already on screen can be written again.</summary>
    public event Action? NotationChanged;
}
