namespace Glintwhistle.Services.Database;

/// <summary>Placeholders the database replaces with its own values when a write is applied.</summary>
public static class ServerValue
{
    /// <summary>Becomes the server's time in UTC milliseconds since 1970.</summary>
    public static readonly object Timestamp = new TimestampPlaceholder();

    sealed class TimestampPlaceholder
    {
        public override string ToString() => "{\".sv\":\"timestamp\"}";
    }
}
