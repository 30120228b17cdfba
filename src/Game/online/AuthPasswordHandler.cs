/*
 * Signs in with, links or unlinks an e-mail and password through the account service, and mirrors
 * the outcome in a local preference flag. Login and Link differ only in the service call that Run
 * picks; Defer brings the outcome back to the main thread, where the flag is updated before the
 * success callback runs. IsLinked looks at the signed-in user's providers while IsLocalLinked
 * looks at the flag, so the two can disagree.
 */
using Glintwhistle.Engine;
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Game.Online;

/// <summary>E-mail and password: linked to the current account, or used to sign in to the account that has them.</summary>
public class AuthPasswordHandler : AuthHandler
{
    public AuthPasswordHandler(AccountSession accounts) : base(accounts) { }

    public const string PROVIDER_ID = AccountProviders.Password;
    public const string LOCAL_LINK_PREFS = "authPassword";

    public override void Login(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
        => Run(login: true, onSuccessLogin, authExceptionCallback, authArgs);

    public override void Link(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
        => Run(login: false, onSuccessLogin, authExceptionCallback, authArgs);

    void Run(bool login, AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
    {
        // The arguments must be a PasswordAuthArgs; null or another type is logged and dropped
        // before any request, and neither callback runs.
        if (authArgs is not PasswordAuthArgs args)
        {
            Log.Error("[Accounts]: Wrong auth arguments!");
            return;
        }
        // Used in log messages only; the call itself is chosen by login below.
        string operation = login ? "SignInWithCredentialAsync" : "LinkWithCredentialAsync";
        Defer(() => login ? Accounts.SignInWithPasswordAsync(args.email, args.password) : Accounts.LinkPasswordAsync(args.email, args.password), task =>
        {
            // Covers only a task in the cancelled state. A task that failed with a Cancelled error
            // falls through to the next test and is reported to the callback.
            if (task.IsCanceled) { Log.Error(operation + " was canceled."); return; }
            if (task.IsFaulted)
            {
                Log.Error(operation + " encountered an error: " + Describe(task.Exception));
                Report(task.Exception, authExceptionCallback, authArgs);
                return;
            }
            var user = task.Result;
            LinkLocalAccount();
            onSuccessLogin?.Invoke(user, authArgs);
            Log.Info(string.Format("User signed in successfully: {0} ({1})", user.DisplayName, user.UserId));
        });
    }

    public override void UnlinkAccount(AccountSession.Events.OnSuccessUnlinkCallback? onSuccess, AccountSession.Events.OnFailUnlinkCallback? onFail)
    {
        // Nothing to unlink, so it returns silently with neither callback called.
        if (!IsLinked()) return;
        Defer(() => Accounts.UnlinkAsync(PROVIDER_ID), task =>
        {
            // Unlike a cancelled sign-in, a cancelled unlink does tell the caller, through onFail.
            if (task.IsCanceled)
            {
                Log.Error("[Accounts]: Password account unlink was canceled.");
                onFail?.Invoke();
                return;
            }
            if (task.IsFaulted)
            {
                Log.Error("[Accounts]: Password account unlink encountered an error: " + Describe(task.Exception));
                onFail?.Invoke();
                return;
            }
            // Clears the flag at once, so IsLocalLinked is already false when onSuccess runs.
            UnlinkLocalAccount();
            Log.Info("[Accounts]: Password account has unlinked!");
            onSuccess?.Invoke();
        });
    }

    public override bool IsLinked() => UserHasProvider(PROVIDER_ID);

    public override void LinkLocalAccount() => SetLocal(true);
    public override void UnlinkLocalAccount() => SetLocal(false);
    public override bool IsLocalLinked() => Preferences.GetInt(LOCAL_LINK_PREFS) == 1;

    /// <summary>
    /// The flag is stored before the change is raised, so a listener that reads IsLocalLinked gets
    /// the new value.
    /// </summary>
    void SetLocal(bool linked)
    {
        SetFlag(LOCAL_LINK_PREFS, linked);
        Account.RaiseLocalLinkStateChanged(AuthProvider.Password, linked);
        Log.Info($"[Accounts]: Password local link state has changed ({(linked ? "Linked" : "Unlinked")})");
    }
}
