using System.Text;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// E-mail addresses as accounts are keyed by: trimmed, Unicode-normalised and lower-cased, so
/// "Ann@Example.com " and "ann@example.com" are one account.
/// </summary>
public static class EmailAddress
{
    public const int MaxLength = 254;

    /// <summary>The normalised address, or an <see cref="AuthError.InvalidEmail"/> refusal saying what is wrong.</summary>
    public static string Normalise(string? email)
    {
        var e = (email ?? "").Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant();
        if (e.Length == 0) throw Invalid("the e-mail address is empty");
        if (e.Length > MaxLength) throw Invalid($"the e-mail address is longer than {MaxLength} characters");
        if (e.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) throw Invalid("the e-mail address holds a space or a control character");
        int at = e.LastIndexOf('@');
        if (at <= 0 || at == e.Length - 1 || e.IndexOf('@') != at) throw Invalid("the e-mail address needs one @ between a name and a domain");
        var domain = e[(at + 1)..];
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.') || domain.Contains("..")) throw Invalid("the e-mail address's domain is not a domain name");
        return e;
    }

    static AuthServiceException Invalid(string why) => new(AuthError.InvalidEmail, why);
}
