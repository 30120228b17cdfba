using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

/// <summary>Puts account sign-in on the initialiser and starts it, anonymously by default.</summary>
public sealed class FirebaseAuthInitModule : InitModule
{
    public string webClientID = "";
    public bool anonymousAuth = true;

    FirebaseAuthController? auth;

    public FirebaseAuthInitModule() => moduleName = "Firebase Auth";

    public override void CreateComponent(Initialiser initialiser) => auth = initialiser.gameObject.AddComponent<FirebaseAuthController>();

    public override void StartInit(Initialiser initialiser) => auth?.Init(webClientID, anonymousAuth);
}
