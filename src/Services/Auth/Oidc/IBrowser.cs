namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>Shows the player the issuer's sign-in page: the system browser in the game, a scripted one in tests.</summary>
public interface IBrowser
{
    Task OpenAsync(Uri url, CancellationToken ct);
}
