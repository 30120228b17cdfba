namespace Glintwhistle.Engine;

/// <summary>
/// The buttons of a game controller, named by where they sit on a common pad: the face buttons
/// A (bottom), B (right), X (left) and Y (top), the shoulders and triggers, Start and Select, and
/// the four arrows of the D-pad.
/// </summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
