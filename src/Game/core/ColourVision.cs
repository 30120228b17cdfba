namespace Glintwhistle.Game.Core;

/// <summary>
/// The palettes the interface offers for its state colours: the usual green and red, one for
/// red-green colour blindness (blue and orange) and one for blue-yellow colour blindness (teal and
/// pink). Every state a colour shows is also shown by a shape or an icon, whichever palette is on.
/// </summary>
public enum ColourVision
{
    Usual = 0,
    RedGreen = 1,
    BlueYellow = 2,
}
