namespace Glintwhistle.Services.Auth;

/// <summary>
/// The account service. Completions arrive on the service's own thread; awaiting them resumes on
/// the caller's synchronization context.
/// </summary>
public interface IAuthService
{
    /// <summary>The signed-in user, remembered across runs; null when nobody is signed in.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Raised after every sign-in and sign-out.</summary>
    event Action? StateChanged;

    Task<AuthUser> SignInAnonymouslyAsync();

    void SignOut();
}
