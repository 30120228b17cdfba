namespace Glintwhistle.Server.Contests;

/// <summary>One reward tier: the players within the top <see cref="Percentage"/> percent get its gold and ad tokens.</summary>
public sealed class ContestTierSettings
{
    public int Percentage { get; set; }
    public int Gold { get; set; }
    public int Tokens { get; set; }
}
