using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The hosted-services start-up module: copies its log switch to the game's services and brings
/// them up, the embedded database and device account in the user data folder unless a host
/// already chose others. When the save cannot be opened it leaves the reason in the services'
/// <see cref="HostedServices.StartFailure"/>.
/// </summary>
public class ServicesStartModule : InitModule
{
    /// <summary>Whether the running game's hosted-services layer writes its diagnostic lines.</summary>
    public static bool LogsEnabled => GameSession.Current.Online.LogsEnabled;

    public bool logsEnabled = true;

    public ServicesStartModule() => moduleName = "Online Services";

    public override void CreateComponent(Initialiser initialiser)
    {
        var session = initialiser.Session;
        var online = session.Online;
        online.LogsEnabled = logsEnabled;
        online.StartFailure = null;
        if (online.IsInitialised) return;
        try { online.InitEmbedded(AppPaths.UserDataDir, SystemClock.Instance); }
        catch (DatabaseInUseException e)
        {
            Log.Error("[Database]: " + e.Message);
            online.StartFailure = session.Words.Get("startup_already_running");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Database]: the save folder could not be opened: " + e.Message);
            online.StartFailure = session.Words.Format("startup_folder_unavailable", e.Message);
            return;
        }
        if (online.LogsEnabled) Log.Info("[Online] services ready");
    }
}
