using Glintwhistle.Services.Database;

namespace Glintwhistle.TestSupport;

/// <summary>Passes everything to the real store and remembers which raw JSON writes were issued, and on which frame.</summary>
public sealed class RecordingDatabase(IRealtimeDatabase inner) : IRealtimeDatabase, IBackedUpDatabase
{
    public List<(string path, string json, int frame)> RawWrites { get; } = new();
    public List<(string path, object? value)> ValueWrites { get; } = new();

    public int RawWritesTo(string path) => RawWrites.Count(w => w.path == path);

    public Task SetValueAsync(string path, object? value)
    {
        ValueWrites.Add((path, value));
        return inner.SetValueAsync(path, value);
    }

    public Task SetRawJsonValueAsync(string path, string json)
    {
        RawWrites.Add((path, json, Engine.Time.frameCount));
        return inner.SetRawJsonValueAsync(path, json);
    }

    public Task SetRawJsonValueAsync(string path, byte[] utf8Json, int length, Action<byte[]>? returnBuffer)
    {
        RawWrites.Add((path, System.Text.Encoding.UTF8.GetString(utf8Json, 0, length), Engine.Time.frameCount));
        return inner.SetRawJsonValueAsync(path, utf8Json, length, returnBuffer);
    }

    public Task RemoveValueAsync(string path) => inner.RemoveValueAsync(path);

    public Task<IReadOnlyList<BackupGeneration>> ReadBackupsAsync(string path)
        => inner is IBackedUpDatabase b ? b.ReadBackupsAsync(path) : Task.FromResult<IReadOnlyList<BackupGeneration>>([]);

    public Task<string?> KeepFileAsideAsync(string reason)
        => inner is IBackedUpDatabase b ? b.KeepFileAsideAsync(reason) : Task.FromResult<string?>(null);
    public Task<DataSnapshot> GetValueAsync(string path, string? orderByChild = null) => inner.GetValueAsync(path, orderByChild);
    public IDisposable SubscribeValueChanged(string path, Action<DataSnapshot> onChange) => inner.SubscribeValueChanged(path, onChange);
}
