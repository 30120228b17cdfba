/*
 * Signs the player in to Firebase anonymously and answers the linking calls, which need no work
 * for such an account. Login gives Defer the sign-in call and a handler for its finished task; the
 * handler either deals with the failure or passes the user to the success callback. The link and
 * unlink methods only write a log line and invoke none of the callbacks they are given.
 */
using Glintwhistle.Engine;

namespace Glintwhistle.Game.Online;

/// <summary>The anonymous account every player starts with; it needs no linking.</summary>
public class AuthAnonymousHandler : AuthHandler
{
    public override void Login(FirebaseAuthController.Events.OnSuccessLoginCallback? onSuccessLogin, FirebaseAuthController.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
    {
        Defer(() => FirebaseAuthController.auth!.SignInAnonymouslyAsync(), task =>
        {
            // Cancellation is only logged, and neither callback runs. This check and the next must
            // come before task.Result, which throws for a cancelled or faulted task.
            if (task.IsCanceled) { Log.Error("[Firebase Auth]: SignInAnonymouslyAsync was canceled."); return; }
            if (task.IsFaulted)
            {
                Log.Error("[Firebase Auth]: SignInAnonymouslyAsync encountered an error: " + Describe(task.Exception));
                Report(task.Exception, authExceptionCallback, authArgs);
                return;
            }
            var user = task.Result;
            onSuccessLogin?.Invoke(user, authArgs);
            Log.Info(string.Format("[Firebase Auth]: User signed in anon successfully: {0} ({1})", user.DisplayName, user.UserId));
        });
    }

    /// <summary>
    /// True whenever a user is present, with no check of the provider, while the local link is true
    /// even without one.
    /// </summary>
    public override bool IsLinked() => User != null;
    public override bool IsLocalLinked() => true;

    public override void Link(FirebaseAuthController.Events.OnSuccessLoginCallback? onSuccessLogin, FirebaseAuthController.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
        => Log.Info("[Firebase Auth]: Link isn't required for Anonymous login");

    public override void UnlinkAccount(FirebaseAuthController.Events.OnSuccessUnlinkCallback? onSuccess, FirebaseAuthController.Events.OnFailUnlinkCallback? onFail)
        => Log.Info("[Firebase Auth]: Unlink isn't required for Anonymous login");

    public override void LinkLocalAccount() => Log.Info("[Firebase Auth]: Local link isn't required for Anonymous login");
    public override void UnlinkLocalAccount() => Log.Info("[Firebase Auth]: Local link isn't required for Anonymous login");
}
