namespace Glintwhistle.Services.Auth;

/// <summary>A signed-in account. <see cref="UserId"/> keys every per-user path of the database.</summary>
public sealed record AuthUser(string UserId, string DisplayName, bool IsAnonymous, IReadOnlyList<string> ProviderIds);
