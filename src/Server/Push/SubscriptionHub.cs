using Glintwhistle.Server.Access;
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Tree;
using Glintwhistle.Services.Database;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Glintwhistle.Server.Push;

/// <summary>
/// Value subscriptions over WebSockets. A connection signs in with an "auth" message carrying an
/// access token (never in the URL, which proxies log), then subscribes to paths. A change that
/// touches a subscribed path is read again once for that path, whoever and however many watch it
/// (<see cref="PathView"/>), and each subscriber is checked again (token still valid, account still
/// there, the rules still allow it) before the new value is pushed to it.
///
/// Client to server: <c>{"op":"auth","token":…}</c>, <c>{"op":"sub","id":n,"path":…}</c>, <c>{"op":"unsub","id":n}</c>.
/// Server to client: <c>{"op":"ready"}</c>, <c>{"op":"value","id":n,"value":…,"version":v}</c>,
/// <c>{"op":"cancel","id":n,"reason":…}</c>, <c>{"op":"reauth"}</c> (the token expired: send a new one),
/// <c>{"op":"error","reason":…}</c>.
///
/// What one connection may hold is bounded: a connection that has not signed in within the
/// deadline is closed, messages wait in a short queue (reading from the socket pauses while it is
/// full), changes are noted per subscription rather than queued, and a send that the client does
/// not take within the send timeout ends the connection. A malformed message is answered with an
/// error and the connection carries on.
/// </summary>
public sealed class SubscriptionHub
{
    readonly RealtimeTree tree;
    readonly AccessTokens tokens;
    readonly AccountService accounts;
    readonly TimeProvider time;
    readonly PushLimits limits;
    readonly ILogger log;
    readonly ConcurrentDictionary<Connection, byte> connections = new();
    readonly ConcurrentDictionary<string, Watch> watches = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, int> perAddress = new(StringComparer.Ordinal);
    int admitted;
    long reads;

    readonly ServerMetrics metrics;

    public SubscriptionHub(RealtimeTree tree, AccessTokens tokens, AccountService accounts, ChangeFeed feed, TimeProvider time, PushLimits limits, ILogger log, ServerMetrics metrics)
    {
        this.metrics = metrics;
        this.tree = tree;
        this.tokens = tokens;
        this.accounts = accounts;
        this.time = time;
        this.limits = limits;
        this.log = log;
        feed.Changed += OnChanged;
        feed.UserRevoked += OnRevoked;
        feed.SessionRevoked += OnSessionRevoked;
        // Changes made elsewhere while Redis was away were never announced here: read every watched path again.
        feed.Reconnected += () => { foreach (var w in watches.Values) w.RequestRefresh(); };
    }

    public int ConnectionCount => connections.Count;

    /// <summary>Reads of subscribed paths made to push changes, since the node started.</summary>
    public long ReadCount => Interlocked.Read(ref reads);

    void OnChanged(string path)
    {
        var keys = path.Length == 0 ? [] : path.Split('/');
        foreach (var w in watches.Values)
            if (Overlaps(w.Keys, keys)) w.RequestRefresh();
    }

    void OnRevoked(string userId)
    {
        accounts.Forget(userId);
        foreach (var c in connections.Keys)
            if (c.Who.UserId == userId) c.TouchAll();
    }

    void OnSessionRevoked(string sessionId)
    {
        accounts.SessionClosed(sessionId);
        foreach (var c in connections.Keys)
            if (c.Who.SessionId == sessionId) c.TouchAll();
    }

    static bool Overlaps(string[] a, string[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>The subscribers of one path and the latest view of it; refreshed by one read per round of changes.</summary>
    sealed class Watch(SubscriptionHub hub, string path, string[] keys)
    {
        public string Path { get; } = path;
        public string[] Keys { get; } = keys;
        public readonly HashSet<Subscription> Subscribers = new();
        public volatile PathView? Current;
        int running, again;

        /// <summary>Reads the path again soon; changes that arrive while a read runs are folded into one more read.</summary>
        public void RequestRefresh()
        {
            Volatile.Write(ref again, 1);
            if (Interlocked.CompareExchange(ref running, 1, 0) == 0) _ = Task.Run(RefreshAsync);
        }

        async Task RefreshAsync()
        {
            while (true)
            {
                Volatile.Write(ref again, 0);
                try
                {
                    Interlocked.Increment(ref hub.reads);
                    var read = await hub.tree.ReadRawAsync(Keys);
                    Current = PathView.Of(Keys, read.Value, read.Version);
                    Subscription[] now;
                    lock (Subscribers) now = Subscribers.ToArray();
                    foreach (var s in now) s.Owner.Touch(s);
                }
                catch (Exception e) { hub.log.LogWarning(e, "reading {Path} for its subscribers failed", Path); }
                Volatile.Write(ref running, 0);
                if (Volatile.Read(ref again) == 0 || Interlocked.CompareExchange(ref running, 1, 0) != 0) return;
            }
        }
    }

    Watch Join(Subscription s)
    {
        var path = DocumentLayout.Join(s.Keys);
        while (true)
        {
            var w = watches.GetOrAdd(path, p => new Watch(this, p, s.Keys));
            lock (w.Subscribers)
            {
                // A watch that lost its last subscriber is gone from the table; take the next one.
                if (!watches.TryGetValue(path, out var still) || still != w) continue;
                w.Subscribers.Add(s);
            }
            if (w.Current == null) w.RequestRefresh();
            else s.Owner.Touch(s);
            return w;
        }
    }

    void Leave(Subscription s)
    {
        var w = s.Watch;
        if (w == null) return;
        lock (w.Subscribers)
        {
            w.Subscribers.Remove(s);
            if (w.Subscribers.Count == 0) watches.TryRemove(new KeyValuePair<string, Watch>(w.Path, w));
        }
    }

    /// <summary>
    /// Reserves a place for one more connection from <paramref name="address"/> (a rate-limit address
    /// key); false when the node, or that address, holds as many as it takes.
    /// </summary>
    public bool TryAdmit(string address)
    {
        if (Interlocked.Increment(ref admitted) > limits.MaxConnections)
        {
            Interlocked.Decrement(ref admitted);
            return false;
        }
        bool fits = true;
        perAddress.AddOrUpdate(address, _ => { fits = true; return 1; }, (_, n) =>
        {
            fits = n < limits.MaxConnectionsPerAddress;
            return fits ? n + 1 : n;
        });
        if (fits) return true;
        Interlocked.Decrement(ref admitted);
        return false;
    }

    /// <summary>Gives back a place reserved by <see cref="TryAdmit"/>.</summary>
    public void Release(string address)
    {
        Interlocked.Decrement(ref admitted);
        // Counts that reach zero leave the table, so it holds only addresses with connections open.
        while (perAddress.TryGetValue(address, out int n))
        {
            if (n <= 1 ? perAddress.TryRemove(new KeyValuePair<string, int>(address, n)) : perAddress.TryUpdate(address, n - 1, n)) return;
        }
    }

    /// <summary>Serves one admitted connection until it closes, then frees its place.</summary>
    public async Task RunAsync(WebSocket socket, string address, CancellationToken cancel)
    {
        var connection = new Connection(this, socket);
        connections[connection] = 0;
        try { await connection.RunAsync(cancel); }
        finally
        {
            connections.TryRemove(connection, out _);
            Release(address);
        }
    }

    sealed class Subscription(Connection owner, int id, string[] keys)
    {
        public Connection Owner { get; } = owner;
        public int Id { get; } = id;
        public string[] Keys { get; } = keys;
        public Watch? Watch;
        public ulong LastHash;
        public bool Delivered;
    }

    sealed class Connection(SubscriptionHub hub, WebSocket socket)
    {
        readonly ConcurrentDictionary<int, Subscription> subs = new();
        // The client's messages, few at a time; a null item only wakes the worker for noted changes.
        readonly Channel<JsonObject?> work = Channel.CreateBounded<JsonObject?>(new BoundedChannelOptions(hub.limits.QueuedMessages)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        // Subscriptions a change touched and not yet refreshed: at most one entry each, however many changes come.
        readonly ConcurrentDictionary<int, Subscription> touched = new();
        int wakeQueued;
        readonly SemaphoreSlim sendGate = new(1, 1);
        readonly CancellationTokenSource closing = new();
        volatile Principal who = Principal.Nobody;
        bool waitingForToken;

        public Principal Who => who;

        /// <summary>Notes a subscription whose path has a new view (or whose reader must be checked again) for the worker.</summary>
        public void Touch(Subscription s)
        {
            touched[s.Id] = s;
            if (Interlocked.Exchange(ref wakeQueued, 1) == 0 && !work.Writer.TryWrite(null))
                Interlocked.Exchange(ref wakeQueued, 0); // the queue is full: the worker looks at the noted changes after each message anyway
        }

        public void TouchAll()
        {
            foreach (var s in subs.Values) Touch(s);
        }

        async Task RefreshTouchedAsync()
        {
            Interlocked.Exchange(ref wakeQueued, 0);
            foreach (var id in touched.Keys)
                if (touched.TryRemove(id, out var s) && subs.TryGetValue(id, out var still) && still == s) await DeliverAsync(s);
        }

        public async Task RunAsync(CancellationToken requestAborted)
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, closing.Token);
            var cancel = both.Token;
            var worker = Task.Run(() => WorkAsync(cancel), CancellationToken.None);
            var deadline = CloseUnlessSignedInAsync(cancel);
            var buffer = new byte[4 * 1024];
            try
            {
                while (socket.State == WebSocketState.Open && !cancel.IsCancellationRequested)
                {
                    var message = await ReceiveAsync(buffer, cancel);
                    if (message == null) break;
                    JsonObject? m;
                    try { m = JsonNode.Parse(message) as JsonObject; }
                    catch (System.Text.Json.JsonException) { m = null; }
                    // Waits while the queue is full: a client that sends faster than it is served is read more slowly.
                    await work.Writer.WriteAsync(m ?? new JsonObject { ["op"] = null }, cancel);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ChannelClosedException) { }
            finally
            {
                work.Writer.TryComplete();
                closing.Cancel();
                await worker;
                await deadline;
                foreach (var s in subs.Values) hub.Leave(s);
                subs.Clear();
                if (socket.State == WebSocketState.Open)
                {
                    try
                    {
                        using var bounded = new CancellationTokenSource(hub.limits.SendTimeout);
                        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", bounded.Token);
                    }
                    catch (Exception e) when (e is WebSocketException or OperationCanceledException) { socket.Abort(); }
                }
            }
        }

        async Task WorkAsync(CancellationToken cancel)
        {
            try
            {
                await foreach (var m in work.Reader.ReadAllAsync(cancel))
                {
                    try
                    {
                        if (m != null) await HandleAsync(m);
                        if (!touched.IsEmpty) await RefreshTouchedAsync();
                    }
                    catch (Exception e) when (e is WebSocketException or OperationCanceledException) { break; }
                    catch (Exception e)
                    {
                        // One message's fault is that message's: the connection goes on serving the rest.
                        hub.log.LogWarning(e, "a push message failed");
                        await TrySendAsync(Error("the message could not be handled"));
                    }
                }
            }
            catch (OperationCanceledException) { }
            finally { closing.Cancel(); }
        }

        /// <summary>Closes the connection when no valid token has arrived within the deadline.</summary>
        async Task CloseUnlessSignedInAsync(CancellationToken cancel)
        {
            try { await Task.Delay(hub.limits.SignInDeadline, hub.time, cancel); }
            catch (OperationCanceledException) { return; }
            if (who.IsSignedIn) return;
            await TrySendAsync(Error("no valid token arrived in time; connect again and sign in first"));
            try
            {
                using var bounded = new CancellationTokenSource(hub.limits.SendTimeout);
                await sendGate.WaitAsync(bounded.Token);
                try { await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "sign in first", bounded.Token); }
                finally { sendGate.Release(); }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { socket.Abort(); }
            closing.Cancel();
        }

        async Task<string?> ReceiveAsync(byte[] buffer, CancellationToken cancel)
        {
            using var ms = new MemoryStream();
            while (true)
            {
                var r = await socket.ReceiveAsync(buffer, cancel);
                if (r.MessageType == WebSocketMessageType.Close) return null;
                ms.Write(buffer, 0, r.Count);
                if (ms.Length > hub.limits.MaxMessageBytes) throw new WebSocketException("message too large");
                if (r.EndOfMessage) return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
            }
        }

        static JsonObject Error(string reason) => new() { ["op"] = "error", ["reason"] = reason };

        static string? Text(JsonObject m, string name) => m[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

        static int? Id(JsonObject m) => m["id"] is JsonValue v && v.TryGetValue(out int id) ? id : null;

        async Task HandleAsync(JsonObject m)
        {
            switch (Text(m, "op"))
            {
                case "auth":
                    if (Text(m, "token") is not string token) { await SendAsync(Error("auth carries a string token")); return; }
                    var p = await hub.tokens.VerifyAsync(token);
                    if (!p.IsSignedIn || !await hub.accounts.IsActiveAsync(p)) { await SendAsync(new JsonObject { ["op"] = "error", ["reason"] = "the access token is not valid" }); return; }
                    who = p;
                    waitingForToken = false;
                    await SendAsync(new JsonObject { ["op"] = "ready" });
                    TouchAll();
                    return;
                case "sub":
                    if (Id(m) is not int id) { await SendAsync(Error("sub carries a whole-number id")); return; }
                    if (Text(m, "path") is not string path) { await SendAsync(Cancel(id, "sub carries a string path")); return; }
                    string[] keys;
                    try { keys = RealtimeTree.Keys(path); }
                    catch (TreeException e) { await SendAsync(Cancel(id, e.Message)); return; }
                    if (subs.Count >= hub.limits.SubscriptionsPerConnection && !subs.ContainsKey(id)) { await SendAsync(Cancel(id, "too many subscriptions on one connection")); return; }
                    if (AccessRules.CanRead(who, keys) == ReadAccess.Denied && who.IsSignedIn)
                    {
                        await SendAsync(Cancel(id, $"'{DocumentLayout.Join(keys)}' cannot be read by this player"));
                        Drop(id);
                        return;
                    }
                    var sub = new Subscription(this, id, keys);
                    Drop(id);
                    subs[id] = sub;
                    if (!who.IsSignedIn) { await DeliverAsync(sub); return; }
                    sub.Watch = hub.Join(sub);
                    return;
                case "unsub":
                    if (Id(m) is not int gone) { await SendAsync(Error("unsub carries a whole-number id")); return; }
                    Drop(gone);
                    return;
                case null:
                    await SendAsync(Error("a message is a JSON object with a string op"));
                    return;
                default:
                    await SendAsync(Error("unknown op"));
                    return;
            }
        }

        static JsonObject Cancel(int id, string reason) => new() { ["op"] = "cancel", ["id"] = id, ["reason"] = reason };

        void Drop(int id)
        {
            if (subs.TryRemove(id, out var old)) hub.Leave(old);
        }

        async Task DeliverAsync(Subscription s)
        {
            var p = who;
            long now = hub.time.GetUtcNow().ToUnixTimeMilliseconds();
            if (!p.IsSignedIn) { await SendAsync(Cancel(s.Id, "sign in first")); Drop(s.Id); return; }
            if (p.HasExpired(now))
            {
                // Hold the subscriptions until a fresh token arrives; nothing is pushed meanwhile.
                if (!waitingForToken) { waitingForToken = true; await SendAsync(new JsonObject { ["op"] = "reauth" }); }
                return;
            }
            if (!await hub.accounts.IsActiveAsync(p)) { await SendAsync(Cancel(s.Id, "the account no longer exists or this sign-in was closed")); Drop(s.Id); return; }
            var access = AccessRules.CanRead(p, s.Keys);
            if (access == ReadAccess.Denied) { await SendAsync(Cancel(s.Id, $"'{DocumentLayout.Join(s.Keys)}' cannot be read by this player")); Drop(s.Id); return; }
            if (s.Watch == null) { s.Watch = hub.Join(s); return; }
            var view = s.Watch.Current;
            if (view == null) return; // the first read is on its way and will touch this subscription
            IReadOnlyList<ReadOnlyMemory<byte>> value;
            ulong hash;
            long? version = view.Version;
            if (access == ReadAccess.Full) (value, hash) = ([view.Full], view.FullHash);
            else if (s.Keys.Length == 2) { (value, hash) = view.FilteredFor(p.UserId!); version = null; }
            else (value, hash, version) = ([view.Others], view.OthersHash, null);
            if (s.Delivered && hash == s.LastHash) return;
            s.Delivered = true;
            s.LastHash = hash;
            var head = Encoding.UTF8.GetBytes($"{{\"op\":\"value\",\"id\":{s.Id},\"value\":");
            var tail = Encoding.UTF8.GetBytes(version is long v ? $",\"version\":{v}}}" : "}");
            await SendPartsAsync([head, .. value, tail]);
            hub.metrics.Pushed();
        }

        /// <summary>Sends one message; a client that does not take it within the send timeout loses the connection.</summary>
        async Task SendAsync(JsonObject message)
        {
            var bytes = Encoding.UTF8.GetBytes(message.ToJsonString(JsonTree.WriteOptions));
            await sendGate.WaitAsync();
            try
            {
                if (socket.State != WebSocketState.Open) return;
                using var bounded = new CancellationTokenSource(hub.limits.SendTimeout);
                try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, bounded.Token); }
                catch (OperationCanceledException)
                {
                    socket.Abort();
                    throw new WebSocketException("the client took no message within the send timeout");
                }
            }
            finally { sendGate.Release(); }
        }

        /// <summary>Sends one message written in slices (a shared view with this reader's part between), under the same timeout.</summary>
        async Task SendPartsAsync(IReadOnlyList<ReadOnlyMemory<byte>> parts)
        {
            await sendGate.WaitAsync();
            try
            {
                if (socket.State != WebSocketState.Open) return;
                using var bounded = new CancellationTokenSource(hub.limits.SendTimeout);
                try
                {
                    for (int i = 0; i < parts.Count; i++)
                        await socket.SendAsync(parts[i], WebSocketMessageType.Text, i == parts.Count - 1, bounded.Token);
                }
                catch (OperationCanceledException)
                {
                    socket.Abort();
                    throw new WebSocketException("the client took no message within the send timeout");
                }
            }
            finally { sendGate.Release(); }
        }

        async Task TrySendAsync(JsonObject message)
        {
            try { await SendAsync(message); }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { }
        }
    }
}
