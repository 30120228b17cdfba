namespace Glintwhistle.Engine;

/// <summary>There is no screen to open the game's window on.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}
