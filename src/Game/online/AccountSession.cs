using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Who is signed in, and every way of changing it: anonymous, e-mail and password, Google. Signs in
/// anonymously when nobody is, then starts the database layer. Linking keeps the user id (and so the
/// save); signing in to another account or signing out changes it. Service answers are handled on
/// the main thread; the local link flags live in the preference store.
/// </summary>
public class AccountSession : GameBehaviour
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

    static Dictionary<AuthProvider, AuthHandler> activeProvidersLink => GameSession.Current.Part<ProviderLinks>().activeProvidersLink;

    public static event Events.OnLocalLinkStateChangedCallback? OnLocalLinkStateChangedEvent { add => ThisGame.OnLocalLinkStateChangedEvent += value; remove => ThisGame.OnLocalLinkStateChangedEvent -= value; }
    public static event Events.OnAuthStateChangedCallback? OnAuthStateChangedEvent { add => ThisGame.OnAuthStateChangedEvent += value; remove => ThisGame.OnAuthStateChangedEvent -= value; }
    public static event Events.OnSignOutCallback? OnSignOutEvent { add => ThisGame.OnSignOutEvent += value; remove => ThisGame.OnSignOutEvent -= value; }

    public static bool AreServicesReady => ThisGame.areServicesReady;
    /// <summary>This game's account service, once the services are up.</summary>
    internal static IAuthService? AuthService => ThisGame.auth;
    public static string WebClientId => ThisGame.webClientId;

    /// <summary>The signed-in user; its id keys every per-user database path.</summary>
    public static AuthUser? user => ThisGame.auth?.CurrentUser;

    public static AuthUser? GetActiveUser() => user;

    /// <summary>The registered handlers, in registration order.</summary>
    public static IReadOnlyList<AuthHandler> ActiveProviders => ThisGame.activeProviders;

    public void Init(string webClientId, bool authAnonymously)
    {
        ThisGame.webClientId = webClientId ?? "";
        ThisGame.authAnonymously = authAnonymously;
        if (!OnlineServices.IsInitialised)
        {
            if (ThisGame.waitingForServices == null) OnlineServices.OnServicesReady += InitWhenReady;
            ThisGame.waitingForServices = this;
            return;
        }
        if (ServicesStartModule.LogsEnabled) Log.Info("[Accounts]: Try to initialise..");
        if (GameLoop.HasCurrent) ThisGame.mainThread = GameLoop.Current.MainThread;
        if (ThisGame.auth != null) ThisGame.auth.StateChanged -= OnServiceStateChanged;
        ThisGame.auth = OnlineServices.Auth;
        if (ThisGame.auth != null) ThisGame.auth.StateChanged += OnServiceStateChanged;
        AuthStateChanged();
        RegisterHandlers();
        foreach (var handler in ThisGame.activeProviders) handler.Init();
        ThisGame.areServicesReady = true;
        if (ServicesStartModule.LogsEnabled) Log.Info("[Accounts]: Initialised");
        if (ThisGame.authAnonymously && ThisGame.auth != null && ThisGame.auth.CurrentUser == null && ThisGame.trackedUser == null) LoginAccount(AuthProvider.Anonymous);
        if (ServicesStartModule.LogsEnabled) Log.Info("[Database]: Try to initialise..");
        Session.Saves.Init();
        if (ServicesStartModule.LogsEnabled) Log.Info("[Database]: Initialised");
    }

    static void InitWhenReady()
    {
        OnlineServices.OnServicesReady -= InitWhenReady;
        var controller = ThisGame.waitingForServices;
        ThisGame.waitingForServices = null;
        controller?.Init(ThisGame.webClientId, ThisGame.authAnonymously);
    }

    static void RegisterHandlers()
    {
        activeProvidersLink.Clear();
        activeProvidersLink[AuthProvider.Password] = new AuthPasswordHandler();
        activeProvidersLink[AuthProvider.Google] = new AuthGoogleHandler();
        activeProvidersLink[AuthProvider.Anonymous] = new AuthAnonymousHandler();
        ThisGame.activeProviders = activeProvidersLink.Values.ToArray();
    }

    /// <summary>The handler registered for <paramref name="provider"/>, or null.</summary>
    public static AuthHandler? Handler(AuthProvider provider) => activeProvidersLink.GetValueOrDefault(provider);

    // The service reports changes on its own thread; the tracking and its listeners run on the main thread.
    static void OnServiceStateChanged() => OnMainThread(AuthStateChanged);

    static void AuthStateChanged()
    {
        Log.Info("Auth state changed!");
        var current = ThisGame.auth?.CurrentUser;
        if (current?.UserId != ThisGame.trackedUser?.UserId)
        {
            bool signedIn = current != null;
            if (!signedIn && ThisGame.trackedUser != null) Log.Info("Signed out " + ThisGame.trackedUser.UserId);
            ThisGame.trackedUser = current;
            if (signedIn) Log.Info("Signed in " + current!.UserId);
        }
        else ThisGame.trackedUser = current;
        ThisGame.OnAuthStateChangedEvent?.Invoke();
    }

    public static void LoginAccount(AuthProvider authProvider, Events.OnSuccessLoginCallback? onSuccessLoginCallback = null, Events.OnAuthExceptionCatchedCallback? authExceptionCallback = null, AuthArgs? authArgs = null)
    {
        if (!activeProvidersLink.TryGetValue(authProvider, out var handler)) return;
        Log.Info("[Accounts]: Login to provider - " + authProvider);
        handler.Login(onSuccessLoginCallback, authExceptionCallback, authArgs);
    }

    public static void LinkAccount(AuthProvider authProvider, Events.OnSuccessLoginCallback? onSuccessLoginCallback = null, Events.OnAuthExceptionCatchedCallback? authExceptionCallback = null, AuthArgs? authArgs = null)
    {
        if (!activeProvidersLink.TryGetValue(authProvider, out var handler))
        {
            Log.Info(string.Format("Doesn't contain provider {0}", authProvider));
            return;
        }
        Log.Info(string.Format("Contains provider {0}", authProvider));
        handler.Link(onSuccessLoginCallback, authExceptionCallback, authArgs);
    }

    public static void UnlinkAccount(AuthProvider authProvider, Events.OnSuccessUnlinkCallback? onSuccess = null, Events.OnFailUnlinkCallback? onFail = null)
    {
        if (!activeProvidersLink.TryGetValue(authProvider, out var handler))
        {
            Log.Info("Doesn't contain Auth provider");
            return;
        }
        Log.Info("Contains Auth provider");
        handler.UnlinkAccount(onSuccess, onFail);
    }

    public static bool IsAccountLinked(AuthProvider authProvider) => activeProvidersLink.TryGetValue(authProvider, out var h) && h.IsLinked();

    /// <summary>True when a way other than the anonymous account is linked.</summary>
    public static bool IsRealAccountLinked() => activeProvidersLink.Any(p => p.Key != AuthProvider.Anonymous && p.Value.IsLinked());

    public static bool IsLocalAccountLinked(AuthProvider authProvider) => activeProvidersLink.TryGetValue(authProvider, out var h) && h.IsLocalLinked();

    public static void UnlinkLocalAccount(AuthProvider authProvider)
    {
        if (activeProvidersLink.TryGetValue(authProvider, out var h)) h.UnlinkLocalAccount();
    }

    /// <summary>Signs out at the service and clears every local flag; with <paramref name="createNewAnonAccount"/>, a new anonymous account follows before the listeners hear of it.</summary>
    public static void SignOut(bool createNewAnonAccount)
    {
        ThisGame.auth?.SignOut();
        foreach (var handler in ThisGame.activeProviders) handler.UnlinkLocalAccount();
        if (createNewAnonAccount) LoginAccount(AuthProvider.Anonymous, (_, _) => ThisGame.OnSignOutEvent?.Invoke(true));
        else ThisGame.OnSignOutEvent?.Invoke(false);
    }

    /// <summary>Deletes a purely anonymous account with its save and name; an account with a real sign-in is never deleted this way.</summary>
    public static void DeleteAnonAccount(Events.OnSuccessDeleteAccount? onSuccess, Events.OnFailedDeleteAccount? onFailed)
    {
        if (IsRealAccountLinked()) return;
        var service = ThisGame.auth;
        if (service == null || service.CurrentUser == null) return;
        SaveBook.DeleteUserData();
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

    internal static void RaiseLocalLinkStateChanged(AuthProvider provider, bool state) => ThisGame.OnLocalLinkStateChangedEvent?.Invoke(provider, state);

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame (at once when no game loop runs).</summary>
    internal static void OnMainThread(Action action)
    {
        var context = ThisGame.mainThread;
        if (context == null) { action(); return; }
        context.Post(_ => action(), null);
    }

    static AccountSessionState ThisGame => GameSession.Current.Part<AccountSessionState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class AccountSessionState
    {
        public string webClientId = "";
        public bool authAnonymously = true;
        public IAuthService? auth;
        public AuthUser? trackedUser;
        public bool areServicesReady;
        public AuthHandler[] activeProviders = [];
        public MainThreadSynchronizationContext? mainThread;
        public AccountSession? waitingForServices;
        public Events.OnLocalLinkStateChangedCallback? OnLocalLinkStateChangedEvent;
        public Events.OnAuthStateChangedCallback? OnAuthStateChangedEvent;
        public Events.OnSignOutCallback? OnSignOutEvent;
    }

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class ProviderLinks
    {
        public readonly Dictionary<AuthProvider, AuthHandler> activeProvidersLink = new();
    }
}
