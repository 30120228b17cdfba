namespace Glintwhistle.Game.Online;

/// <summary>The hosted-services start-up module's settings. Running it at start-up comes with the start-up modules.</summary>
public class FirebaseInitModule
{
    /// <summary>Whether the hosted-services layer writes its diagnostic lines.</summary>
    public static bool LogsEnabled = true;

    public bool logsEnabled = true;
}
