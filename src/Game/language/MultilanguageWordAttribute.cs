namespace Glintwhistle.Game.Language;

/// <summary>Marks a field that holds a word key (for tools that list keys); it changes nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MultilanguageWordAttribute(string filter = "") : Attribute
{
    public string filter { get; } = filter;
}
