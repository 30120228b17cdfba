using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The hosted-services start-up module: copies its log switch and brings the services up, the
/// embedded database and device account in the user data folder unless a host already chose others.
/// </summary>
public class FirebaseInitModule : InitModule
{
    /// <summary>Whether the hosted-services layer writes its diagnostic lines.</summary>
    public static bool LogsEnabled = true;

    public bool logsEnabled = true;

    public FirebaseInitModule() => moduleName = "Firebase Core";

    public override void CreateComponent(Initialiser initialiser)
    {
        LogsEnabled = logsEnabled;
        if (FirebaseManager.IsInitialised) return;
        FirebaseManager.InitEmbedded(AppPaths.UserDataDir, SystemClock.Instance);
        if (LogsEnabled) Log.Info("[Firebase] services ready");
    }
}
