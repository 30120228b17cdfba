namespace Glintwhistle.Server.Tree;

/// <summary>A request the tree refuses, with the HTTP status that says why.</summary>
public sealed class TreeException(int status, string message, string? code = null) : Exception(message)
{
    public int Status { get; } = status;
    /// <summary>The reason's name, for the answers a client tells apart (e.g. "save-refused").</summary>
    public string? Code { get; } = code;

    public static TreeException BadRequest(string m) => new(400, m);
    public static TreeException Forbidden(string m) => new(403, m);
    public static TreeException Conflict(string m) => new(409, m);
}
