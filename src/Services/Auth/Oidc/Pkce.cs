using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>A proof key for one authorization code: a random verifier kept here and its SHA-256 challenge sent with the request.</summary>
public sealed record Pkce(string Verifier, string Challenge)
{
    public const string Method = "S256";

    public static Pkce Create()
    {
        var verifier = AccountStore.Base64Url(RandomNumberGenerator.GetBytes(32));
        return new Pkce(verifier, ChallengeOf(verifier));
    }

    public static string ChallengeOf(string verifier) => AccountStore.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public override string ToString() => $"Pkce {{ Challenge = {Challenge} }}";
}
