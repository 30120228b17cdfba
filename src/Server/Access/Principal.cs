namespace Glintwhistle.Server.Access;

/// <summary>Who is asking: nobody (no or bad token), a player by user id, or an operator.</summary>
public sealed record Principal(string? UserId, bool IsOperator, long ExpiresMs)
{
    public static readonly Principal Nobody = new(null, false, 0);

    public bool IsPlayer => UserId != null && !IsOperator;
    public bool IsSignedIn => UserId != null || IsOperator;
    public bool HasExpired(long nowMs) => IsSignedIn && nowMs >= ExpiresMs;

    public override string ToString() => IsOperator ? "operator" : UserId ?? "nobody";
}
