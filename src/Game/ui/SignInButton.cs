using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Ui;

/// <summary>A button that signs in with one provider (Google, say) when that way is not linked yet.</summary>
public class SignInButton : GameBehaviour
{
    public AuthProvider authProvider = AuthProvider.Google;

    public void OnClick()
    {
        if (Session.Accounts.IsAccountLinked(authProvider)) return;
        Session.Accounts.LoginAccount(authProvider);
    }
}
