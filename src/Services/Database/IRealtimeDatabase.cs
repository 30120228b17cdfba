namespace Glintwhistle.Services.Database;

/// <summary>
/// A realtime JSON database: one tree of objects and values addressed by slash-separated paths.
/// Operations are asynchronous; their tasks complete on the database's own thread, so an
/// <c>await</c> resumes on the caller's synchronization context (the game's main thread).
/// Value-change callbacks are posted to the context that subscribed.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>Sets a string, bool, number, <see cref="ServerValue.Timestamp"/> or null (removes) at <paramref name="path"/>.</summary>
    Task SetValueAsync(string path, object? value);

    /// <summary>Replaces the value at <paramref name="path"/> with the parsed JSON text.</summary>
    Task SetRawJsonValueAsync(string path, string json);

    /// <summary>
    /// As <see cref="SetRawJsonValueAsync(string, string)"/> for the first <paramref name="length"/>
    /// bytes of UTF-8 JSON in <paramref name="utf8Json"/>. The database takes the array and hands it
    /// to <paramref name="returnBuffer"/> once it has read it, so a caller can write whole documents
    /// from a pool without copying them.
    /// </summary>
    Task SetRawJsonValueAsync(string path, byte[] utf8Json, int length, Action<byte[]>? returnBuffer)
    {
        string json;
        try { json = System.Text.Encoding.UTF8.GetString(utf8Json, 0, length); }
        finally { returnBuffer?.Invoke(utf8Json); }
        return SetRawJsonValueAsync(path, json);
    }

    Task RemoveValueAsync(string path);

    /// <summary>Reads once. With <paramref name="orderByChild"/> the snapshot's children are ordered by that child's value.</summary>
    Task<DataSnapshot> GetValueAsync(string path, string? orderByChild = null);

    /// <summary>Calls <paramref name="onChange"/> with the current value and again after every change; dispose to stop.</summary>
    IDisposable SubscribeValueChanged(string path, Action<DataSnapshot> onChange);

    DatabaseReference RootReference => new(this, "");
    DatabaseReference GetReference(string path) => new(this, path);
}
