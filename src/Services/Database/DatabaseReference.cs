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

    /// <summary>A reference below this one; <paramref name="path"/> may hold several keys separated by '/'.</summary>
    public DatabaseReference Child(string path)
    {
        var more = DatabasePath.Split(path);
        if (more.Length == 0) throw new ArgumentException("a child path needs at least one key", nameof(path));
        if (more[0] == DatabasePath.InfoRoot) DatabasePath.Check(more[0]);
        return new DatabaseReference(database, [.. keys, .. more]);
    }

    public Task SetValueAsync(object? value) => database.SetValueAsync(Path, value);
    public Task SetRawJsonValueAsync(string json) => database.SetRawJsonValueAsync(Path, json);
    public Task RemoveValueAsync() => database.RemoveValueAsync(Path);
    public Task<DataSnapshot> GetValueAsync() => database.GetValueAsync(Path);
    public DatabaseQuery OrderByChild(string childKey) => new(database, Path, childKey);
    public IDisposable SubscribeValueChanged(Action<DataSnapshot> onChange) => database.SubscribeValueChanged(Path, onChange);

    public override string ToString() => "/" + Path;
}
