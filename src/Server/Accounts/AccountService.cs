using Glintwhistle.Server.Access;
using Glintwhistle.Server.Push;
using Glintwhistle.Server.Storage;
using Glintwhistle.Services.Auth;
using Microsoft.Extensions.Caching.Memory;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.Server.Accounts;

/// <summary>What a successful sign-in hands the client.</summary>
public sealed record Session(string UserId, string AccessToken, string RefreshToken, long ExpiresInSeconds, IReadOnlyList<string> Providers, bool IsAnonymous);

/// <summary>
/// Accounts and their sign-in identities: anonymous device accounts (a random device secret,
/// stored as its SHA-256), e-mail and password (Argon2id), OpenID Connect subjects; linking,
/// unlinking, deleting; access tokens and rotating refresh tokens kept only as hashes. A refresh
/// token used twice means it was copied: its whole family is revoked.
/// </summary>
public sealed class AccountService(IServerStore store, AccessTokens tokens, Argon2idPasswordHash passwords, HashGate hashes, OidcVerifier oidc,
    ChangeFeed feed, TimeProvider time, string operatorKey, TimeSpan refreshLifetime)
{
    public const string Device = "device", Password = "password";
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    const int UserIdLength = 28;
    static readonly TimeSpan ActiveCheck = TimeSpan.FromSeconds(30);

    readonly ConcurrentDictionary<string, long> knownActive = new(StringComparer.Ordinal);
    // Sign-ins seen open lately (rechecked after ActiveCheck) and sign-ins known closed (kept while their tokens could live).
    readonly MemoryCache sessions = new(new MemoryCacheOptions());

    long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public void Forget(string userId) => knownActive.TryRemove(userId, out _);

    /// <summary>Marks a sign-in closed on this node (told by the node that closed it, or by this one).</summary>
    public void SessionClosed(string sessionId) => sessions.Set(sessionId, false, tokens.Lifetime + ActiveCheck);

    /// <summary>
    /// A token stays good only while its account exists and its sign-in is open. Each node checks an
    /// account and a sign-in at most every half minute, and hears at once of a sign-in closed on
    /// any node; the half-minute check covers a notice lost with Redis.
    /// </summary>
    public async Task<bool> IsActiveAsync(Principal who)
    {
        if (who.IsOperator) return true;
        if (!who.IsPlayer || who.SessionId == null) return false;
        long now = NowMs;
        if (sessions.TryGetValue(who.SessionId, out bool open))
        {
            if (!open) return false;
        }
        else
        {
            if (await store.IsFamilyRevokedAsync(who.SessionId)) { SessionClosed(who.SessionId); return false; }
            sessions.Set(who.SessionId, true, ActiveCheck);
        }
        if (knownActive.TryGetValue(who.UserId!, out long until) && until > now) return true;
        if (!await store.UserExistsAsync(who.UserId!)) return false;
        knownActive[who.UserId!] = now + (long)ActiveCheck.TotalMilliseconds;
        return true;
    }

    async Task CloseSessionAsync(string family)
    {
        await store.RevokeRefreshFamilyAsync(family, NowMs);
        SessionClosed(family);
        feed.PublishSessionRevoked(family);
    }

    // ---- signing in ----------------------------------------------------------------------

    public async Task<Session> SignInDeviceAsync(string? deviceSecret)
    {
        if (deviceSecret == null || deviceSecret.Length is < 32 or > 256) throw new AuthException(400, "a device secret is 32 to 256 characters", "invalid-credential");
        var subject = Sha256(deviceSecret);
        var found = await store.FindIdentityAsync(Device, subject);
        if (found != null) return await IssueAsync(found.UserId, Guid.NewGuid().ToString("N"));
        var uid = await CreateUserAsync();
        if (!await store.AddIdentityAsync(uid, Device, subject, null, NowMs))
        {
            // The same device signed in twice at once; the other request made the account.
            await store.DeleteUserAsync(uid);
            found = await store.FindIdentityAsync(Device, subject) ?? throw new AuthException(409, "the device account could not be made; try again", "failure");
            uid = found.UserId;
        }
        return await IssueAsync(uid, Guid.NewGuid().ToString("N"));
    }

    /// <summary>Wrong passwords an address may take before each further one makes it wait, doubling up to <see cref="MaxWrongPasswordWait"/>.</summary>
    public int FreeWrongPasswords { get; init; } = 5;
    public TimeSpan MaxWrongPasswordWait { get; init; } = TimeSpan.FromMinutes(15);

    public async Task<Session> SignInPasswordAsync(string? email, string? password)
    {
        var address = NormalizeEmail(email);
        long now = NowMs;
        // Guessing one account's password slows down, whichever addresses the guesses come from;
        // addresses without an account are counted alike, so the waits tell nothing either.
        if (await store.SignInWaitAsync(address) is long until && until > now)
        {
            int wait = (int)Math.Ceiling((until - now) / 1000.0);
            throw new AuthException(429, $"too many wrong passwords for this address; try again in {wait} s", "too-many-requests") { RetryAfterSeconds = wait };
        }
        var found = await store.FindIdentityAsync(Password, address);
        // A missing account costs a hash too, so the answer's timing does not tell which addresses exist.
        bool ok = await hashes.RunAsync(() => found?.Secret != null ? Argon2idPasswordHash.Verify(password ?? "", found.Secret) : VerifyNothing(password));
        if (!ok || found == null)
        {
            await store.RecordWrongPasswordAsync(address, now, WrongPasswordWait);
            throw new AuthException(401, "the e-mail address or the password is wrong", "wrong-password");
        }
        if (await store.SignInWaitAsync(address) != null) await store.ClearWrongPasswordsAsync(address);
        return await IssueAsync(found.UserId, Guid.NewGuid().ToString("N"));
    }

    TimeSpan WrongPasswordWait(int failures)
    {
        if (failures < FreeWrongPasswords) return TimeSpan.Zero;
        var wait = TimeSpan.FromSeconds(Math.Pow(2, Math.Min(failures - FreeWrongPasswords, 20)));
        return wait < MaxWrongPasswordWait ? wait : MaxWrongPasswordWait;
    }

    bool VerifyNothing(string? password) { passwords.Hash(password ?? ""); return false; }

    /// <summary>Makes a new account that signs in with e-mail and password.</summary>
    public async Task<Session> SignUpPasswordAsync(string? email, string? password)
    {
        var address = NormalizeEmail(email);
        CheckPassword(password, address);
        // A taken address is refused before any hash is spent on it.
        if (await store.FindIdentityAsync(Password, address) != null) throw EmailInUse();
        var hash = await hashes.RunAsync(() => passwords.Hash(password!));
        var uid = await CreateUserAsync();
        if (!await store.AddIdentityAsync(uid, Password, address, hash, NowMs))
        {
            await store.DeleteUserAsync(uid);
            throw EmailInUse();
        }
        return await IssueAsync(uid, Guid.NewGuid().ToString("N"));
    }

    public async Task<Session> SignInOidcAsync(string provider, string? idToken)
    {
        var verified = await oidc.VerifyAsync(provider, idToken ?? "");
        var found = await store.FindIdentityAsync(verified.Provider, verified.Subject);
        string uid;
        if (found != null) uid = found.UserId;
        else
        {
            uid = await CreateUserAsync();
            if (!await store.AddIdentityAsync(uid, verified.Provider, verified.Subject, null, NowMs))
            {
                await store.DeleteUserAsync(uid);
                uid = (await store.FindIdentityAsync(verified.Provider, verified.Subject))!.UserId;
            }
        }
        return await IssueAsync(uid, Guid.NewGuid().ToString("N"));
    }

    public async Task<Session> OperatorSignInAsync(string? key)
    {
        if (key == null || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Sha256(key)), Encoding.UTF8.GetBytes(Sha256(operatorKey))))
            throw new AuthException(401, "the operator key is wrong", "wrong-password");
        await Task.CompletedTask;
        // Each operator sign-in has a session id of its own, so the audit log tells their writes apart.
        return new Session("operator", tokens.Issue("operator", isOperator: true, sessionId: Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))), "",
            (long)tokens.Lifetime.TotalSeconds, [], false);
    }

    // ---- linking -------------------------------------------------------------------------

    public async Task<Session> LinkPasswordAsync(Principal who, string? email, string? password, string? refreshToken)
    {
        var uid = Player(who);
        var address = NormalizeEmail(email);
        CheckPassword(password, address);
        if ((await store.ListIdentitiesAsync(uid)).Any(i => i.Provider == Password)) throw new AuthException(409, "this account already has an e-mail address", "provider-already-linked");
        if (await store.FindIdentityAsync(Password, address) != null) throw EmailInUse();
        var hash = await hashes.RunAsync(() => passwords.Hash(password!));
        if (!await store.AddIdentityAsync(uid, Password, address, hash, NowMs)) throw EmailInUse();
        return await SessionAfterLinkAsync(uid, refreshToken);
    }

    public async Task<Session> LinkOidcAsync(Principal who, string provider, string? idToken, string? refreshToken)
    {
        var uid = Player(who);
        var verified = await oidc.VerifyAsync(provider, idToken ?? "");
        if ((await store.ListIdentitiesAsync(uid)).Any(i => i.Provider == verified.Provider)) throw new AuthException(409, $"this account is already linked to {verified.Provider}", "provider-already-linked");
        if (!await store.AddIdentityAsync(uid, verified.Provider, verified.Subject, null, NowMs))
            throw new AuthException(409, $"that {verified.Provider} account already belongs to another account", "credential-already-in-use");
        return await SessionAfterLinkAsync(uid, refreshToken);
    }

    public async Task<IReadOnlyList<string>> UnlinkAsync(Principal who, string provider)
    {
        var uid = Player(who);
        if (provider == Device) throw new AuthException(400, "the device account cannot be unlinked", "operation-not-allowed");
        var identities = await store.ListIdentitiesAsync(uid);
        if (identities.All(i => i.Provider != provider)) throw new AuthException(404, $"this account is not linked to {provider}", "no-such-provider");
        if (identities.Count == 1) throw new AuthException(409, "this is the account's only way to sign in; it cannot be unlinked", "operation-not-allowed");
        await store.RemoveIdentityAsync(uid, provider);
        return (await store.ListIdentitiesAsync(uid)).Select(i => i.Provider).ToList();
    }

    public async Task<IReadOnlyList<string>> ProvidersAsync(Principal who) => (await store.ListIdentitiesAsync(Player(who))).Select(i => i.Provider).ToList();

    /// <summary>Deletes the account and its save and profile; contest entries stay, as the leaderboards hold them.</summary>
    public async Task DeleteAccountAsync(Principal who)
    {
        var uid = Player(who);
        await store.DeleteDocumentAsync(AccessRules.Saves + "/" + uid, null);
        await store.DeleteDocumentAsync(AccessRules.UnreadableSaves + "/" + uid, null);
        await store.DeleteDocumentAsync(AccessRules.Users + "/" + uid, null);
        await store.DeleteUserAsync(uid);
        Forget(uid);
        feed.PublishChange(AccessRules.Saves + "/" + uid);
        feed.PublishChange(AccessRules.Users + "/" + uid);
        feed.PublishRevoked(uid);
    }

    // ---- tokens --------------------------------------------------------------------------

    public async Task<Session> RefreshAsync(string? refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken)) throw new AuthException(400, "no refresh token", "requires-sign-in");
        // The successor is stored with the use, in one transaction, so a revocation racing this
        // refresh (a copy of the same token used at once) never misses it.
        var next = AccessTokens.Base64Url(RandomNumberGenerator.GetBytes(32));
        var use = await store.RotateRefreshTokenAsync(Sha256(refreshToken), Sha256(next), NowMs + (long)refreshLifetime.TotalMilliseconds, NowMs);
        switch (use.Status)
        {
            case RefreshStatus.Valid:
                if (!await store.UserExistsAsync(use.UserId!)) throw new AuthException(401, "the account no longer exists", "user-not-found");
                return await SessionAsync(use.UserId!, use.Family!, next);
            case RefreshStatus.Reused:
                // Someone replays an old token: whoever holds the newer one must sign in again too.
                await CloseSessionAsync(use.Family!);
                throw new AuthException(401, "the refresh token was already used; every session from that sign-in is closed", "requires-sign-in");
            case RefreshStatus.Expired: throw new AuthException(401, "the refresh token has expired; sign in again", "requires-sign-in");
            case RefreshStatus.Revoked: throw new AuthException(401, "the refresh token was revoked; sign in again", "requires-sign-in");
            default: throw new AuthException(401, "the refresh token is not known", "requires-sign-in");
        }
    }

    public async Task SignOutAsync(string? refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken)) return;
        var use = await store.UseRefreshTokenAsync(Sha256(refreshToken), NowMs);
        if (use.Family != null) await CloseSessionAsync(use.Family);
    }

    async Task<Session> SessionAfterLinkAsync(string uid, string? refreshToken)
    {
        // Linking keeps the id; the session carries on with a fresh pair so the provider list is current.
        if (!string.IsNullOrEmpty(refreshToken))
        {
            try { return await RefreshAsync(refreshToken); }
            catch (AuthException) { }
        }
        return await IssueAsync(uid, Guid.NewGuid().ToString("N"));
    }

    async Task<Session> IssueAsync(string uid, string family)
    {
        var refresh = AccessTokens.Base64Url(RandomNumberGenerator.GetBytes(32));
        await store.InsertRefreshTokenAsync(Sha256(refresh), uid, family, NowMs + (long)refreshLifetime.TotalMilliseconds);
        return await SessionAsync(uid, family, refresh);
    }

    async Task<Session> SessionAsync(string uid, string family, string refresh)
    {
        var providers = (await store.ListIdentitiesAsync(uid)).Select(i => i.Provider).ToList();
        knownActive[uid] = NowMs + (long)ActiveCheck.TotalMilliseconds;
        return new Session(uid, tokens.Issue(uid, isOperator: false, sessionId: family), refresh, (long)tokens.Lifetime.TotalSeconds, providers,
            IsAnonymous: providers.All(p => p == Device));
    }

    async Task<string> CreateUserAsync()
    {
        var sb = new StringBuilder(UserIdLength);
        for (int i = 0; i < UserIdLength; i++) sb.Append(Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]);
        var uid = sb.ToString();
        await store.CreateUserAsync(uid, NowMs);
        return uid;
    }

    // The answer names no address; how often one account or address may ask is limited where it is asked.
    static AuthException EmailInUse() => new(409, "that e-mail address is already in use", "email-already-in-use");

    static string Player(Principal who) => who.IsPlayer ? who.UserId! : throw new AuthException(401, "sign in first", "requires-sign-in");

    // The account rules are the embedded service's (src/Services/Auth), so a player meets the same
    // ones whichever service keeps their account; only the refusal is turned into an HTTP answer.
    static string NormalizeEmail(string? email) => Rule(() => EmailAddress.Normalise(email));

    static void CheckPassword(string? password, string normalisedEmail) => Rule(() => { PasswordRules.Check(password, normalisedEmail); return true; });

    static T Rule<T>(Func<T> check)
    {
        try { return check(); }
        catch (AuthServiceException e) { throw new AuthException(400, e.Message, Code(e.Error)); }
    }

    /// <summary>The wire code of a refusal: its name in kebab case ("weak-password").</summary>
    static string Code(AuthError error) => string.Concat(error.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));

    public static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
