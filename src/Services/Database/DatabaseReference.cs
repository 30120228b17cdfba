namespace Glintwhistle.Services.Database;

/// <summary>A place in the tree. Building one checks every key, so outside text cannot reshape the path.</summary>
public sealed class DatabaseReference
{
    readonly IRealtimeDatabase database;
    readonly string[] keys;

    public DatabaseReference(IRealtimeDatabase database, string path)
        : this(database, DatabasePath.Split(path)) { }

    DatabaseReference(IRealtimeDatabase database, string[] keys)
    {
        this.database = database;
        this.keys = keys;
    }

    public string Path => DatabasePath.Join(keys);
    /// <summary>The last key; null at the root.</summary>
    public string? Key => keys.Length == 0 ? null : keys[^1];
    public IRealtimeDatabase Database => database;

    /// <summary>
    /// The reference one level below this one. <paramref name="key"/> is one key: a '/' in it is
    /// refused rather than read as a deeper path, so text from outside cannot reshape the tree.
    /// Use <see cref="IRealtimeDatabase.GetReference"/> for a path of several keys.
    /// </summary>
    public DatabaseReference Child(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        DatabasePath.Check(key);
        return new DatabaseReference(database, [.. keys, key]);
    }

    public Task SetValueAsync(object? value) => database.SetValueAsync(Path, value);
    public Task SetRawJsonValueAsync(string json) => database.SetRawJsonValueAsync(Path, json);
    public Task RemoveValueAsync() => database.RemoveValueAsync(Path);
    public Task<DataSnapshot> GetValueAsync() => database.GetValueAsync(Path);
    public DatabaseQuery OrderByChild(string childKey) => new(database, Path, childKey);
    public IDisposable SubscribeValueChanged(Action<DataSnapshot> onChange) => database.SubscribeValueChanged(Path, onChange);

    public override string ToString() => "/" + Path;
}
