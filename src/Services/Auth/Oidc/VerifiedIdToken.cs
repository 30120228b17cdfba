namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>What a checked ID token says: who (issuer and subject), their e-mail, when it expires, and its nonce.</summary>
public sealed record VerifiedIdToken(string ProviderId, string Issuer, string Subject, string? Email, DateTime ExpiresUtc, string Nonce);
