namespace Glintwhistle.Server.Access;

/// <summary>Who is asking: nobody (no or bad token), a player by user id, or an operator.</summary>
/// <remarks><see cref="SessionId"/> names the sign-in (the refresh token family) a player's token was issued to.</remarks>
public sealed record Principal(string? UserId, bool IsOperator, long ExpiresMs, string? SessionId = null)
{
    public static readonly Principal Nobody = new(null, false, 0);

    public bool IsPlayer => UserId != null && !IsOperator;
    public bool IsSignedIn => UserId != null || IsOperator;
    public bool HasExpired(long nowMs) => IsSignedIn && nowMs >= ExpiresMs;

    public override string ToString() => IsOperator ? "operator" : UserId ?? "nobody";
}
