/*
 * Wraps a database so that reads and writes return tasks that never finish or fail, while
 * subscriptions still reach the wrapped one, except on the connection path, which is answered
 * here.
 */
using Glintwhistle.Services.Database;
using System.Text.Json.Nodes;

namespace Glintwhistle.Sandbox;

/// <summary>A database whose server never answers: the connection flag reads false and every read waits for ever.</summary>
public sealed class UnreachableDatabase(IRealtimeDatabase inner) : IRealtimeDatabase
{
    public Task SetValueAsync(string path, object? value) => new TaskCompletionSource().Task;
    public Task SetRawJsonValueAsync(string path, string json) => new TaskCompletionSource().Task;
    public Task RemoveValueAsync(string path) => new TaskCompletionSource().Task;
    public Task<DataSnapshot> GetValueAsync(string path, string? orderByChild = null) => new TaskCompletionSource<DataSnapshot>().Task;

    public IDisposable SubscribeValueChanged(string path, Action<DataSnapshot> onChange)
    {
        if (path != EmbeddedRealtimeDatabase.ConnectedPath) return inner.SubscribeValueChanged(path, onChange);
        // The callback runs once, before the caller has its subscription back. No later change is
        // reported, so disposing has nothing to undo.
        onChange(new DataSnapshot("connected", JsonValue.Create(false)));
        return new Nothing();
    }

    sealed class Nothing : IDisposable
    {
        public void Dispose() { }
    }
}
