using Glintwhistle.Engine;
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Game.Online;

/// <summary>
/// One way of signing in. Completions of the service's work are handled on the main thread, on
/// the frame after the service answered; refusals reach the caller once per service error.
/// </summary>
public abstract class AuthHandler
{
    protected AuthHandler(AccountSession accounts) => Account = accounts ?? throw new ArgumentNullException(nameof(accounts));

    /// <summary>The accounts of the game this way of signing in belongs to.</summary>
    protected AccountSession Account { get; }

    public virtual void Init() { }
    public abstract void Link(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs);
    public abstract void UnlinkAccount(AccountSession.Events.OnSuccessUnlinkCallback? onSuccess, AccountSession.Events.OnFailUnlinkCallback? onFail);
    public abstract void Login(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs);
    public abstract bool IsLinked();
    public abstract void LinkLocalAccount();
    public abstract void UnlinkLocalAccount();
    public abstract bool IsLocalLinked();

    protected AuthUser? User => Account.User;

    protected bool UserHasProvider(string providerId) => User is { } u && u.ProviderIds.Contains(providerId);

    /// <summary>The account service, or a refusal when the services of this run have no real accounts.</summary>
    protected IAccountService Accounts
        => Account.AuthService as IAccountService ?? throw new AuthServiceException(AuthError.OperationNotAllowed, "this run's account service has only the device account");

    /// <summary>Runs <paramref name="start"/> and hands its outcome to <paramref name="handle"/> on the main thread, one frame after it ends.</summary>
    protected void Defer<T>(Func<Task<T>> start, Action<Task<T>> handle)
    {
        Task<T> task;
        try { task = start(); }
        catch (Exception e) { task = Task.FromException<T>(e); }
        task.ContinueWith(done => Account.OnMainThread(() => handle(done)), TaskScheduler.Default);
    }

    /// <summary>True for a cancelled task, or one that failed because the player walked away.</summary>
    protected static bool WasCancelled(Task task)
        => task.IsCanceled || (task.Exception != null && Errors(task.Exception).All(e => e is OperationCanceledException || e is AuthServiceException { Error: AuthError.Cancelled }));

    protected static void Report(Exception? failure, AccountSession.Events.OnAuthExceptionCatchedCallback? callback, AuthArgs? args)
    {
        if (failure == null || callback == null) return;
        foreach (var e in Errors(failure)) callback(CodeOf(e), args);
    }

    /// <summary>The failure as a log text: the service's messages, which never hold a password or token.</summary>
    protected static string Describe(Exception? failure)
        => failure == null ? "" : string.Join("; ", Errors(failure).Select(e => $"{CodeOf(e)}: {e.Message}"));

    static IEnumerable<Exception> Errors(Exception e)
        => e is AggregateException a ? a.Flatten().InnerExceptions : [e];

    static AuthError CodeOf(Exception e) => e switch
    {
        AuthServiceException s => s.Error,
        HttpRequestException or IOException => AuthError.NetworkRequestFailed,
        OperationCanceledException => AuthError.Cancelled,
        _ => AuthError.Failure,
    };

    /// <summary>This game's preference store, where the local link flags live.</summary>
    protected PreferenceStore Preferences => Account.Session.Loop.Storage.Preferences;

    protected void SetFlag(string key, bool linked)
    {
        Preferences.SetInt(key, linked ? 1 : 0);
    }
}
