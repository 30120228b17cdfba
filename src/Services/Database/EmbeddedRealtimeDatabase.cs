using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Glintwhistle.Services.Database;

/// <summary>
/// The database kept on this machine: one JSON tree in one file, read strictly when the store opens
/// and rewritten atomically (temporary file, flush, rename, folder flush). Before each rewrite the
/// file it replaces becomes, atomically too, <c>.bak</c>; the older copies are spaced by the time
/// their content was written, not by how often the game started: <c>.bak.2</c> (ten-minute) takes
/// the newest copy once that is ten minutes newer than itself, <c>.bak.3</c> (hourly) takes
/// <c>.bak.2</c> once that is an hour newer, <c>.bak.4</c> (daily) a day and <c>.bak.5</c> (weekly)
/// a week. A file's time is when its content was written, set from the store's clock, so restarts
/// alone never rotate a copy out and a bad moment still leaves copies from well before it. One worker applies every
/// operation in the order it was issued and writes the file, so callers on the main thread only
/// queue work. A write's task completes once the file that holds it is on disk.
/// ".info/connected" becomes true once the file has been read.
/// </summary>
public sealed class EmbeddedRealtimeDatabase : IRealtimeDatabase, IBackedUpDatabase, IDisposable
{
    public const string ConnectedPath = ".info/connected";
    public const string ServerTimeOffsetPath = ".info/serverTimeOffset";
    /// <summary>How many earlier copies of the file are kept.</summary>
    public const int Generations = 5;
    /// <summary>How old <c>.bak.2</c> must be before the newest copy takes its place; writes in between refresh the newest.</summary>
    public static readonly TimeSpan GenerationSpacing = TimeSpan.FromMinutes(10);
    /// <summary>How much newer than <c>.bak.2</c> to <c>.bak.5</c> the copy in front of each must be to take its place: ten minutes, an hour, a day, a week.</summary>
    public static readonly IReadOnlyList<TimeSpan> GenerationAges = [GenerationSpacing, TimeSpan.FromHours(1), TimeSpan.FromDays(1), TimeSpan.FromDays(7)];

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
    bool keepGeneration;
    bool holdCopies;
    volatile bool isOpen;
    bool closed;
    long bytesWritten, fileWrites;

    /// <param name="log">Receives warnings about the file (kept-aside copies, failed writes).</param>
    /// <exception cref="DatabaseInUseException">Another running copy of the game holds the file.</exception>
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
        catch (IOException e) { throw new DatabaseInUseException(filePath, e); }
    }

    public string FilePath => filePath;
    /// <summary>The newest earlier copy of the file.</summary>
    public string BackupPath => filePath + ".bak";
    /// <summary>Every earlier copy, newest first.</summary>
    public IReadOnlyList<string> BackupPaths => Enumerable.Range(1, Generations).Select(GenerationPath).ToList();
    /// <summary>Completes once the file has been read (or found missing or unreadable).</summary>
    public Task Opened => opened.Task;
    public bool IsOpen => isOpen;
    public long BytesWritten => Interlocked.Read(ref bytesWritten);
    public long FileWrites => Interlocked.Read(ref fileWrites);

    string GenerationPath(int n) => n == 1 ? BackupPath : $"{filePath}.bak.{n}";
    string TempPath => filePath + ".tmp";
    string BackupTempPath => BackupPath + ".tmp";
    /// <summary>Present while the tree is empty because this store's own writes removed everything in it.</summary>
    string EmptiedMarkerPath => filePath + ".emptied";

    public Task SetValueAsync(string path, object? value) => Enqueue(path, keys => new Operation.Write(keys, value, null));
    public Task SetRawJsonValueAsync(string path, string json)
    {
        if (json == null) return Task.FromException(new ArgumentNullException(nameof(json)));
        return Enqueue(path, keys => new Operation.Write(keys, null, json));
    }

    /// <summary>
    /// Replaces the value at <paramref name="path"/> with the JSON in the first <paramref name="length"/>
    /// bytes of <paramref name="utf8Json"/>. The store takes the array: it reads it on its own thread
    /// and then hands it to <paramref name="returnBuffer"/> (a pool, say), so the caller copies nothing.
    /// </summary>
    public Task SetRawJsonValueAsync(string path, byte[] utf8Json, int length, Action<byte[]>? returnBuffer)
    {
        ArgumentNullException.ThrowIfNull(utf8Json);
        if ((uint)length > (uint)utf8Json.Length) throw new ArgumentOutOfRangeException(nameof(length));
        bool queued = false;
        var task = Enqueue(path, keys => { queued = true; return new Operation.Write(keys, null, null, new Operation.Utf8Json(utf8Json, length, returnBuffer)); });
        if (!queued) returnBuffer?.Invoke(utf8Json); // refused before it was queued; once queued the write hands it back
        return task;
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

    public Task<IReadOnlyList<BackupGeneration>> ReadBackupsAsync(string path)
    {
        if (!TrySplit(path, out var keys, out var error)) return Task.FromException<IReadOnlyList<BackupGeneration>>(error);
        var read = new Operation.ReadBackups(keys);
        Post(read);
        return read.Done.Task;
    }

    public Task KeepGenerationAsync()
    {
        var keep = new Operation.KeepGeneration();
        Post(keep);
        return keep.Done.Task;
    }

    public Task HoldCopiesAsync(bool hold)
    {
        var op = new Operation.HoldCopies(hold);
        Post(op);
        return op.Done.Task;
    }

    public Task<string?> KeepFileAsideAsync(string reason)
    {
        var keep = new Operation.KeepAside(reason);
        Post(keep);
        return keep.Done.Task;
    }

    /// <summary>
    /// Finishes the queued work, writes the file and stops the worker, waiting at most
    /// <paramref name="timeout"/>; false when the worker was still busy then (the file it was
    /// writing stays whole: a write only ever replaces it by rename).
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        if (closed) return worker.IsCompleted;
        closed = true;
        operations.Writer.TryComplete();
        bool finished = false;
        try { finished = worker.Wait(timeout); }
        catch (AggregateException e) { log($"the database worker stopped with an error: {e.InnerException?.Message}"); finished = true; }
        finally
        {
            // Another copy of the game may take the file once this one lets go; not while the worker still writes.
            if (finished) lockFile.Dispose();
        }
        if (!finished) log($"the database file {filePath} was still being written after {timeout.TotalSeconds:0.#} s");
        return finished;
    }

    /// <summary>Finishes the queued work, writes the file and stops the worker.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(30));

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
                if (batch[i] is Operation.Write w && IsReplacedLater(batch, i)) { w.Release(); waiting.Add(w); continue; }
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
        int depthLeft = JsonTree.MaxDepth - w.Keys.Length;
        try
        {
            if (w.Utf8 is { } utf8) w.Node = JsonTree.ParseUtf8(utf8.Bytes.AsSpan(0, utf8.Length), depthLeft);
            else if (w.RawJson != null) w.Node = JsonTree.Parse(w.RawJson, depthLeft);
            else w.Node = JsonTree.FromValue(w.Value, ServerMillis);
        }
        catch (Exception e) { w.Error = e; }
        finally { w.Release(); }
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
                case Operation.ReadBackups b:
                    b.Done.TrySetResult(ReadGenerations(b.Keys));
                    break;
                case Operation.KeepAside k:
                    k.Done.TrySetResult(CopyAside(k.Reason));
                    break;
                case Operation.HoldCopies h:
                    // Writes issued before a release still happen under the hold.
                    if (!h.Hold) Persist(waiting);
                    holdCopies = h.Hold;
                    h.Done.TrySetResult();
                    break;
                case Operation.KeepGeneration g:
                    // What was issued before belongs to the file being kept: it goes to disk first.
                    Persist(waiting);
                    keepGeneration = true;
                    g.Done.TrySetResult();
                    break;
            }
        }
        catch (Exception e)
        {
            op.Fail(e);
        }
    }

    long ServerMillis() => new DateTimeOffset(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    DataSnapshot Snapshot(string[] keys, string? orderByChild = null) => SnapshotOf(root, keys, orderByChild);

    DataSnapshot SnapshotOf(JsonObject tree, string[] keys, string? orderByChild = null)
    {
        string? key = keys.Length == 0 ? null : keys[^1];
        if (keys.Length > 0 && keys[0] == DatabasePath.InfoRoot) return new DataSnapshot(key, InfoValue(keys));
        var node = JsonTree.Find(tree, keys)?.DeepClone();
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
                // Everything removed on purpose leaves a mark beside the file, so the next open does not
                // take the empty file for a wiped one and bring the old data back from a copy.
                if (root.Count == 0) WriteDurably(EmptiedMarkerPath, []);
                WriteFile(JsonSerializer.SerializeToUtf8Bytes(root, JsonTree.WriteOptions));
                if (root.Count > 0 && File.Exists(EmptiedMarkerPath)) File.Delete(EmptiedMarkerPath);
                dirty = false;
            }
            catch (Exception e)
            {
                // A full disk, a folder made read-only, or a tree too big to write out: the tree
                // keeps the change and the next write tries the file again.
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
        var dir = Path.GetDirectoryName(filePath)!;
        Directory.CreateDirectory(dir);
        WriteDurably(TempPath, bytes);
        if (File.Exists(filePath) && keepGeneration)
        {
            // The file being replaced becomes a generation of its own, one the next writes do not
            // refresh: it moves past the newest copy at once and ages with the others from there.
            ShiftGenerations();
            LinkOrCopy(filePath, BackupPath);
            ShiftGenerations();
            keepGeneration = false;
        }
        else if (File.Exists(filePath) && !holdCopies)
        {
            RotateByAge();
            // Made under a temporary name and renamed, so .bak is always a whole file: the old one
            // or the new one. The file being replaced is never changed in place, so a second name
            // for it is as good as a copy (and already on disk); a copy where links are not possible.
            if (File.Exists(BackupTempPath)) File.Delete(BackupTempPath);
            if (!DiskSync.TryHardLink(filePath, BackupTempPath))
            {
                File.Copy(filePath, BackupTempPath, overwrite: true);
                FlushFile(BackupTempPath);
            }
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }
        File.Move(TempPath, filePath, overwrite: true);
        // The copies age by the store's clock; the file's time is when its content was written.
        try { File.SetLastWriteTimeUtc(filePath, clock.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { log($"the time of {filePath} could not be set: {e.Message}"); }
        DiskSync.FlushFolder(dir);
        Interlocked.Add(ref bytesWritten, bytes.Length);
        Interlocked.Increment(ref fileWrites);
    }

    void LinkOrCopy(string from, string to)
    {
        if (File.Exists(BackupTempPath)) File.Delete(BackupTempPath);
        if (!DiskSync.TryHardLink(from, BackupTempPath))
        {
            File.Copy(from, BackupTempPath, overwrite: true);
            FlushFile(BackupTempPath);
        }
        File.Move(BackupTempPath, to, overwrite: true);
    }

    /// <summary>
    /// From the oldest copy down: a place that is empty, or whose copy is older than the one in
    /// front of it by that place's spacing, takes the copy in front, which leaves its own place to
    /// the next. Each step is one rename, so every name always holds a whole file.
    /// </summary>
    void RotateByAge()
    {
        for (int n = Generations; n >= 2; n--)
        {
            var from = GenerationPath(n - 1);
            var to = GenerationPath(n);
            if (!File.Exists(from)) continue;
            if (File.Exists(to) && File.GetLastWriteTimeUtc(from) - File.GetLastWriteTimeUtc(to) < GenerationAges[n - 2]) continue;
            File.Move(from, to, overwrite: true);
        }
    }

    /// <summary>.bak.4 becomes .bak.5 and so on down to .bak becoming .bak.2; each step is one rename, so every name always holds a whole file.</summary>
    void ShiftGenerations()
    {
        for (int n = Generations - 1; n >= 1; n--)
        {
            var from = GenerationPath(n);
            if (File.Exists(from)) File.Move(from, GenerationPath(n + 1), overwrite: true);
        }
    }

    static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    static void FlushFile(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        fs.Flush(flushToDisk: true);
    }

    void Load()
    {
        // Writes that never finished; every name they were meant to replace still holds a whole file.
        foreach (var leftover in new[] { TempPath, BackupTempPath })
            if (File.Exists(leftover)) File.Delete(leftover);
        if (File.Exists(filePath))
        {
            if (TryRead(filePath, out var tree, out var reason))
            {
                // An empty store next to a copy that holds data was wiped by something other than
                // this store (which marks the emptying it did itself): trust the copy, keep the empty file.
                if (tree.Count > 0 || File.Exists(EmptiedMarkerPath) || !TryNewestGeneration(out var copy, out var copyTree, keepBadAside: false))
                {
                    root = tree;
                    return;
                }
                var kept = KeepAside(filePath);
                root = copyTree;
                dirty = true; // make the main file whole again on the next write
                log($"the database file {filePath} holds nothing while {copy} holds data; kept it as {kept} and started from {copy}");
                return;
            }
            var aside = KeepAside(filePath);
            log($"the database file {filePath} could not be read ({reason}); kept it as {aside}");
        }
        if (TryNewestGeneration(out var good, out var goodTree, keepBadAside: true))
        {
            root = goodTree;
            dirty = true; // make the main file whole again on the next write
            log($"started the database from the last good copy {good}");
        }
    }

    /// <summary>The newest earlier copy that reads; unreadable ones are kept aside on the way when asked.</summary>
    bool TryNewestGeneration(out string path, out JsonObject tree, bool keepBadAside)
    {
        for (int n = 1; n <= Generations; n++)
        {
            path = GenerationPath(n);
            if (!File.Exists(path)) continue;
            if (TryRead(path, out tree, out var reason) && tree.Count > 0) return true;
            if (reason.Length == 0 || !keepBadAside) continue;
            var aside = KeepAside(path);
            log($"the database backup {path} could not be read either ({reason}); kept it as {aside}");
        }
        path = "";
        tree = new JsonObject();
        return false;
    }

    IReadOnlyList<BackupGeneration> ReadGenerations(string[] keys)
    {
        var found = new List<BackupGeneration>();
        for (int n = 1; n <= Generations; n++)
        {
            var path = GenerationPath(n);
            if (!File.Exists(path) || !TryRead(path, out var tree, out _)) continue;
            found.Add(new BackupGeneration(path, File.GetLastWriteTimeUtc(path), SnapshotOf(tree, keys)));
        }
        return found;
    }

    string? CopyAside(string reason)
    {
        if (!File.Exists(filePath)) return null;
        var aside = AsideName(filePath, "kept");
        File.Copy(filePath, aside);
        FlushFile(aside);
        log($"kept a copy of the database file as {aside}: {reason}");
        return aside;
    }

    /// <summary>Reads a whole file strictly: valid UTF-8, valid keys, no lone surrogates; the top level an object (or null, read as empty).</summary>
    static bool TryRead(string path, out JsonObject tree, out string reason)
    {
        tree = new JsonObject();
        reason = "";
        try
        {
            var bytes = File.ReadAllBytes(path).AsSpan();
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            var node = JsonTree.ParseUtf8(bytes);
            if (node == null) return true;
            if (node is not JsonObject o) { reason = "the top level is not an object"; return false; }
            tree = o;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            reason = e.Message.Length > 0 ? e.Message : e.GetType().Name;
            return false;
        }
    }

    string KeepAside(string path)
    {
        var aside = AsideName(path, "unreadable");
        File.Move(path, aside);
        return aside;
    }

    string AsideName(string path, string what)
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        var aside = $"{path}.{what}-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.{what}-{stamp}-{n}";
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
            if (context == null)
            {
                // Called on the store's worker: a listener that throws must not stop the store.
                try { onChange(snap); }
                catch (Exception e) { owner.log($"a listener of /{DatabasePath.Join(Keys)} failed: {e.Message}"); }
                return;
            }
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

        /// <summary>A caller's buffer of UTF-8 JSON, handed back through <see cref="Return"/> once read.</summary>
        public sealed record Utf8Json(byte[] Bytes, int Length, Action<byte[]>? Return);

        public sealed class Write(string[] keys, object? value, string? rawJson, Utf8Json? utf8 = null) : Operation
        {
            public string[] Keys { get; } = keys;
            public object? Value { get; } = value;
            public string? RawJson { get; } = rawJson;
            public Utf8Json? Utf8 { get; private set; } = utf8;
            public bool Prepared { get; set; }
            public JsonNode? Node { get; set; }
            public Exception? Error { get; set; }
            public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) { Release(); Done.TrySetException(e); }
            public override void Succeed() => Done.TrySetResult();

            /// <summary>Gives the caller's buffer back; the parsed node (if any) no longer needs it.</summary>
            public void Release()
            {
                var utf8 = Utf8;
                if (utf8 == null) return;
                Utf8 = null;
                utf8.Return?.Invoke(utf8.Bytes);
            }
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

        public sealed class ReadBackups(string[] keys) : Operation
        {
            public string[] Keys { get; } = keys;
            public TaskCompletionSource<IReadOnlyList<BackupGeneration>> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) => Done.TrySetException(e);
        }

        public sealed class KeepGeneration : Operation
        {
            public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) => Done.TrySetException(e);
        }

        public sealed class HoldCopies(bool hold) : Operation
        {
            public bool Hold { get; } = hold;
            public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) => Done.TrySetException(e);
        }

        public sealed class KeepAside(string reason) : Operation
        {
            public string Reason { get; } = reason;
            public TaskCompletionSource<string?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public override void Fail(Exception e) => Done.TrySetException(e);
        }

        public sealed class Subscribe(Subscription sub) : Operation { public Subscription Sub { get; } = sub; }
        public sealed class Unsubscribe(Subscription sub) : Operation { public Subscription Sub { get; } = sub; }
    }
}
