using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Who is signed in to one game, and every way of changing it: anonymous, e-mail and password,
/// Google. Signs in anonymously when nobody is, then starts the database layer. Linking keeps the
/// user id (and so the save); signing in to another account or signing out changes it. Service
/// answers are handled on the game's main thread; the local link flags live in its preference
/// store. The game's session holds one (<c>session.Accounts</c>).
/// </summary>
public sealed class AccountSession
{
    /// <summary>The callback types of the sign-in operations.</summary>
    public static class Events
    {
        public delegate void OnSuccessLoginCallback(AuthUser signedInUser, AuthArgs? authArgs);
        public delegate void OnAuthExceptionCatchedCallback(AuthError authError, AuthArgs? authArgs);
        public delegate void OnSuccessUnlinkCallback();
        public delegate void OnFailUnlinkCallback();
        public delegate void OnSignOutCallback(bool anonymousUserCreated);
        public delegate void OnLocalLinkStateChangedCallback(AuthProvider authProvider, bool state);
        public delegate void OnAuthStateChangedCallback();
        public delegate void OnSuccessDeleteAccount();
        public delegate void OnFailedDeleteAccount(AuthError authError);
    }

    readonly Dictionary<AuthProvider, AuthHandler> activeProvidersLink = new();
    string webClientId = "";
    bool authAnonymously = true;
    IAuthService? auth;
    AuthUser? trackedUser;
    AuthHandler[] activeProviders = [];
    bool waitingForServices;

    public AccountSession(GameSession session) => Session = session ?? throw new ArgumentNullException(nameof(session));

    /// <summary>The game this is the accounts of.</summary>
    public GameSession Session { get; }

    public event Events.OnLocalLinkStateChangedCallback? OnLocalLinkStateChangedEvent;
    public event Events.OnAuthStateChangedCallback? OnAuthStateChangedEvent;
    public event Events.OnSignOutCallback? OnSignOutEvent;

    public bool AreServicesReady { get; private set; }
    /// <summary>This game's account service, once the services are up.</summary>
    internal IAuthService? AuthService => auth;
    public string WebClientId => webClientId;

    /// <summary>The signed-in user; its id keys every per-user database path.</summary>
    public AuthUser? User => auth?.CurrentUser;

    /// <summary>The registered handlers, in registration order.</summary>
    public IReadOnlyList<AuthHandler> ActiveProviders => activeProviders;

    /// <summary>
    /// Starts the accounts once the game's services are ready (at once when they are): registers
    /// the ways of signing in, signs in anonymously when asked and nobody is, then starts the
    /// database layer.
    /// </summary>
    public void Init(string webClientId, bool authAnonymously)
    {
        this.webClientId = webClientId ?? "";
        this.authAnonymously = authAnonymously;
        var online = Session.Online;
        if (!online.IsInitialised)
        {
            if (!waitingForServices) online.OnServicesReady += InitWhenReady;
            waitingForServices = true;
            return;
        }
        if (online.LogsEnabled) Log.Info("[Accounts]: Try to initialise..");
        if (auth != null) auth.StateChanged -= OnServiceStateChanged;
        auth = online.Auth;
        if (auth != null) auth.StateChanged += OnServiceStateChanged;
        AuthStateChanged();
        RegisterHandlers();
        foreach (var handler in activeProviders) handler.Init();
        AreServicesReady = true;
        if (online.LogsEnabled) Log.Info("[Accounts]: Initialised");
        if (this.authAnonymously && auth != null && auth.CurrentUser == null && trackedUser == null) LoginAccount(AuthProvider.Anonymous);
        if (online.LogsEnabled) Log.Info("[Database]: Try to initialise..");
        Session.Saves.Init();
        if (online.LogsEnabled) Log.Info("[Database]: Initialised");
    }

    void InitWhenReady()
    {
        Session.Online.OnServicesReady -= InitWhenReady;
        waitingForServices = false;
        Init(webClientId, authAnonymously);
    }

    void RegisterHandlers()
    {
        activeProvidersLink.Clear();
        activeProvidersLink[AuthProvider.Password] = new AuthPasswordHandler(this);
        activeProvidersLink[AuthProvider.Google] = new AuthGoogleHandler(this);
        activeProvidersLink[AuthProvider.Anonymous] = new AuthAnonymousHandler(this);
        activeProviders = activeProvidersLink.Values.ToArray();
    }

    /// <summary>The handler registered for <paramref name="provider"/>, or null.</summary>
    public AuthHandler? Handler(AuthProvider provider) => activeProvidersLink.GetValueOrDefault(provider);

    // The service reports changes on its own thread; the tracking and its listeners run on the main thread.
    void OnServiceStateChanged() => OnMainThread(AuthStateChanged);

    void AuthStateChanged()
    {
        Log.Info("Auth state changed!");
        var current = auth?.CurrentUser;
        if (current?.UserId != trackedUser?.UserId)
        {
            bool signedIn = current != null;
            if (!signedIn && trackedUser != null) Log.Info("Signed out " + trackedUser.UserId);
            trackedUser = current;
            if (signedIn) Log.Info("Signed in " + current!.UserId);
        }
        else trackedUser = current;
        OnAuthStateChangedEvent?.Invoke();
    }

    public void LoginAccount(AuthProvider authProvider, Events.OnSuccessLoginCallback? onSuccessLoginCallback = null, Events.OnAuthExceptionCatchedCallback? authExceptionCallback = null, AuthArgs? authArgs = null)
    {
        if (!activeProvidersLink.TryGetValue(authProvider, out var handler)) return;
        Log.Info("[Accounts]: Login to provider - " + authProvider);
        handler.Login(onSuccessLoginCallback, authExceptionCallback, authArgs);
    }

    public void LinkAccount(AuthProvider authProvider, Events.OnSuccessLoginCallback? onSuccessLoginCallback = null, Events.OnAuthExceptionCatchedCallback? authExceptionCallback = null, AuthArgs? authArgs = null)
    {
        if (!activeProvidersLink.TryGetValue(authProvider, out var handler))
        {
            Log.Info(string.Format("Doesn't contain provider {0}", authProvider));
            return;
        }
        Log.Info(string.Format("Contains provider {0}", authProvider));
        handler.Link(onSuccessLoginCallback, authExceptionCallback, authArgs);
    }

    public void UnlinkAccount(AuthProvider authProvider, Events.OnSuccessUnlinkCallback? onSuccess = null, Events.OnFailUnlinkCallback? onFail = null)
    {
        if (!activeProvidersLink.TryGetValue(authProvider, out var handler))
        {
            Log.Info("Doesn't contain Auth provider");
            return;
        }
        Log.Info("Contains Auth provider");
        handler.UnlinkAccount(onSuccess, onFail);
    }

    public bool IsAccountLinked(AuthProvider authProvider) => activeProvidersLink.TryGetValue(authProvider, out var h) && h.IsLinked();

    /// <summary>True when a way other than the anonymous account is linked.</summary>
    public bool IsRealAccountLinked() => activeProvidersLink.Any(p => p.Key != AuthProvider.Anonymous && p.Value.IsLinked());

    public bool IsLocalAccountLinked(AuthProvider authProvider) => activeProvidersLink.TryGetValue(authProvider, out var h) && h.IsLocalLinked();

    public void UnlinkLocalAccount(AuthProvider authProvider)
    {
        if (activeProvidersLink.TryGetValue(authProvider, out var h)) h.UnlinkLocalAccount();
    }

    /// <summary>Signs out at the service and clears every local flag; with <paramref name="createNewAnonAccount"/>, a new anonymous account follows before the listeners hear of it.</summary>
    public void SignOut(bool createNewAnonAccount)
    {
        auth?.SignOut();
        foreach (var handler in activeProviders) handler.UnlinkLocalAccount();
        if (createNewAnonAccount) LoginAccount(AuthProvider.Anonymous, (_, _) => OnSignOutEvent?.Invoke(true));
        else OnSignOutEvent?.Invoke(false);
    }

    /// <summary>Deletes a purely anonymous account with its save and name; an account with a real sign-in is never deleted this way.</summary>
    public void DeleteAnonAccount(Events.OnSuccessDeleteAccount? onSuccess, Events.OnFailedDeleteAccount? onFailed)
    {
        if (IsRealAccountLinked()) return;
        var service = auth;
        if (service == null || service.CurrentUser == null) return;
        Session.Saves.DeleteUserData();
        Task deletion;
        try { deletion = service is IAccountService accounts ? accounts.DeleteAccountAsync() : Task.Run(service.SignOut); }
        catch (Exception e) { deletion = Task.FromException(e); }
        deletion.ContinueWith(task => OnMainThread(() =>
        {
            if (task.IsCanceled) { Log.Error("Deleting account was canceled."); return; }
            if (task.IsFaulted)
            {
                Log.Error("Deleting account encountered an error: " + task.Exception!.GetBaseException().Message);
                foreach (var e in task.Exception.Flatten().InnerExceptions) onFailed?.Invoke(e is AuthServiceException s ? s.Error : AuthError.Failure);
                return;
            }
            Log.Info("User deleted successfully.");
            onSuccess?.Invoke();
        }), TaskScheduler.Default);
    }

    internal void RaiseLocalLinkStateChanged(AuthProvider provider, bool state) => OnLocalLinkStateChangedEvent?.Invoke(provider, state);

    /// <summary>Runs <paramref name="action"/> on the game's main thread at the start of its next frame.</summary>
    internal void OnMainThread(Action action) => Session.Loop.MainThread.Post(_ => action(), null);
}
