using Glintwhistle.Services.Auth.Oidc;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// Accounts on this machine. The service side is an <see cref="AccountStore"/> in the service's
/// folder (beside the database); the device side is the device's anonymous account
/// (<paramref name="deviceAnonymous"/>) and a <see cref="DeviceSession"/> in the data folder holding
/// the refresh token of a real account. A player who links an e-mail or Google keeps the id; one
/// who signs in to an account gets that account's id on this device until signing out. ID tokens
/// are checked here again, as a server would, and each is good for one sign-in.
/// Requests run on the thread pool, one at a time.
/// </summary>
public sealed class EmbeddedAccountService : IAccountService
{
    readonly AccountStore store;
    readonly IAuthService deviceAnonymous;

    /// <summary>The device's own anonymous account that this service signs in over.</summary>
    public IAuthService DeviceAccount => deviceAnonymous;
    readonly DeviceSession session;
    readonly IdTokenVerifier? verifier;
    readonly Action<string> log;
    readonly SemaphoreSlim oneAtATime = new(1, 1);
    DeviceSession.Stored? signedIn;
    volatile AuthUser? current;

    public event Action? StateChanged;

    /// <param name="verifier">Checks ID tokens; null when no OpenID Connect issuer is set up, which refuses those sign-ins.</param>
    public EmbeddedAccountService(AccountStore store, IAuthService deviceAnonymous, DeviceSession session, IdTokenVerifier? verifier, Action<string>? log = null)
    {
        this.store = store;
        this.deviceAnonymous = deviceAnonymous;
        this.session = session;
        this.verifier = verifier;
        this.log = log ?? (_ => { });
        signedIn = session.Read(this.log);
        if (signedIn != null && store.Resolve(signedIn.RefreshToken) != signedIn.UserId)
        {
            this.log("the saved sign-in is no longer valid for its account; this device signs in as itself");
            session.Clear();
            signedIn = null;
        }
        // A guest id is public (it is the "#" on the panel and the key of every leaderboard row), so
        // it opens an account only while that account has no sign-in of its own; past that, only the
        // refresh token does.
        if (signedIn == null && deviceAnonymous.CurrentUser is { } device && store.Find(device.UserId) is { ProviderIds.Count: > 0 })
        {
            this.log("this device's guest id now belongs to an account with a sign-in; it takes that sign-in to open it again");
            deviceAnonymous.SignOut();
        }
        current = Compute();
        deviceAnonymous.StateChanged += Refresh;
    }

    public AuthUser? CurrentUser => current;

    public Task<AuthUser> SignInAnonymouslyAsync() => Run(async () =>
    {
        if (current != null) return;
        var device = await deviceAnonymous.SignInAnonymouslyAsync().ConfigureAwait(false);
        // The device may have found its player again from the saves here; one that has a sign-in
        // of its own opens only with it, as above.
        if (store.Find(device.UserId) is { ProviderIds.Count: > 0 })
        {
            log("the player this device found again from its saves has a sign-in of its own; it takes that sign-in to open it, so a new guest starts");
            deviceAnonymous.SignOut();
            device = await deviceAnonymous.SignInAnonymouslyAsync().ConfigureAwait(false);
        }
        store.EnsureAccount(device.UserId);
    });

    public Task<AuthUser> SignInWithPasswordAsync(string email, string password) => Run(() =>
    {
        StartSession(store.SignInWithPassword(email, password));
        return Task.CompletedTask;
    });

    public Task<AuthUser> LinkPasswordAsync(string email, string password) => Run(() =>
    {
        var uid = RequireUser();
        store.LinkPassword(uid, email, password);
        KeepSession(uid);
        return Task.CompletedTask;
    });

    public Task<AuthUser> SignInWithIdTokenAsync(IdTokenCredential credential) => Run(async () =>
    {
        var identity = await VerifyAsync(credential).ConfigureAwait(false);
        StartSession(store.SignInWithIdentity(identity));
    });

    public Task<AuthUser> LinkIdTokenAsync(IdTokenCredential credential) => Run(async () =>
    {
        var uid = RequireUser();
        var identity = await VerifyAsync(credential).ConfigureAwait(false);
        store.LinkIdentity(uid, identity);
        KeepSession(uid);
    });

    public Task<AuthUser> UnlinkAsync(string providerId) => Run(() =>
    {
        store.Unlink(RequireUser(), providerId);
        return Task.CompletedTask;
    });

    public Task DeleteAccountAsync() => Task.Run(async () =>
    {
        await oneAtATime.WaitAsync().ConfigureAwait(false);
        try
        {
            store.Delete(RequireUser());
            EndSession();
            deviceAnonymous.SignOut();
        }
        finally { oneAtATime.Release(); }
        Refresh();
    });

    public void SignOut()
    {
        oneAtATime.Wait();
        try
        {
            EndSession();
            deviceAnonymous.SignOut();
        }
        finally { oneAtATime.Release(); }
        Refresh();
    }

    string RequireUser() => current?.UserId ?? throw new AuthServiceException(AuthError.RequiresSignIn, "nobody is signed in");

    async Task<AccountStore.Identity> VerifyAsync(IdTokenCredential credential)
    {
        if (verifier == null) throw new AuthServiceException(AuthError.OperationNotAllowed, "no OpenID Connect sign-in is set up");
        var token = await verifier.VerifyAsync(credential.ProviderId, credential.IdToken, credential.Nonce).ConfigureAwait(false);
        if (!store.SpendNonce(token.Issuer, token.Nonce, token.ExpiresUtc)) throw new AuthServiceException(AuthError.InvalidCredential, "the ID token was refused: it was used before");
        return new AccountStore.Identity(token.ProviderId, token.Issuer, token.Subject, token.Email);
    }

    /// <summary>Signs this device in to <paramref name="uid"/> with a fresh refresh token, revoking the one it had.</summary>
    void StartSession(string uid)
    {
        EndSession();
        var token = store.IssueRefreshToken(uid);
        session.Write(uid, token);
        signedIn = new DeviceSession.Stored(uid, token);
    }

    /// <summary>Makes sure the device holds a refresh token for the account it is signed in to.</summary>
    void KeepSession(string uid)
    {
        if (signedIn?.UserId == uid) return;
        StartSession(uid);
    }

    void EndSession()
    {
        if (signedIn == null) return;
        store.Revoke(signedIn.RefreshToken);
        session.Clear();
        signedIn = null;
    }

    AuthUser? Compute()
    {
        var uid = signedIn?.UserId ?? deviceAnonymous.CurrentUser?.UserId;
        if (uid == null) return null;
        var view = store.Find(uid);
        var providers = view?.ProviderIds ?? [];
        return new AuthUser(uid, "", IsAnonymous: providers.Count == 0, providers, view?.Email);
    }

    void Refresh()
    {
        var before = current;
        var now = Compute();
        current = now;
        if (Same(before, now)) return;
        StateChanged?.Invoke();
    }

    static bool Same(AuthUser? a, AuthUser? b)
        => a == null ? b == null : b != null && a.UserId == b.UserId && a.Email == b.Email && a.ProviderIds.SequenceEqual(b.ProviderIds);

    Task<AuthUser> Run(Func<Task> work) => Task.Run(async () =>
    {
        await oneAtATime.WaitAsync().ConfigureAwait(false);
        try { await work().ConfigureAwait(false); }
        finally { oneAtATime.Release(); }
        Refresh();
        return current ?? throw new AuthServiceException(AuthError.RequiresSignIn, "nobody is signed in");
    });
}
