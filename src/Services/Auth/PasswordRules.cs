namespace Glintwhistle.Services.Auth;

/// <summary>
/// What a new password must be: at least <see cref="MinLength"/> characters, at most
/// <see cref="MaxLength"/> (so hashing stays cheap to ask for), not one character repeated and not
/// the e-mail address itself.
/// </summary>
public static class PasswordRules
{
    public const int MinLength = 8;
    public const int MaxLength = 128;

    public static void Check(string? password, string normalisedEmail)
    {
        var p = password ?? "";
        if (p.Length < MinLength) throw Weak($"the password needs at least {MinLength} characters");
        if (p.Length > MaxLength) throw Weak($"the password may have at most {MaxLength} characters");
        if (p.Distinct().Count() == 1) throw Weak("the password is one character repeated");
        if (string.Equals(p.Trim(), normalisedEmail, StringComparison.OrdinalIgnoreCase)) throw Weak("the password is the e-mail address");
    }

    static AuthServiceException Weak(string why) => new(AuthError.WeakPassword, why);
}
