namespace Glintwhistle.Game.Language;

/// <summary>Marks a field that holds a font name; it changes nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MultilanguageFontAttribute : Attribute;
