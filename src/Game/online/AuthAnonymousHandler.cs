/*
 * Signs the player in to the account service without credentials, and answers the link and unlink
 * calls with a log line only. Login hands its request and a completion handler to Defer, which
 * runs the handler on the main thread; there a failure goes to authExceptionCallback and a success
 * to onSuccessLogin. The class keeps no state of its own: IsLinked depends on the session's
 * current user.
 */
using Glintwhistle.Engine;

namespace Glintwhistle.Game.Online;

/// <summary>The anonymous account every player starts with; it needs no linking.</summary>
public class AuthAnonymousHandler : AuthHandler
{
    public AuthAnonymousHandler(AccountSession accounts) : base(accounts) { }

    public override void Login(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
    {
        Defer(() => Account.AuthService!.SignInAnonymouslyAsync(), task =>
        {
            // Cancellation is only logged, so neither callback runs. It is tested before Result is
            // read, because Result throws on a cancelled or faulted task.
            if (task.IsCanceled) { Log.Error("[Accounts]: SignInAnonymouslyAsync was canceled."); return; }
            if (task.IsFaulted)
            {
                Log.Error("[Accounts]: SignInAnonymouslyAsync encountered an error: " + Describe(task.Exception));
                Report(task.Exception, authExceptionCallback, authArgs);
                return;
            }
            var user = task.Result;
            onSuccessLogin?.Invoke(user, authArgs);
            Log.Info(string.Format("[Accounts]: User signed in anon successfully: {0} ({1})", user.DisplayName, user.UserId));
        });
    }

    public override bool IsLinked() => User != null;
    /// <summary>
    /// Constant, because no local flag is stored for this way of signing in.
    /// </summary>
    public override bool IsLocalLinked() => true;

    public override void Link(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
        => Log.Info("[Accounts]: Link isn't required for Anonymous login");

    public override void UnlinkAccount(AccountSession.Events.OnSuccessUnlinkCallback? onSuccess, AccountSession.Events.OnFailUnlinkCallback? onFail)
        => Log.Info("[Accounts]: Unlink isn't required for Anonymous login");

    public override void LinkLocalAccount() => Log.Info("[Accounts]: Local link isn't required for Anonymous login");
    public override void UnlinkLocalAccount() => Log.Info("[Accounts]: Local link isn't required for Anonymous login");
}
