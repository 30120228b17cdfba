/*
 * Holds accounts, their sign-in methods, refresh-token digests and spent nonces in one object
 * graph, which the constructor loads and Save writes back whole. The public methods take the gate
 * lock, find a record through the private lookups, change it and save before letting go. Callers
 * get ids, tokens or AccountView values, not the records themselves. EmbeddedAccountService turns
 * a sign-in into an id here, then asks for a refresh token for that id, and resolves the token
 * again at the next start. Refusals of a sign-in, link or unlink are thrown as
 * AuthServiceException.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// The embedded service's account records, in one file of their own beside the database file, where
/// the service keeps its data (not the device's data folder, which a reinstall starts anew).
/// Passwords are kept as Argon2id hashes and refresh tokens as SHA-256 digests, so the file
/// holds neither in the clear; the database tree, which every client reads, holds no account data.
/// Sign-ins with a wrong password are slowed down per account: after
/// <see cref="FreeWrongPasswords"/> misses in a row each further attempt must wait twice as long as
/// the one before, up to <see cref="MaxRetryDelay"/>.
/// </summary>
public sealed class AccountStore
{
    public const string FileName = "accounts.json";
    public const int FreeWrongPasswords = 3;
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromMinutes(15);
    const int TokensKeptPerAccount = 10;

    readonly string file;
    readonly IClock clock;
    readonly Argon2idPasswordHash hasher;
    /// <summary>
    /// Guards data and the records inside it. The private helpers that touch data do not lock, so
    /// call them with this held; the constructor's Read runs before the instance is shared.
    /// </summary>
    readonly object gate = new();
    readonly StoreData data;

    public AccountStore(string serviceDir, IClock clock, Argon2idPasswordHash? hasher = null)
    {
        // The path is made absolute once, so a later change of working directory cannot move the
        // file.
        file = Path.Combine(Path.GetFullPath(serviceDir), FileName);
        this.clock = clock;
        this.hasher = hasher ?? new Argon2idPasswordHash();
        // Throws when the file exists but cannot be read, so no store is built over it.
        data = Read();
    }

    public string FilePath => file;

    public sealed record Identity(string ProviderId, string Issuer, string Subject, string? Email);

    /// <summary>What the service tells the signed-in device about an account.</summary>
    public sealed record AccountView(string UserId, string? Email, IReadOnlyList<string> ProviderIds);

    public AccountView? Find(string uid)
    {
        lock (gate) return data.accounts.TryGetValue(uid, out var a) ? View(a) : null;
    }

    /// <summary>Records an anonymous account for <paramref name="uid"/> unless one exists.</summary>
    public void EnsureAccount(string uid)
    {
        lock (gate)
        {
            if (data.accounts.ContainsKey(uid)) return;
            data.accounts[uid] = new AccountData { uid = uid, createdUtc = clock.UtcNow };
            Save();
        }
    }

    public string IssueRefreshToken(string uid)
    {
        // 32 random bytes become 43 characters. The return value is the only place the token
        // itself leaves this class; the record keeps just its digest.
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        lock (gate)
        {
            var a = Require(uid);
            a.refreshTokens.Add(Digest(token));
            // New digests go to the end, so the front holds the oldest. With an eleventh token, 11
            // - 10 = 1 entry is dropped, and that oldest token no longer resolves.
            if (a.refreshTokens.Count > TokensKeptPerAccount) a.refreshTokens.RemoveRange(0, a.refreshTokens.Count - TokensKeptPerAccount);
            Save();
        }
        return token;
    }

    /// <summary>The account a refresh token signs in, or null when the token is unknown or revoked.</summary>
    public string? Resolve(string refreshToken)
    {
        var digest = Digest(refreshToken);
        lock (gate) return data.accounts.Values.FirstOrDefault(a => a.refreshTokens.Contains(digest))?.uid;
    }

    public void Revoke(string refreshToken)
    {
        var digest = Digest(refreshToken);
        lock (gate)
        {
            // An unknown token changes nothing and costs no write.
            bool removed = false;
            foreach (var a in data.accounts.Values) removed |= a.refreshTokens.Remove(digest);
            if (removed) Save();
        }
    }

    public AccountView LinkPassword(string uid, string email, string password)
    {
        var normalised = EmailAddress.Normalise(email);
        PasswordRules.Check(password, normalised);
        // Refuses the plain conflicts before the slow hash is computed.
        lock (gate)
        {
            if (ByEmail(normalised) is { } owner && owner.uid != uid) throw new AuthServiceException(AuthError.EmailAlreadyInUse, "the e-mail address belongs to another account");
            if (Require(uid).passwordHash != null) throw new AuthServiceException(AuthError.ProviderAlreadyLinked, "the account already has an e-mail and password");
        }
        // Argon2id is slow and memory-hungry by design, so it runs outside the lock and other
        // requests need not wait for it.
        var hash = hasher.Hash(password);
        lock (gate)
        {
            // Checked again because another call may have taken the address while the lock was
            // free.
            if (ByEmail(normalised) is { } owner && owner.uid != uid) throw new AuthServiceException(AuthError.EmailAlreadyInUse, "the e-mail address belongs to another account");
            var a = Require(uid);
            a.email = normalised;
            a.passwordHash = hash;
            Save();
            return View(a);
        }
    }

    /// <summary>The account of <paramref name="email"/> when <paramref name="password"/> is its password.</summary>
    public string SignInWithPassword(string email, string password)
    {
        var normalised = EmailAddress.Normalise(email);
        // The lock spans the verification too, so parallel guesses are counted one after another
        // and each sees the delay set by the one before.
        lock (gate)
        {
            var a = ByEmail(normalised) ?? throw new AuthServiceException(AuthError.UserNotFound, "no account has this e-mail address");
            var now = clock.UtcNow;
            // During the wait even the right password is refused, and the attempt does not count
            // as another miss.
            if (a.retryAfterUtc is DateTime wait && wait > now)
                throw new AuthServiceException(AuthError.TooManyRequests, $"too many wrong passwords; try again in {Math.Ceiling((wait - now).TotalSeconds)} s");
            // ByEmail returns only accounts with a password hash, so the hash is not null here.
            if (!Argon2idPasswordHash.Verify(password ?? "", a.passwordHash!))
            {
                a.wrongPasswords++;
                if (a.wrongPasswords >= FreeWrongPasswords)
                {
                    // The third miss gives 2^0 = 1 s, the fourth 2 s, the twelfth 2^9 = 512 s; the
                    // thirteenth would give 1024 s and is cut to 900 s. Capping the exponent at 20
                    // keeps the number within what TimeSpan can hold however many misses pile up.
                    var delay = TimeSpan.FromSeconds(Math.Pow(2, Math.Min(a.wrongPasswords - FreeWrongPasswords, 20)));
                    a.retryAfterUtc = now + (delay < MaxRetryDelay ? delay : MaxRetryDelay);
                }
                // Saved before throwing, so a restart does not reset the count.
                Save();
                throw new AuthServiceException(AuthError.WrongPassword, "the password is wrong");
            }
            if (a.wrongPasswords != 0 || a.retryAfterUtc != null)
            {
                a.wrongPasswords = 0;
                a.retryAfterUtc = null;
                Save();
            }
            return a.uid;
        }
    }

    public AccountView LinkIdentity(string uid, Identity identity)
    {
        lock (gate)
        {
            // No owner means the identity is new and gets added; this account as owner means
            // linking again succeeds without a duplicate; another owner is refused.
            var owner = ByIdentity(identity);
            if (owner != null && owner.uid != uid) throw new AuthServiceException(AuthError.CredentialAlreadyInUse, "this sign-in belongs to another account");
            var a = Require(uid);
            // An account takes one identity per provider id, which is also the key Unlink removes
            // by.
            if (owner == null && a.identities.Any(i => i.providerId == identity.ProviderId))
                throw new AuthServiceException(AuthError.ProviderAlreadyLinked, $"the account already has a {identity.ProviderId} sign-in");
            if (owner == null) a.identities.Add(IdentityData.From(identity));
            Save();
            return View(a);
        }
    }

    /// <summary>The account <paramref name="identity"/> belongs to; a new account holding it when none does.</summary>
    public string SignInWithIdentity(Identity identity)
    {
        lock (gate)
        {
            var owner = ByIdentity(identity);
            if (owner != null) return owner.uid;
            var a = new AccountData { uid = NewUserId(), createdUtc = clock.UtcNow };
            // The identity's e-mail stays on the identity; the account's own email field belongs
            // to the password sign-in and remains null.
            a.identities.Add(IdentityData.From(identity));
            data.accounts[a.uid] = a;
            Save();
            return a.uid;
        }
    }

    public AccountView Unlink(string uid, string providerId)
    {
        lock (gate)
        {
            var a = Require(uid);
            if (providerId == AccountProviders.Password)
            {
                if (a.passwordHash == null) throw new AuthServiceException(AuthError.NoSuchProvider, "the account has no e-mail and password");
                // E-mail and hash go together, which frees the address for another account; the
                // miss count goes too, so a password linked later starts fresh.
                a.email = null;
                a.passwordHash = null;
                a.wrongPasswords = 0;
                a.retryAfterUtc = null;
            }
            else if (a.identities.RemoveAll(i => i.providerId == providerId) == 0)
                throw new AuthServiceException(AuthError.NoSuchProvider, $"the account has no {providerId} sign-in");
            Save();
            return View(a);
        }
    }

    public void Delete(string uid)
    {
        lock (gate)
        {
            if (data.accounts.Remove(uid)) Save();
        }
    }

    /// <summary>
    /// Marks an ID token's nonce as spent until the token expires; false when it was spent already,
    /// which makes every ID token good for one sign-in only.
    /// </summary>
    public bool SpendNonce(string issuer, string nonce, DateTime expiresUtc)
    {
        // The line break keeps the two parts apart: "ab" with "c" and "a" with "bc" would
        // otherwise share a digest.
        var key = Digest(issuer + "\n" + nonce);
        lock (gate)
        {
            var now = clock.UtcNow;
            // Dropping expired entries on each call keeps the list from growing without end.
            data.spentNonces.RemoveAll(n => n.expiresUtc < now);
            if (data.spentNonces.Any(n => n.digest == key)) return false;
            data.spentNonces.Add(new SpentNonce { digest = key, expiresUtc = expiresUtc });
            Save();
            return true;
        }
    }

    /// <summary>
    /// Creates a missing record instead of failing, because a device's anonymous id can be signed
    /// in before the store has heard of it. It does not save; the caller must.
    /// </summary>
    AccountData Require(string uid)
    {
        if (!data.accounts.TryGetValue(uid, out var a))
        {
            a = new AccountData { uid = uid, createdUtc = clock.UtcNow };
            data.accounts[uid] = a;
        }
        return a;
    }

    /// <summary>
    /// Compares exactly, so pass an address that went through EmailAddress.Normalise.
    /// </summary>
    AccountData? ByEmail(string normalised) => data.accounts.Values.FirstOrDefault(a => a.email == normalised && a.passwordHash != null);

    /// <summary>
    /// Issuer and subject together identify the person; a matching e-mail does not join two
    /// accounts.
    /// </summary>
    AccountData? ByIdentity(Identity id)
        => data.accounts.Values.FirstOrDefault(a => a.identities.Any(i => i.issuer == id.Issuer && i.subject == id.Subject));

    /// <summary>
    /// An empty provider list is what EmbeddedAccountService reads as an anonymous account.
    /// </summary>
    static AccountView View(AccountData a)
    {
        var providers = new List<string>();
        if (a.passwordHash != null) providers.Add(AccountProviders.Password);
        providers.AddRange(a.identities.Select(i => i.providerId).Distinct());
        return new AccountView(a.uid, a.email, providers);
    }

    /// <summary>
    /// Unsalted on purpose of lookup: the same input must give the same text to be found again.
    /// Changing the encoding would orphan every stored token and nonce.
    /// </summary>
    internal static string Digest(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    internal static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string NewUserId()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var sb = new StringBuilder(28);
        // GetInt32 picks evenly among the 62 characters; a plain remainder of a random byte would
        // favour some.
        for (int i = 0; i < 28; i++) sb.Append(alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// The stored classes use public fields, which the serializer skips without IncludeFields.
    /// Field names are therefore the JSON keys, and renaming one loses its saved value.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    StoreData Read()
    {
        if (!File.Exists(file)) return new StoreData();
        try
        {
            var d = JsonSerializer.Deserialize<StoreData>(File.ReadAllText(file), Json) ?? throw new InvalidDataException("the file is empty");
            // An explicit null in the JSON overrides the field initialisers, so the collections
            // are restored before other code walks them.
            d.accounts ??= new();
            d.spentNonces ??= new();
            foreach (var a in d.accounts.Values) { a.identities ??= new(); a.refreshTokens ??= new(); }
            return d;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            // Refuse to start over an account file we cannot read: writing a new one would lose every account.
            throw new InvalidDataException($"the account file {file} cannot be read ({e.Message}); it is left as it is", e);
        }
    }

    /// <summary>
    /// Serialising walks every collection, so the caller must hold the gate.
    /// </summary>
    void Save() => PrivateFile.Write(file, JsonSerializer.Serialize(data, Json));

    sealed class StoreData
    {
        public int version = 1;
        /// <summary>
        /// Keyed by the same uid the record carries.
        /// </summary>
        public Dictionary<string, AccountData> accounts = new();
        public List<SpentNonce> spentNonces = new();
    }

    sealed class AccountData
    {
        public string uid = "";
        public DateTime createdUtc;
        public string? email;
        public string? passwordHash;
        public int wrongPasswords;
        public DateTime? retryAfterUtc;
        public List<IdentityData> identities = new();
        /// <summary>
        /// Digests, oldest first; trimming relies on that order.
        /// </summary>
        public List<string> refreshTokens = new();
    }

    sealed class IdentityData
    {
        public string providerId = "", issuer = "", subject = "";
        public string? email;

        public static IdentityData From(Identity i) => new() { providerId = i.ProviderId, issuer = i.Issuer, subject = i.Subject, email = i.Email };
    }

    sealed class SpentNonce
    {
        public string digest = "";
        public DateTime expiresUtc;
    }
}
