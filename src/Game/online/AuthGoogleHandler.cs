/*
 * Obtains a Google credential through the browser and passes it to the account service, either to
 * sign in or to link. Init must run first, since it builds the sign-in flow and reads the provider
 * id that Run, IsLinked and UnlinkAccount use. Login and Link share Run, which chains two deferred
 * steps, browser then service, and both pass through Handled before their result is read. A stored
 * preference flag records the local link beside the provider list of the signed-in user, and the
 * two are read separately.
 */
using Glintwhistle.Engine;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Auth.Oidc;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Google through OpenID Connect: the player signs in on the issuer's page in the browser, the ID
/// token comes back on the loopback redirect, and the account service links it to the current
/// account or signs in to the account it belongs to.
/// </summary>
public class AuthGoogleHandler : AuthHandler
{
    public AuthGoogleHandler(AccountSession accounts) : base(accounts) { }

    public const string LOCAL_LINK_PREFS = "authGoogle";

    OidcSignIn? signIn;
    string providerId = "google.com";

    /// <summary>The provider id Google is recorded under (from the sign-in settings).</summary>
    public string PROVIDER_ID => providerId;

    /// <summary>Builds the sign-in from the settings: issuer, client id (the web client id when one is given), e-mail, profile and ID token asked for.</summary>
    public override void Init()
    {
        var online = Account.Session.Online;
        var settings = online.SignInSettings;
        providerId = settings.providerId;
        var issuer = settings.GoogleIssuer(Account.WebClientId);
        // An empty client id leaves signIn null instead of throwing here; the refusal comes later,
        // when Run is asked to sign in.
        signIn = issuer.ClientId.Length == 0 ? null
            : new OidcSignIn(issuer, settings.redirectPort, online.Browser, online.Http, new IdTokenVerifier([issuer], online.Http, Account.Session.Clock));
    }

    public override void Login(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
        => Run(login: true, onSuccessLogin, authExceptionCallback, authArgs);

    public override void Link(AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
        => Run(login: false, onSuccessLogin, authExceptionCallback, authArgs);

    void Run(bool login, AccountSession.Events.OnSuccessLoginCallback? onSuccessLogin, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
    {
        // Copied to a local so that a later Init cannot swap the flow under a run in progress.
        var flow = signIn;
        // The throw sits inside the start function on purpose: Defer catches it and turns it into
        // a failed task, so a missing setup reaches authExceptionCallback like a service error.
        Defer(() => flow == null
                ? throw new AuthServiceException(AuthError.OperationNotAllowed, $"Google sign-in is not set up: {SignInSettings.FileName} names no client id")
                : Task.Run(() => flow.SignInAsync()),
            google =>
            {
                if (!Handled(google, authExceptionCallback, authArgs)) return;
                var credential = google.Result;
                // Starts only once the browser step has succeeded. Accounts is read inside the
                // lambda, so its refusal when there is no full account service also becomes a
                // failed task.
                Defer(() => login ? Accounts.SignInWithIdTokenAsync(credential) : Accounts.LinkIdTokenAsync(credential), service =>
                {
                    if (!Handled(service, authExceptionCallback, authArgs)) return;
                    var user = service.Result;
                    // Set before the success callback, so code running there already finds
                    // IsLocalLinked true.
                    LinkLocalAccount();
                    onSuccessLogin?.Invoke(user, authArgs);
                    Log.Info(string.Format("[Accounts] signed in with Google as {0} ({1})", user.DisplayName, user.UserId));
                });
            });
    }

    /// <summary>
    /// Returns true only when the task's result may be read. A player who walked away is logged
    /// without a callback, but a mixed failure is not: one Cancelled error plus one network error
    /// fails the all-cancelled test, and Report then calls the callback twice, once for each.
    /// </summary>
    static bool Handled(Task task, AccountSession.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs)
    {
        if (WasCancelled(task)) { Log.Error("GoogleSignIn was canceled."); return false; }
        if (!task.IsFaulted) return true;
        Log.Error("GoogleSignIn encountered an error: " + Describe(task.Exception));
        Report(task.Exception, authExceptionCallback, authArgs);
        return false;
    }

    public override void UnlinkAccount(AccountSession.Events.OnSuccessUnlinkCallback? onSuccess, AccountSession.Events.OnFailUnlinkCallback? onFail)
    {
        // Leaves without calling either callback, so a caller waiting for an answer gets none when
        // Google is not linked.
        if (!IsLinked())
        {
            Log.Info("[Accounts]: Google account is not linked, aborting unlinking");
            return;
        }
        Log.Info("[Accounts]: Google account is linked, starting unlinking task");
        Defer(() => Accounts.UnlinkAsync(providerId), task =>
        {
            if (task.IsCanceled)
            {
                Log.Error("[Accounts]: Google account unlink was canceled.");
                onFail?.Invoke();
                return;
            }
            if (task.IsFaulted)
            {
                Log.Error("[Accounts]: Google account unlink encountered an error: " + Describe(task.Exception));
                onFail?.Invoke();
                return;
            }
            // Only queues the flag change, so onSuccess can run while IsLocalLinked still returns
            // true.
            UnlinkLocalAccount();
            onSuccess?.Invoke();
            Log.Info("[Accounts]: Google account has unlinked!");
        });
    }

    public override bool IsLinked() => UserHasProvider(providerId);

    public override void LinkLocalAccount()
    {
        SetFlag(LOCAL_LINK_PREFS, true);
        Account.RaiseLocalLinkStateChanged(AuthProvider.Google, true);
        Log.Info("[Accounts]: Google local link state has changed (Linked)");
    }

    /// <summary>Clears the flag on the next frame, on the main thread.</summary>
    public override void UnlinkLocalAccount() => Account.OnMainThread(() =>
    {
        SetFlag(LOCAL_LINK_PREFS, false);
        Account.RaiseLocalLinkStateChanged(AuthProvider.Google, false);
        Log.Info("[Accounts]: Google local link state has changed (Unlinked)");
    });

    public override bool IsLocalLinked() => Preferences.GetInt(LOCAL_LINK_PREFS) == 1;
}
