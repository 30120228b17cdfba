namespace Glintwhistle.Services.Auth;

/// <summary>Provider ids the account services share.</summary>
public static class AccountProviders
{
    public const string Password = "password";
}
