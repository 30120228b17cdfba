namespace Glintwhistle.Game.Core;

/// <summary>How money is written: the game's letter suffixes ("1.23K"), scientific ("1.23e45") or engineering ("123e42").</summary>
public enum MoneyNotation
{
    Suffixes = 0,
    Scientific = 1,
    Engineering = 2,
}
