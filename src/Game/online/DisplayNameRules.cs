using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Online;

/// <summary>
/// What a display name may be: 3 to 20 characters after trimming, made of letters, digits, spaces
/// and - _ . ' (other players read it on the leaderboards, so no control or layout characters).
/// </summary>
public static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 20;

    /// <summary>The trimmed name, or null with <paramref name="problem"/> saying what is wrong in <paramref name="words"/>.</summary>
    public static string? Check(Words words, string? name, out string problem)
    {
        var n = string.Join(' ', (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries));
        problem = "";
        if (n.Length < MinLength) problem = words.Format("signin_name_too_short", MinLength);
        else if (n.Length > MaxLength) problem = words.Format("signin_name_too_long", MaxLength);
        else if (!n.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '\'')) problem = words.Get("signin_name_letters");
        return problem.Length == 0 ? n : null;
    }
}
