using Glintwhistle.Engine;
using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Ui;

/// <summary>A button that signs in with one provider (Google, say) when that way is not linked yet.</summary>
public class FirebaseAuthButton : Behaviour
{
    public AuthProvider authProvider = AuthProvider.Google;

    public void OnClick()
    {
        if (FirebaseAuthController.IsAccountLinked(authProvider)) return;
        FirebaseAuthController.LoginAccount(authProvider);
    }
}
