using Glintwhistle.Engine;
using Glintwhistle.Services.Auth;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Who is signed in. Signs in anonymously when nobody is and then starts the database layer;
/// there are no e-mail or Google handlers, no linking and no sign-out.
/// </summary>
public class FirebaseAuthController : Behaviour
{
    static IAuthService? auth;
    static string webClientId = "";
    static bool authAnonymously = true;
    static bool isFirebaseInitialized;

    public static bool IsFirebaseInitialized => isFirebaseInitialized;

    /// <summary>The signed-in user; its id keys every per-user database path.</summary>
    public static AuthUser? user => auth?.CurrentUser;

    public static AuthUser? GetActiveUser() => user;

    public void Init(string webClientId, bool authAnonymously)
    {
        FirebaseAuthController.webClientId = webClientId;
        FirebaseAuthController.authAnonymously = authAnonymously;
        if (!FirebaseManager.IsInitialised)
        {
            FirebaseManager.OnFirebaseInitialised += InitWhenReady;
            return;
        }
        auth = FirebaseManager.Auth;
        isFirebaseInitialized = true;
        if (FirebaseInitModule.LogsEnabled) Log.Info("[Firebase Auth]: Initialised");
        if (authAnonymously && auth != null && auth.CurrentUser == null) _ = SignInAnonymously(auth);
        FirebaseController.Init();
    }

    void InitWhenReady()
    {
        FirebaseManager.OnFirebaseInitialised -= InitWhenReady;
        Init(webClientId, authAnonymously);
    }

    static async Task SignInAnonymously(IAuthService service)
    {
        try
        {
            var u = await service.SignInAnonymouslyAsync();
            Log.Info($"[Firebase Auth]: User signed in anon successfully: {u.DisplayName} ({u.UserId})");
        }
        catch (Exception e)
        {
            Log.Error("[Firebase Auth]: SignInAnonymouslyAsync encountered an error: " + e.Message);
        }
    }

    internal static void Reset()
    {
        auth = null;
        isFirebaseInitialized = false;
    }
}
