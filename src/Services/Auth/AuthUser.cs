namespace Glintwhistle.Services.Auth;

/// <summary>
/// A signed-in account. <see cref="UserId"/> keys every per-user path of the database;
/// <see cref="ProviderIds"/> names the ways linked to it ("password", an OpenID Connect provider's id);
/// <see cref="Email"/> is the e-mail of its password sign-in, when it has one.
/// </summary>
public sealed record AuthUser(string UserId, string DisplayName, bool IsAnonymous, IReadOnlyList<string> ProviderIds, string? Email = null);
