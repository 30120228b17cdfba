namespace Glintwhistle.Services.Database;

/// <summary>A read of a node whose children come back ordered by one child key's value.</summary>
public sealed class DatabaseQuery
{
    readonly IRealtimeDatabase database;
    public string Path { get; }
    public string OrderByChildKey { get; }

    internal DatabaseQuery(IRealtimeDatabase database, string path, string orderByChild)
    {
        DatabasePath.Check(orderByChild);
        this.database = database;
        Path = path;
        OrderByChildKey = orderByChild;
    }

    public Task<DataSnapshot> GetValueAsync() => database.GetValueAsync(Path, OrderByChildKey);
}
