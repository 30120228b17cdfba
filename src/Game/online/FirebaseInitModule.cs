namespace Glintwhistle.Game.Online;

/// <summary>The hosted-services start-up module's settings; nothing runs it at start-up.</summary>
public class FirebaseInitModule
{
    /// <summary>Whether the hosted-services layer writes its diagnostic lines.</summary>
    public static bool LogsEnabled = true;

    public bool logsEnabled = true;
}
