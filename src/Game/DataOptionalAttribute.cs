namespace Glintwhistle.Game;

/// <summary>
/// A field a designer file may leave out, keeping the default it is declared with. Every other
/// field of a data file type must be written; a file without it is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataOptionalAttribute : Attribute
{
}
