namespace Glintwhistle.Services.Server;

/// <summary>
/// The game server refused a request; <see cref="Status"/> is its HTTP status, the message its
/// reason and <see cref="Code"/> the reason's name for account requests ("wrong-password",
/// "email-already-in-use", "weak-password", "invalid-credential", "too-many-requests", …).
/// </summary>
public class GameServerException(int status, string message, string? code = null) : Exception(message)
{
    public int Status { get; } = status;
    public string? Code { get; } = code;
}

/// <summary>
/// A write named a version of the document that is no longer the stored one: another device wrote
/// it since this one last read it. Nothing was changed; read the document again before writing.
/// </summary>
/// <summary>
/// The game server checked the save against the game's economy and did not take it (the message
/// says why); the save it accepted before stays stored.
/// </summary>
public sealed class SaveRefusedException(string path, string message) : GameServerException(422, message, ReasonCode)
{
    public const string ReasonCode = "save-refused";
    public string Path { get; } = path;
}

public sealed class StaleWriteException(string path, string message) : GameServerException(409, message)
{
    public string Path { get; } = path;
}
