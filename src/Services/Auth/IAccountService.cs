namespace Glintwhistle.Services.Auth;

/// <summary>
/// An account service with real accounts: e-mail and password, and OpenID Connect identities, linked
/// to the signed-in account (which keeps its id) or used to sign in to the account they belong to
/// (which changes the id). Every refusal is an <see cref="AuthServiceException"/>. Whether the
/// accounts live on this machine or on a server is the implementation's business.
/// </summary>
public interface IAccountService : IAuthService
{
    Task<AuthUser> SignInWithPasswordAsync(string email, string password);

    /// <summary>Attaches e-mail and password to the signed-in account; its id stays.</summary>
    Task<AuthUser> LinkPasswordAsync(string email, string password);

    /// <summary>Signs in to the account the token's identity belongs to, making one when none does.</summary>
    Task<AuthUser> SignInWithIdTokenAsync(IdTokenCredential credential);

    /// <summary>Attaches the token's identity to the signed-in account; its id stays.</summary>
    Task<AuthUser> LinkIdTokenAsync(IdTokenCredential credential);

    /// <summary>Detaches a way of signing in ("password" or an OpenID Connect provider's id).</summary>
    Task<AuthUser> UnlinkAsync(string providerId);

    /// <summary>Deletes the signed-in account and signs out.</summary>
    Task DeleteAccountAsync();
}
