using Glintwhistle.Services.Database;
using System.Text.Json.Nodes;

namespace Glintwhistle.TestSupport;

/// <summary>
/// Passes everything to the real store and remembers which raw JSON writes were issued, and on
/// which frame. It can also play an unreachable server (while <see cref="Offline"/> is set the
/// connection flag reads false) and a slow one (reads wait for <see cref="ReadGate"/>).
/// </summary>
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
    /// <summary>While set, reads wait for it to complete before they reach the store: a server that answers slowly.</summary>
    public TaskCompletionSource? ReadGate { get; set; }

    public Task<DataSnapshot> GetValueAsync(string path, string? orderByChild = null)
    {
        var gate = ReadGate;
        if (gate == null) return inner.GetValueAsync(path, orderByChild);
        return gate.Task.ContinueWith(_ => inner.GetValueAsync(path, orderByChild), TaskScheduler.Default).Unwrap();
    }
    readonly List<Action<DataSnapshot>> connectionListeners = new();
    bool offline;

    /// <summary>While set, everyone listening to the connection flag hears false; clearing it tells them true again.</summary>
    public bool Offline
    {
        get => offline;
        set
        {
            offline = value;
            foreach (var listener in connectionListeners.ToList()) listener(ConnectedSnapshot(!value));
        }
    }

    static DataSnapshot ConnectedSnapshot(bool connected) => new("connected", JsonValue.Create(connected));

    public IDisposable SubscribeValueChanged(string path, Action<DataSnapshot> onChange)
    {
        if (path != EmbeddedRealtimeDatabase.ConnectedPath) return inner.SubscribeValueChanged(path, onChange);
        connectionListeners.Add(onChange);
        var subscription = inner.SubscribeValueChanged(path, snap => onChange(offline ? ConnectedSnapshot(false) : snap));
        return new Unsubscriber(() =>
        {
            connectionListeners.Remove(onChange);
            subscription.Dispose();
        });
    }

    sealed class Unsubscriber(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    public Task<IReadOnlyList<BackupGeneration>> ReadBackupsAsync(string path)
        => inner is IBackedUpDatabase b ? b.ReadBackupsAsync(path) : Task.FromResult<IReadOnlyList<BackupGeneration>>([]);

    public Task<string?> KeepFileAsideAsync(string reason)
        => inner is IBackedUpDatabase b ? b.KeepFileAsideAsync(reason) : Task.FromResult<string?>(null);

    public Task HoldCopiesAsync(bool hold)
        => inner is IBackedUpDatabase b ? b.HoldCopiesAsync(hold) : Task.CompletedTask;

    public Task KeepGenerationAsync()
        => inner is IBackedUpDatabase b ? b.KeepGenerationAsync() : Task.CompletedTask;
}
