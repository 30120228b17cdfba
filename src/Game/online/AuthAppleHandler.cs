using Glintwhistle.Engine;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Sign in with Apple. The desktop game does not offer it: the handler is never registered, so the
/// controller finds no handler for <see cref="AuthProvider.Apple"/>; its login and link do nothing.
/// </summary>
public class AuthAppleHandler : AuthHandler
{
    public const string LOCAL_LINK_PREFS = "authApple";

    public string PROVIDER_ID => FirebaseManager.SignInSettings.appleProviderId;

    public override void Login(FirebaseAuthController.Events.OnSuccessLoginCallback? onSuccessLogin, FirebaseAuthController.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs) { }
    public override void Link(FirebaseAuthController.Events.OnSuccessLoginCallback? onSuccessLogin, FirebaseAuthController.Events.OnAuthExceptionCatchedCallback? authExceptionCallback, AuthArgs? authArgs) { }
    public override void UnlinkAccount(FirebaseAuthController.Events.OnSuccessUnlinkCallback? onSuccess, FirebaseAuthController.Events.OnFailUnlinkCallback? onFail) { }
    public override bool IsLinked() => UserHasProvider(PROVIDER_ID);

    public override void LinkLocalAccount()
    {
        SetFlag(LOCAL_LINK_PREFS, true);
        FirebaseAuthController.RaiseLocalLinkStateChanged(AuthProvider.Apple, true);
        Log.Info("[Firebase Auth]: Apple local link state has changed (Linked)");
    }

    public override void UnlinkLocalAccount()
    {
        SetFlag(LOCAL_LINK_PREFS, false);
        FirebaseAuthController.RaiseLocalLinkStateChanged(AuthProvider.Apple, false);
        Log.Info("[Firebase Auth]: Apple local link state has changed (Unlinked)");
    }

    public override bool IsLocalLinked() => PlayerPrefs.GetInt(LOCAL_LINK_PREFS) == 1;
}
