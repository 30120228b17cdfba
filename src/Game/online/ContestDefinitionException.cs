namespace Glintwhistle.Game.Online;

/// <summary>A contest an operator described that the game could not run, naming the field and why.</summary>
public sealed class ContestDefinitionException(string field, string reason) : Exception($"{field}: {reason}")
{
    public string Field { get; } = field;
    public string Reason { get; } = reason;
}
