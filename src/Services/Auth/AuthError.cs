namespace Glintwhistle.Services.Auth;

/// <summary>Why the account service refused a request; the sign-in screens choose their message by it.</summary>
public enum AuthError
{
    Failure = 1,
    InvalidEmail,
    WeakPassword,
    WrongPassword,
    UserNotFound,
    EmailAlreadyInUse,
    CredentialAlreadyInUse,
    ProviderAlreadyLinked,
    NoSuchProvider,
    TooManyRequests,
    InvalidCredential,
    RequiresSignIn,
    NetworkRequestFailed,
    OperationNotAllowed,
    Cancelled,
}
