using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

/// <summary>Puts account sign-in on the initialiser and starts it, anonymously by default.</summary>
public sealed class AccountsStartModule : InitModule
{
    public string webClientID = "";
    public bool anonymousAuth = true;

    AccountSession? auth;

    public AccountsStartModule() => moduleName = "Accounts";

    public override void CreateComponent(Initialiser initialiser) => auth = initialiser.Session.Accounts;

    public override void StartInit(Initialiser initialiser) => auth?.Init(webClientID, anonymousAuth);
}
