namespace Glintwhistle.Services.Auth;

/// <summary>A request the account service refused, with the reason as an <see cref="AuthError"/>. Messages never hold a password or token.</summary>
public sealed class AuthServiceException(AuthError error, string message) : Exception(message)
{
    public AuthError Error { get; } = error;
}
