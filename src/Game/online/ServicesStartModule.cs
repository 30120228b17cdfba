using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The hosted-services start-up module: copies its log switch and brings the services up, the
/// embedded database and device account in the user data folder unless a host already chose others.
/// </summary>
public class ServicesStartModule : InitModule
{
    /// <summary>Whether the hosted-services layer writes its diagnostic lines.</summary>
    public static bool LogsEnabled { get => ThisGame.LogsEnabled; set => ThisGame.LogsEnabled = value; }

    public bool logsEnabled = true;

    public static string AlreadyRunningText => Multilanguage.GetWord("startup_already_running");
    public static string FolderUnavailableFormat => Multilanguage.GetWord("startup_folder_unavailable");

    /// <summary>Why the save could not be opened at start-up (another running copy holds it, or the folder is unusable); none when it opened.</summary>
    public static string? StartFailure
    {
        // Only while the services are still down: a later start (or a test's own services) that opened them has nothing to report.
        get => OnlineServices.IsInitialised ? null : ThisGame.startFailure;
        private set => ThisGame.startFailure = value;
    }


    public ServicesStartModule() => moduleName = "Online Services";

    public override void CreateComponent(Initialiser initialiser)
    {
        LogsEnabled = logsEnabled;
        StartFailure = null;
        if (OnlineServices.IsInitialised) return;
        try { OnlineServices.InitEmbedded(AppPaths.UserDataDir, SystemClock.Instance); }
        catch (DatabaseInUseException e)
        {
            Log.Error("[Database]: " + e.Message);
            StartFailure = AlreadyRunningText;
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Database]: the save folder could not be opened: " + e.Message);
            StartFailure = Multilanguage.Format("startup_folder_unavailable", e.Message);
            return;
        }
        if (LogsEnabled) Log.Info("[Online] services ready");
    }

    static ServicesStartModuleState ThisGame => GameSession.Current.Part<ServicesStartModuleState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class ServicesStartModuleState
    {
        public bool LogsEnabled = true;
        public string? startFailure;
    }
}
