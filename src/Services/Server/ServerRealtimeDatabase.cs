using Glintwhistle.Services.Database;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Server;

/// <summary>
/// The realtime database on our game server. Reads and writes are HTTP requests; value
/// subscriptions ride one WebSocket, opened at start and reopened after a drop, whose state is
/// ".info/connected". Writes go out one at a time in the order they were issued, and a read waits
/// for the writes issued before it, so the game sees its own writes as with the embedded store.
/// A save carries the version this device last read or wrote; if another device wrote it since,
/// the server refuses the write with <see cref="StaleWriteException"/>, and the game merges (its
/// saves go through <see cref="ReadSaveAsync"/>, <see cref="PutSaveAsync"/> and <see cref="PatchSaveAsync"/>).
/// </summary>
public sealed class ServerRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    public const string ConnectedPath = ".info/connected";
    public const string ServerTimeOffsetPath = ".info/serverTimeOffset";

    readonly GameServerClient client;
    readonly Action<string> log;
    readonly IClock clock;
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Guards lastWrite, so that the order in which writes take this lock is the order in which
    /// they are sent.
    /// </summary>
    readonly object writeGate = new();
    Task lastWrite = Task.CompletedTask;
    /// <summary>
    /// Last known version by joined path, filled from the answers to reads and writes. A path with
    /// no entry is written without a version, except a whole save.
    /// </summary>
    readonly ConcurrentDictionary<string, long> versions = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<int, Subscription> subscriptions = new();
    readonly Task connection;
    int nextId;
    volatile bool connected;
    long serverOffsetMs;
    ClientWebSocket? socket;
    /// <summary>
    /// A ClientWebSocket allows only one send at a time, yet callers, token changes and the receive
    /// loop all send; this lets them through one by one.
    /// </summary>
    readonly SemaphoreSlim sendGate = new(1, 1);

    readonly bool ownsClient;

    /// <param name="ownsClient">Dispose the client with the database.</param>
    public ServerRealtimeDatabase(GameServerClient client, IClock? clock = null, Action<string>? log = null, bool ownsClient = false)
    {
        this.client = client;
        this.ownsClient = ownsClient;
        this.clock = clock ?? SystemClock.Instance;
        this.log = log ?? (_ => { });
        client.AccessTokenChanged += token => _ = AuthorizeAsync(token);
        // Versions learned under one account must not guard writes made under the next, so a
        // change of user drops them all.
        client.UserChanged += versions.Clear;
        // Started last, because the loop uses the fields set above and token changes should
        // already be heard when it connects.
        connection = Task.Run(KeepConnectedAsync);
    }

    public bool IsConnected => connected;

    /// <summary>The server this database is kept on.</summary>
    public Uri ServerUri => client.BaseUri;

    // ---- writes --------------------------------------------------------------------------

    public Task SetValueAsync(string path, object? value)
    {
        if (value == null) return RemoveValueAsync(path);
        JsonNode? node;
        // The timestamp marker is recognised by reference, not by equality, and goes out as a
        // placeholder object for the server to fill in. A value that cannot be converted gives a
        // failed task, not an exception thrown at the call.
        try { node = ReferenceEquals(value, ServerValue.Timestamp) ? new JsonObject { [".sv"] = "timestamp" } : JsonTree.FromValue(value, () => 0); }
        catch (ArgumentException e) { return Task.FromException(e); }
        return Write(path, HttpMethod.Put, node);
    }

    public Task SetRawJsonValueAsync(string path, string json)
    {
        if (json == null) return Task.FromException(new ArgumentNullException(nameof(json)));
        JsonNode? node;
        try { node = JsonTree.Parse(json); }
        catch (System.Text.Json.JsonException e) { return Task.FromException(e); }
        return Write(path, HttpMethod.Put, node);
    }

    public Task RemoveValueAsync(string path) => Write(path, HttpMethod.Delete, null);

    /// <summary>Sets several children of <paramref name="path"/> in one request.</summary>
    public Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children)
    {
        var body = new JsonObject();
        foreach (var (key, value) in children)
            body[key] = ReferenceEquals(value, ServerValue.Timestamp) ? new JsonObject { [".sv"] = "timestamp" } : JsonTree.FromValue(value, () => 0);
        return Write(path, HttpMethod.Patch, body);
    }

    /// <summary>
    /// Queues one request behind all earlier ones and returns a task that carries only its own
    /// outcome. A bad path fails at once and never enters the queue.
    /// </summary>
    Task Write(string path, HttpMethod method, JsonNode? body)
    {
        string[] keys;
        try { keys = CheckedKeys(path, forWrite: true); }
        catch (Exception e) { return Task.FromException(e); }
        var joined = DatabasePath.Join(keys);
        lock (writeGate)
        {
            var before = lastWrite;
            var task = Task.Run(async () =>
            {
                // The empty continuation swallows the earlier write's failure, so one refused
                // write does not fail those queued after it. Awaiting the earlier task directly
                // would pass its exception on.
                await before.ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
                await SendWriteAsync(joined, method, body).ConfigureAwait(false);
            });
            lastWrite = task;
            return task;
        }
    }

    async Task SendWriteAsync(string path, HttpMethod method, JsonNode? body)
    {
        string? ifMatch = versions.TryGetValue(path, out long v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : IsSave(path) && method == HttpMethod.Put ? "0" : null;
        try
        {
            var (answer, _) = await client.SendAsync(method, GameServerClient.DbPath(path), body, ifMatch: ifMatch).ConfigureAwait(false);
            if (answer["version"] is JsonValue nv && nv.TryGetValue(out long newVersion)) versions[path] = newVersion;
        }
        catch (GameServerException e) when (e.Status == 409 && ifMatch != null)
        {
            throw new StaleWriteException(path, e.Message);
        }
        catch (GameServerException e) when (e.Status == 422 && e.Code == SaveRefusedException.ReasonCode)
        {
            throw new SaveRefusedException(path, e.Message);
        }
    }

    // ---- saves by version -----------------------------------------------------------------

    /// <summary>
    /// A save document and its version (0 when there is none), read now. The device keeps the pair
    /// as the common version it next writes against.
    /// </summary>
    public async Task<(JsonObject? Save, long Version)> ReadSaveAsync(string path)
    {
        var (answer, _) = await client.SendAsync(HttpMethod.Get, GameServerClient.DbPath(path)).ConfigureAwait(false);
        long version = answer["version"] is JsonValue v && v.TryGetValue(out long n) ? n : 0;
        return (answer["value"] as JsonObject, version);
    }

    /// <summary>
    /// The save and its version as <see cref="ReadSaveAsync(string)"/> reads them, and which version
    /// the write this device named <paramref name="writeId"/> made: null when it made none of the
    /// save's recent versions (it never arrived, or a server that keeps no such notes).
    /// </summary>
    public async Task<(JsonObject? Save, long Version, long? WrittenAs)> ReadSaveAsync(string path, string writeId)
    {
        var (answer, _) = await client.SendAsync(HttpMethod.Get, GameServerClient.DbPath(path) + "?writeId=" + Uri.EscapeDataString(writeId)).ConfigureAwait(false);
        long version = answer["version"] is JsonValue v && v.TryGetValue(out long n) ? n : 0;
        long? writtenAs = answer["writtenAs"] is JsonValue w && w.TryGetValue(out long m) ? m : null;
        return (answer["value"] as JsonObject, version, writtenAs);
    }

    /// <summary>The header that names a save's write, so a read can tell later which version it made.</summary>
    public const string WriteIdHeader = "Write-Id";

    /// <summary>Writes the whole save over version <paramref name="baseVersion"/> (0: there is none yet); the new version. Another device's newer write throws <see cref="StaleWriteException"/>.</summary>
    public Task<long> PutSaveAsync(string path, JsonObject save, long baseVersion, string? writeId = null) => VersionedAsync(HttpMethod.Put, path, save, baseVersion, writeId);

    /// <summary>
    /// Sends only the places that changed since version <paramref name="baseVersion"/> (see
    /// <see cref="JsonDelta"/>); the new version. A newer version on the server throws
    /// <see cref="StaleWriteException"/>; a server that wants the whole save answers 428.
    /// </summary>
    public Task<long> PatchSaveAsync(string path, JsonObject changes, long baseVersion, string? writeId = null) => VersionedAsync(HttpMethod.Patch, path, changes, baseVersion, writeId);

    async Task<long> VersionedAsync(HttpMethod method, string path, JsonObject body, long baseVersion, string? writeId)
    {
        try
        {
            var (answer, _) = await client.SendAsync(method, GameServerClient.DbPath(path), body,
                ifMatch: baseVersion.ToString(System.Globalization.CultureInfo.InvariantCulture),
                header: writeId == null ? null : (WriteIdHeader, writeId)).ConfigureAwait(false);
            return answer["version"] is JsonValue v && v.TryGetValue(out long n) ? n : throw new GameServerException(502, "the game server named no version for the save it took");
        }
        catch (GameServerException e) when (e.Status == 409)
        {
            throw new StaleWriteException(path, e.Message);
        }
    }

    /// <summary>A player's save: written whole, guarded by its version.</summary>
    static bool IsSave(string path)
    {
        // True for exactly two segments: "saves/u1" passes, while "saves" has no slash and
        // "saves/u1/gold" has a second one.
        int slash = path.IndexOf('/');
        return slash > 0 && path.AsSpan(0, slash).SequenceEqual("saves") && path.IndexOf('/', slash + 1) < 0;
    }

    /// <summary>Completes once every write issued so far has been answered.</summary>
    public Task FlushAsync()
    {
        // The continuation completes even if the last write failed, so waiting here never reports
        // a write's error. Writes issued after this call are not waited for.
        lock (writeGate) return lastWrite.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    // ---- reads ---------------------------------------------------------------------------

    public async Task<DataSnapshot> GetValueAsync(string path, string? orderByChild = null)
    {
        if (orderByChild != null && !DatabasePath.IsValidKey(orderByChild))
            throw new ArgumentException($"'{orderByChild}' is not a valid key to order by", nameof(orderByChild));
        var keys = DatabasePath.Split(path);
        string? key = keys.Length == 0 ? null : keys[^1];
        // Local state needs no request, so these reads neither wait for queued writes nor need a
        // connection.
        if (keys.Length > 0 && keys[0] == DatabasePath.InfoRoot) return new DataSnapshot(key, InfoValue(DatabasePath.Join(keys)));
        await FlushAsync().ConfigureAwait(false);
        var relative = GameServerClient.DbPath(path) + (orderByChild == null ? "" : "?orderBy=" + Uri.EscapeDataString(orderByChild));
        var (answer, _) = await client.SendAsync(HttpMethod.Get, relative).ConfigureAwait(false);
        var joined = DatabasePath.Join(keys);
        if (answer["version"] is JsonValue v && v.TryGetValue(out long version)) versions[joined] = version;
        var value = answer["value"];
        // A JSON node can have only one parent, so the value is detached from the answer before
        // the snapshot takes it over.
        answer.Remove("value");
        if (orderByChild == null || value == null || answer["ordered"] is not JsonArray ordered) return new DataSnapshot(key, value);
        // The order comes from the server's list of keys; the children themselves are looked up in
        // the value, whose own order is not relied on.
        var children = ordered.Select(k => (string)k!).Select(k => new DataSnapshot(k, JsonTree.ChildOf(value, k))).ToList();
        return new DataSnapshot(key, value, children);
    }

    /// <summary>
    /// A contest's top rows and the player's own row (rank, count, standing from 0 for the leader
    /// to 1 for the last), answered by the server's rank index rather than by reading every entry.
    /// </summary>
    public async Task<JsonObject> GetLeaderboardAsync(string contestId, int top = 4)
    {
        // Queued writes are not waited for here, unlike in GetValueAsync; await FlushAsync first
        // if a score just written has to count.
        DatabasePath.Check(contestId);
        var (answer, _) = await client.SendAsync(HttpMethod.Get, $"v1/contests/{Uri.EscapeDataString(contestId)}/leaderboard?top={top}").ConfigureAwait(false);
        return answer;
    }

    JsonNode? InfoValue(string path) => path switch
    {
        ConnectedPath => JsonValue.Create(connected),
        ServerTimeOffsetPath => JsonValue.Create(Interlocked.Read(ref serverOffsetMs)),
        _ => null,
    };

    static string[] CheckedKeys(string path, bool forWrite)
    {
        var keys = DatabasePath.Split(path);
        if (forWrite && keys.Length > 0 && keys[0] == DatabasePath.InfoRoot)
            throw new InvalidOperationException($"'{path}' is kept by the database and cannot be written");
        return keys;
    }

    // ---- subscriptions -------------------------------------------------------------------

    public IDisposable SubscribeValueChanged(string path, Action<DataSnapshot> onChange)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        var keys = DatabasePath.Split(path);
        // Ids count up from 1. The caller's synchronization context is captured so that later
        // values are called back there.
        var sub = new Subscription(this, Interlocked.Increment(ref nextId), keys, onChange, SynchronizationContext.Current);
        // Entered before the request goes out, so that the answer finds it, and so that the loop
        // asks for it on connecting if the socket is not open yet.
        subscriptions[sub.Id] = sub;
        if (sub.IsInfo) sub.Deliver(new DataSnapshot(sub.Key, InfoValue(sub.Path)));
        else _ = SendAsync(SubscribeMessage(sub));
        return sub;
    }

    // "updates": once the first value is here, a change to an object brings only the children that changed.
    static JsonObject SubscribeMessage(Subscription s) => new() { ["op"] = "sub", ["id"] = s.Id, ["path"] = s.Path, ["updates"] = true };

    void Unsubscribe(Subscription s)
    {
        // Only the call that actually removes the entry tells the server; info subscriptions were
        // never sent there.
        if (!subscriptions.TryRemove(s.Id, out _) || s.IsInfo) return;
        _ = SendAsync(new JsonObject { ["op"] = "unsub", ["id"] = s.Id });
    }

    void InfoChanged(string path)
    {
        foreach (var s in subscriptions.Values)
            if (s.Path == path) s.Deliver(new DataSnapshot(s.Key, InfoValue(path)));
    }

    /// <summary>Signs the push connection in with a new token and asks again for every subscription, as one made before signing in was refused.</summary>
    async Task AuthorizeAsync(string token)
    {
        await SendAsync(new JsonObject { ["op"] = "auth", ["token"] = token }).ConfigureAwait(false);
        foreach (var s in subscriptions.Values.Where(s => !s.IsInfo)) await SendAsync(SubscribeMessage(s)).ConfigureAwait(false);
    }

    async Task SendAsync(JsonObject message)
    {
        // Works on a local copy, since the loop may clear the field at any moment. Messages are
        // dropped, not queued, while there is no open socket; lost subscriptions are made good
        // from the table on the next connect.
        var ws = socket;
        if (ws == null || ws.State != WebSocketState.Open) return; // sent again on (re)connect
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await sendGate.WaitAsync().ConfigureAwait(false);
        try { await ws.SendAsync(bytes, WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        finally { sendGate.Release(); }
    }

    async Task KeepConnectedAsync()
    {
        var backoff = new ReconnectBackoff();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await MeasureOffsetAsync().ConfigureAwait(false);
                using var ws = new ClientWebSocket();
                ws.Options.KeepAliveInterval = TimeSpan.FromSeconds(20);
                await ws.ConnectAsync(client.WebSocketUri, stop.Token).ConfigureAwait(false);
                socket = ws;
                backoff.Reset();
                string? token = null;
                if (client.Session.UserId != null || client.OperatorKey != null)
                {
                    try { token = await client.AccessTokenAsync().ConfigureAwait(false); }
                    catch (GameServerException) { }
                }
                if (token != null) await AuthorizeAsync(token).ConfigureAwait(false);
                else foreach (var s in subscriptions.Values.Where(s => !s.IsInfo)) await SendAsync(SubscribeMessage(s)).ConfigureAwait(false);
                SetConnected(true);
                await ReceiveLoopAsync(ws).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or HttpRequestException or GameServerException or TaskCanceledException or IOException)
            {
                if (!stop.IsCancellationRequested) log($"the game server at {client.BaseUri} cannot be reached: {e.Message}");
            }
            socket = null;
            SetConnected(false);
            if (stop.IsCancellationRequested) break;
            try { await Task.Delay(backoff.Next(), stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>
    /// Estimates how far the server's clock is ahead, taking its reading to fall midway between
    /// sending and receiving. Sent at 1000 ms and received at 1200 gives a midpoint of 1100; a
    /// server time of 1350 then makes the offset 250, to be added to local time.
    /// </summary>
    async Task MeasureOffsetAsync()
    {
        var sent = clock.UtcNow;
        var (answer, _) = await client.SendAsync(HttpMethod.Get, "v1/time", signedIn: false).ConfigureAwait(false);
        var received = clock.UtcNow;
        long serverMs = (long)answer["now"]!;
        var midpoint = sent + (received - sent) / 2;
        long offset = serverMs - new DateTimeOffset(DateTime.SpecifyKind(midpoint, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        // The exchange returns the previous offset, so subscribers hear only of a real change.
        if (Interlocked.Exchange(ref serverOffsetMs, offset) != offset) InfoChanged(ServerTimeOffsetPath);
    }

    void SetConnected(bool value)
    {
        // Repeated failed attempts set false again and again; subscribers are told only when the
        // state flips.
        if (connected == value) return;
        connected = value;
        InfoChanged(ConnectedPath);
    }

    async Task ReceiveLoopAsync(ClientWebSocket ws)
    {
        var buffer = new byte[64 * 1024];
        using var ms = new MemoryStream();
        while (ws.State == WebSocketState.Open && !stop.IsCancellationRequested)
        {
            ms.SetLength(0);
            WebSocketReceiveResult r;
            do
            {
                // A message may arrive in several pieces, so they are gathered until the end
                // marker before parsing. A close message ends the loop and leads to a reconnect.
                r = await ws.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close) return;
                ms.Write(buffer, 0, r.Count);
            } while (!r.EndOfMessage);
            JsonObject? m;
            try { m = JsonNode.Parse(ms.ToArray()) as JsonObject; }
            catch (System.Text.Json.JsonException) { continue; }
            if (m != null) await HandleAsync(m).ConfigureAwait(false);
        }
    }

    async Task HandleAsync(JsonObject m)
    {
        switch ((string?)m["op"])
        {
            case "value" when subscriptions.TryGetValue((int?)m["id"] ?? -1, out var s):
                var value = m["value"];
                m.Remove("value");
                // Asking again (after a new token or a reconnect) brings the value again; report only changes.
                var json = value?.ToJsonString();
                s.Value = value;
                if (s.Delivered && json == s.LastJson) break;
                s.Delivered = true;
                s.LastJson = json;
                s.Deliver(new DataSnapshot(s.Key, value));
                break;
            case "update" when subscriptions.TryGetValue((int?)m["id"] ?? -1, out var s):
                if (s.Value is not JsonObject held || m["children"] is not JsonObject children)
                {
                    // Nothing here to apply the changes to (this cannot follow a value the server sent): ask for the value again.
                    await SendAsync(SubscribeMessage(s)).ConfigureAwait(false);
                    break;
                }
                // The value already handed out stays as it was: the changes go into a copy.
                var next = held.DeepClone().AsObject();
                foreach (var (key, child) in children.ToList())
                {
                    if (child == null) next.Remove(key);
                    else next[key] = child.DeepClone();
                }
                s.Value = next;
                s.Delivered = true;
                s.LastJson = next.ToJsonString();
                s.Deliver(new DataSnapshot(s.Key, next));
                break;
            case "cancel" when subscriptions.TryGetValue((int?)m["id"] ?? -1, out var s):
                log($"the game server ended the subscription to /{s.Path}: {(string?)m["reason"]}");
                break;
            case "reauth":
                try { await SendAsync(new JsonObject { ["op"] = "auth", ["token"] = await client.AccessTokenAsync(forceRefresh: true).ConfigureAwait(false) }).ConfigureAwait(false); }
                catch (GameServerException e) { log("the push connection could not be signed in again: " + e.Message); }
                break;
            case "error":
                log("the game server's push connection: " + (string?)m["reason"]);
                break;
        }
    }

    public void Dispose()
    {
        // A cancelled token marks an earlier Dispose, which makes a second call harmless.
        if (stop.IsCancellationRequested) return;
        // Queued writes get up to 10 seconds to go out while the client is still usable; only then
        // is the loop stopped, and an owned client is disposed last.
        try { FlushAsync().Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
        stop.Cancel();
        try { connection.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        if (ownsClient) client.Dispose();
    }

    sealed class Subscription(ServerRealtimeDatabase owner, int id, string[] keys, Action<DataSnapshot> onChange, SynchronizationContext? context) : IDisposable
    {
        volatile bool disposed;
        public int Id { get; } = id;
        public string Path { get; } = DatabasePath.Join(keys);
        public string? Key { get; } = keys.Length == 0 ? null : keys[^1];
        public bool IsInfo { get; } = keys.Length > 0 && keys[0] == DatabasePath.InfoRoot;
        public bool Delivered;
        public string? LastJson;
        /// <summary>The value as the server last described it, which its next update changes.</summary>
        public JsonNode? Value;

        public void Deliver(DataSnapshot snap)
        {
            if (disposed) return;
            if (context == null) { onChange(snap); return; }
            context.Post(_ => { if (!disposed) onChange(snap); }, null);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            owner.Unsubscribe(this);
        }
    }
}
