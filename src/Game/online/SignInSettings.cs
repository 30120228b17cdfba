using Glintwhistle.Services.Auth.Oidc;

namespace Glintwhistle.Game.Online;

/// <summary>The sign-in settings file (data/signin.json): which OpenID Connect issuer stands for Google, our client id there and the loopback port.</summary>
public sealed class SignInSettings : IDataFile
{
    public const string FileName = "signin.json";

    [DataOptional] public string _about = "";
    public string providerId = "google.com";
    public string issuer = "https://accounts.google.com";
    public string clientId = "";
    public int redirectPort;
    public string appleProviderId = "apple.com";

    // Read once from the shipped data and never changed after, so games side by side share it.
    static SignInSettings? shipped;

    /// <summary>The shipped settings, read once.</summary>
    public static SignInSettings Shipped => shipped ??= DataFile.Shipped<SignInSettings>(FileName);

    /// <summary>True when a client id is set, so Google sign-in can run.</summary>
    public bool IsGoogleSetUp => clientId.Length > 0;

    /// <summary>
    /// A null or empty override falls back to the file's client id.
    /// </summary>
    public OidcIssuer GoogleIssuer(string? clientIdOverride = null)
        => new(providerId, issuer, string.IsNullOrEmpty(clientIdOverride) ? clientId : clientIdOverride);

    /// <summary>
    /// Throws at the first bad field. An empty client id passes, which leaves Google sign-in off.
    /// </summary>
    public void Validate(string path)
    {
        if (string.IsNullOrWhiteSpace(providerId)) throw new DataFileException(path, "providerId", "is empty");
        if (string.IsNullOrWhiteSpace(appleProviderId)) throw new DataFileException(path, "appleProviderId", "is empty");
        if (!Uri.TryCreate(issuer, UriKind.Absolute, out var uri)) throw new DataFileException(path, "issuer", $"'{issuer}' is not an absolute address");
        // Plain HTTP passes for localhost but throws for another host.
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            throw new DataFileException(path, "issuer", $"'{issuer}' is not HTTPS (plain HTTP only on this machine)");
        if (clientId.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) throw new DataFileException(path, "clientId", "holds spaces or control characters");
        // Both ends are allowed: 0 and 65535 pass, -1 and 65536 throw.
        if (redirectPort is < 0 or > 65535) throw new DataFileException(path, "redirectPort", $"{redirectPort} is not a port (0 to 65535; 0 takes any free one)");
    }
}
