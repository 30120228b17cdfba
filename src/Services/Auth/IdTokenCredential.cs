namespace Glintwhistle.Services.Auth;

/// <summary>
/// An OpenID Connect ID token as the sign-in flow received it, with the nonce that flow sent, so the
/// account service can check the token was made for this sign-in and is not replayed.
/// </summary>
public sealed record IdTokenCredential(string ProviderId, string IdToken, string Nonce)
{
    public override string ToString() => $"IdTokenCredential {{ ProviderId = {ProviderId} }}";
}
