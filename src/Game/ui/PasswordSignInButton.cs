using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// A button that signs in with the e-mail and password typed beside it; an e-mail no account has
/// is linked to the current account instead, so the player keeps the progress.
/// </summary>
public class PasswordSignInButton : GameBehaviour
{
    public AuthProvider authProvider = AuthProvider.Password;
    public InputField? emailFieldText, passwordFieldText;
    public Text? errorMessageText;

    public void OnClick()
    {
        Log.Info("Try to login");
        var args = new PasswordAuthArgs(emailFieldText?.text ?? "", passwordFieldText?.text ?? "");
        Session.Accounts.LoginAccount(authProvider, OnSuccess, OnError, args);
    }

    void OnSuccess(AuthUser user, AuthArgs? args)
    {
        Log.Info("Success login - " + user.UserId);
        if (errorMessageText != null) errorMessageText.text = "";
    }

    void OnError(AuthError error, AuthArgs? args)
    {
        if (error == AuthError.UserNotFound)
        {
            Log.Info("User not found. Try to link");
            Session.Accounts.LinkAccount(authProvider, OnSuccess, OnError, args);
            return;
        }
        Log.Info("Error: " + error);
        if (errorMessageText != null) errorMessageText.text = SignInPanelBehavior.DisplayError(error.ToString());
    }
}
