using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Glintwhistle.Services.Database;

/// <summary>
/// The database kept on this machine: one JSON tree in one file, loaded when the store opens and
/// rewritten atomically (temporary file, flush, rename) with the previous good copy kept as
/// <c>.bak</c>. One worker applies every operation in the order it was issued and writes the file,
/// so callers on the main thread only queue work. A write's task completes once the file that
/// holds it is on disk. ".info/connected" becomes true once the file has been read.
/// </summary>
public sealed class EmbeddedRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    public const string ConnectedPath = ".info/connected";
    public const string ServerTimeOffsetPath = ".info/serverTimeOffset";

    readonly string filePath;
    readonly IClock clock;
    readonly Action<string> log;
    readonly Channel<Operation> operations = Channel.CreateUnbounded<Operation>(new UnboundedChannelOptions { SingleReader = true });
    readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task worker;
    readonly FileStream lockFile;
    // Touched only by the worker.
    JsonObject root = new();
    readonly List<Subscription> subscriptions = new();
    bool dirty;
    volatile bool isOpen;
    long bytesWritten, fileWrites;

    /// <param name="log">Receives warnings about the file (kept-aside copies, failed writes).</param>
    public EmbeddedRealtimeDatabase(string filePath, IClock? clock = null, Action<string>? log = null)
    {
        this.filePath = Path.GetFullPath(filePath);
        this.clock = clock ?? SystemClock.Instance;
        this.log = log ?? (_ => { });
        lockFile = TakeLock(this.filePath);
        worker = Task.Run(RunAsync);
    }

    /// <summary>Two stores writing one file would undo each other's writes, so the file is held for the store's life.</summary>
    static FileStream TakeLock(string filePath)
    {
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        try { return new FileStream(filePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) { throw new IOException($"the database file {filePath} is in use by another running copy of the game", e); }
    }

    public string FilePath => filePath;
    public string BackupPath => filePath + ".bak";
    /// <summary>Completes once the file has been read (or found missing or unreadable).</summary>
    public Task Opened => opened.Task;
    public bool IsOpen => isOpen;
    public long BytesWritten => Interlocked.Read(ref bytesWritten);
    public long FileWrites => Interlocked.Read(ref fileWrites);

    public Task SetValueAsync(string path, object? value) => Enqueue(path, keys => new Operation.Write(keys, value, null));
    public Task SetRawJsonValueAsync(string path, string json)
    {
        if (json == null) return Task.FromException(new ArgumentNullException(nameof(json)));
        return Enqueue(path, keys => new Operation.Write(keys, null, json));
    }
    public Task RemoveValueAsync(string path) => Enqueue(path, keys => new Operation.Write(keys, null, null));

    public Task<DataSnapshot> GetValueAsync(string path, string? orderByChild = null)
    {
        if (orderByChild != null && !DatabasePath.IsValidKey(orderByChild))
            return Task.FromException<DataSnapshot>(new ArgumentException($"'{orderByChild}' is not a valid key to order by", nameof(orderByChild)));
        if (!TrySplit(path, out var keys, out var error)) return Task.FromException<DataSnapshot>(error);
        var read = new Operation.Read(keys, orderByChild);
        Post(read);
        return read.Done.Task;
    }

    public IDisposable SubscribeValueChanged(string path, Action<DataSnapshot> onChange)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        var sub = new Subscription(DatabasePath.Split(path), onChange, SynchronizationContext.Current, this);
        Post(new Operation.Subscribe(sub));
        return sub;
    }

    /// <summary>Completes once everything issued before it is applied and on disk.</summary>
    public Task FlushAsync()
    {
        var flush = new Operation.Flush();
        Post(flush);
        return flush.Done.Task;
    }

    /// <summary>Finishes the queued work, writes the file and stops the worker.</summary>
    public void Dispose()
    {
        operations.Writer.TryComplete();
        try { worker.Wait(TimeSpan.FromSeconds(30)); }
        catch (AggregateException e) { log($"the database worker stopped with an error: {e.InnerException?.Message}"); }
        finally { lockFile.Dispose(); }
    }

    Task Enqueue(string path, Func<string[], Operation.Write> make)
    {
        if (!TrySplit(path, out var keys, out var error)) return Task.FromException(error);
        if (keys.Length > 0 && keys[0] == DatabasePath.InfoRoot)
            return Task.FromException(new InvalidOperationException($"'{path}' is kept by the database and cannot be written"));
        var write = make(keys);
        Post(write);
        return write.Done.Task;
    }

    static bool TrySplit(string path, out string[] keys, out Exception error)
    {
        error = null!;
        try { keys = DatabasePath.Split(path); return true; }
        catch (ArgumentException e) { keys = []; error = e; return false; }
    }

    void Post(Operation op)
    {
        if (operations.Writer.TryWrite(op)) return;
        op.Fail(new ObjectDisposedException(nameof(EmbeddedRealtimeDatabase), "the database has been closed"));
    }

    async Task RunAsync()
    {
        try { Load(); }
        catch (Exception e) { log($"the database file {filePath} could not be opened ({e.Message}); starting empty"); root = new JsonObject(); }
        isOpen = true;
        opened.TrySetResult();

        var reader = operations.Reader;
        var waiting = new List<Operation>();
        var changed = new List<string[]>();
        var batch = new List<Operation>();
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (reader.TryRead(out var op)) batch.Add(op);
            for (int i = 0; i < batch.Count; i++)
            {
                // A whole-node write that a later write of the same node replaces, with nothing
                // reading in between, need not be parsed: the autosave queues many of those.
                if (batch[i] is Operation.Write w && IsReplacedLater(batch, i)) { waiting.Add(w); continue; }
                Apply(batch[i], waiting, changed);
            }
            // Listeners hear of a change before the write reports done, as with a hosted database,
            // so whoever waits for a write (or a flush) finds the change already posted to them.
            Notify(changed);
            changed.Clear();
            Persist(waiting);
        }
        Persist(waiting);
    }

    /// <summary>Parses a write's value once; false when the write is going to fail.</summary>
    bool Prepare(Operation.Write w)
    {
        if (w.Prepared) return w.Error == null;
        w.Prepared = true;
        try
        {
            w.Node = w.RawJson != null ? JsonTree.Parse(w.RawJson, JsonTree.MaxDepth - w.Keys.Length) : JsonTree.FromValue(w.Value, ServerMillis);
        }
        catch (Exception e) { w.Error = e; }
        return w.Error == null;
    }

    bool IsReplacedLater(List<Operation> batch, int index)
    {
        var keys = ((Operation.Write)batch[index]).Keys;
        for (int j = index + 1; j < batch.Count && j <= index + 64; j++)
        {
            switch (batch[j])
            {
                case Operation.Write later when later.Keys.AsSpan().SequenceEqual(keys):
                    // Only a write that will succeed hides the earlier one; a failing one leaves it visible.
                    if (Prepare(later)) return true;
                    continue;
                case Operation.Write later when Overlaps(later.Keys, keys):
                    return false;
                case Operation.Write:
                    continue;
                default:
                    return false;
            }
        }
        return false;
    }

    void Apply(Operation op, List<Operation> waiting, List<string[]> changed)
    {
        try
        {
            switch (op)
            {
                case Operation.Write w:
                    if (!Prepare(w)) throw w.Error!;
                    JsonTree.Set(root, w.Keys, w.Node);
                    dirty = true;
                    changed.Add(w.Keys);
                    waiting.Add(w);
                    break;
                case Operation.Read r:
                    r.Done.TrySetResult(Snapshot(r.Keys, r.OrderByChild));
                    break;
                case Operation.Flush f:
                    waiting.Add(f);
                    break;
                case Operation.Subscribe s:
                    if (s.Sub.IsDisposed) break;
                    subscriptions.Add(s.Sub);
                    Deliver(s.Sub);
                    break;
                case Operation.Unsubscribe u:
                    subscriptions.Remove(u.Sub);
                    break;
            }
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
    }

    long ServerMillis() => new DateTimeOffset(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    DataSnapshot Snapshot(string[] keys, string? orderByChild = null)
    {
        string? key = keys.Length == 0 ? null : keys[^1];
        if (keys.Length > 0 && keys[0] == DatabasePath.InfoRoot) return new DataSnapshot(key, InfoValue(keys));
        var node = JsonTree.Find(root, keys)?.DeepClone();
        if (orderByChild == null || node == null) return new DataSnapshot(key, node);
        // Each child's sort value is read once, not at every comparison: a contest's scores run to
        // hundreds of thousands of children.
        var children = JsonTree.ChildKeys(node)
            .Select(k => { var child = JsonTree.ChildOf(node, k); return (key: k, child, order: new JsonTree.SortValue(JsonTree.ChildOf(child, orderByChild))); })
            .ToArray();
        var position = new Dictionary<string, int>(children.Length, StringComparer.Ordinal);
        for (int i = 0; i < children.Length; i++) position[children[i].key] = i; // ChildKeys is already in key order
        Array.Sort(children, (a, b) =>
        {
            int byValue = a.order.CompareTo(b.order);
            return byValue != 0 ? byValue : position[a.key].CompareTo(position[b.key]);
        });
        var ordered = new DataSnapshot[children.Length];
        for (int i = 0; i < children.Length; i++) ordered[i] = new DataSnapshot(children[i].key, children[i].child);
        return new DataSnapshot(key, node, ordered);
    }

    JsonNode? InfoValue(string[] keys)
    {
        var path = DatabasePath.Join(keys);
        if (path == ConnectedPath) return JsonValue.Create(isOpen);
        if (path == ServerTimeOffsetPath) return JsonValue.Create(0L); // the local clock is the server clock
        return null;
    }

    void Persist(List<Operation> waiting)
    {
        if (waiting.Count == 0 && !dirty) return;
        Exception? failure = null;
        if (dirty)
        {
            try
            {
                WriteFile(JsonSerializer.SerializeToUtf8Bytes(root, JsonTree.WriteOptions));
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The tree keeps the change; the next write tries the file again.
                log($"the database file {filePath} could not be written: {e.Message}");
                failure = e;
            }
        }
        foreach (var op in waiting)
        {
            if (failure != null) op.Fail(failure);
            else op.Succeed();
        }
        waiting.Clear();
    }

    void WriteFile(byte[] bytes)
    {
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = filePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(filePath)) File.Copy(filePath, BackupPath, overwrite: true);
        File.Move(tmp, filePath, overwrite: true);
        Interlocked.Add(ref bytesWritten, bytes.Length);
        Interlocked.Increment(ref fileWrites);
    }

    void Load()
    {
        var tmp = filePath + ".tmp";
        if (File.Exists(tmp)) File.Delete(tmp); // a write that never finished; the main file is still whole
        if (File.Exists(filePath))
        {
            if (TryRead(filePath, out var tree, out var reason)) { root = tree; return; }
            var aside = KeepAside(filePath);
            log($"the database file {filePath} could not be read ({reason}); kept it as {aside}");
        }
        if (!File.Exists(BackupPath)) return;
        if (TryRead(BackupPath, out var good, out var backupReason))
        {
            root = good;
            dirty = true; // make the main file whole again on the next write
            log($"started the database from the last good copy {BackupPath}");
            return;
        }
        var badBackup = KeepAside(BackupPath);
        log($"the database backup {BackupPath} could not be read either ({backupReason}); kept it as {badBackup} and started empty");
    }

    static bool TryRead(string path, out JsonObject tree, out string reason)
    {
        tree = new JsonObject();
        reason = "";
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: JsonTree.ParseOptions);
            if (node == null) return true;
            if (node is not JsonObject o) { reason = "the top level is not an object"; return false; }
            tree = o;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or DecoderFallbackException)
        {
            reason = e.Message;
            return false;
        }
    }

    string KeepAside(string path)
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }

    void Notify(List<string[]> changed)
    {
        if (changed.Count == 0 || subscriptions.Count == 0) return;
        foreach (var sub in subscriptions)
            if (changed.Any(c => Overlaps(c, sub.Keys))) Deliver(sub);
    }

    static bool Overlaps(string[] a, string[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return false;
        return true;
    }

    void Deliver(Subscription sub)
    {
        var snap = Snapshot(sub.Keys);
        var json = snap.GetRawJsonValue();
        if (sub.Delivered && json == sub.LastJson) return;
        sub.Delivered = true;
        sub.LastJson = json;
        sub.Send(snap);
    }

    sealed class Subscription(string[] keys, Action<DataSnapshot> onChange, SynchronizationContext? context, EmbeddedRealtimeDatabase owner) : IDisposable
    {
        volatile bool disposed;
        public string[] Keys { get; } = keys;
        public bool Delivered { get; set; }
        public string? LastJson { get; set; }
        public bool IsDisposed => disposed;

        public void Send(DataSnapshot snap)
        {
            if (context == null) { onChange(snap); return; }
            context.Post(_ => { if (!disposed) onChange(snap); }, null);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            owner.Post(new Operation.Unsubscribe(this));
        }
    }

    abstract class Operation
    {
        public virtual void Fail(Exception e) { }
        public virtual void Succeed() { }

        public sealed class Write(string[] keys, object? value, string? rawJson) : Operation
        {
            public string[] Keys { get; } = keys;
            public object? Value { get; } = value;
            public string? RawJson { get; } = rawJson;
            public bool Prepared { get; set; }
            public JsonNode? Node { get; set; }
            public Exception? Error { get; set; }
            public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) => Done.TrySetException(e);
            public override void Succeed() => Done.TrySetResult();
        }

        public sealed class Read(string[] keys, string? orderByChild) : Operation
        {
            public string[] Keys { get; } = keys;
            public string? OrderByChild { get; } = orderByChild;
            public TaskCompletionSource<DataSnapshot> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) => Done.TrySetException(e);
        }

        public sealed class Flush : Operation
        {
            public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) => Done.TrySetException(e);
            public override void Succeed() => Done.TrySetResult();
        }

        public sealed class Subscribe(Subscription sub) : Operation { public Subscription Sub { get; } = sub; }
        public sealed class Unsubscribe(Subscription sub) : Operation { public Subscription Sub { get; } = sub; }
    }
}
