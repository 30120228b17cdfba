/*
 * Pushes tree values to WebSocket clients and refreshes them when the change feed reports a path
 * or a revoked user. Each connection has a receive loop that parses messages and a single worker
 * that runs queued jobs one after another. Client messages and feed events both end up in that
 * queue, so sign-in, subscribing and delivery never overlap on one connection. Delivery is the one
 * place where a value is read, checked against the current principal and sent. Sends pass through
 * a gate because the receive loop also reports malformed messages itself.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Glintwhistle.Server.Access;
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Tree;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Server.Push;

/// <summary>
/// Value subscriptions over WebSockets. A connection signs in with an "auth" message carrying an
/// access token (never in the URL, which proxies log), then subscribes to paths. Every change
/// that touches a subscribed path is read again and checked again (token still valid, account
/// still there, the rules still allow it) before it is pushed.
///
/// Client to server: <c>{"op":"auth","token":…}</c>, <c>{"op":"sub","id":n,"path":…}</c>, <c>{"op":"unsub","id":n}</c>.
/// Server to client: <c>{"op":"ready"}</c>, <c>{"op":"value","id":n,"value":…,"version":v}</c>,
/// <c>{"op":"cancel","id":n,"reason":…}</c>, <c>{"op":"reauth"}</c> (the token expired: send a new one),
/// <c>{"op":"error","reason":…}</c>.
/// </summary>
public sealed class SubscriptionHub
{
    readonly RealtimeTree tree;
    readonly AccessTokens tokens;
    readonly AccountService accounts;
    readonly TimeProvider time;
    /// <summary>
    /// Used as a concurrent set; the byte value carries nothing. Feed handlers walk it while
    /// connections come and go.
    /// </summary>
    readonly ConcurrentDictionary<Connection, byte> connections = new();

    public SubscriptionHub(RealtimeTree tree, AccessTokens tokens, AccountService accounts, ChangeFeed feed, TimeProvider time)
    {
        this.tree = tree;
        this.tokens = tokens;
        this.accounts = accounts;
        this.time = time;
        feed.Changed += OnChanged;
        feed.UserRevoked += OnRevoked;
    }

    public int ConnectionCount => connections.Count;

    void OnChanged(string path)
    {
        // The root path must become an empty array, which overlaps every subscription. Splitting
        // "" would give one empty key and match none of the ordinary paths.
        var keys = path.Length == 0 ? [] : path.Split('/');
        foreach (var c in connections.Keys) c.Touched(keys);
    }

    void OnRevoked(string userId)
    {
        // The account is forgotten before any refresh is queued, so the account checks in those
        // refreshes run after it.
        accounts.Forget(userId);
        foreach (var c in connections.Keys)
            if (c.Who.UserId == userId) c.Touched([]);
    }

    public async Task RunAsync(WebSocket socket, CancellationToken cancel)
    {
        var connection = new Connection(this, socket);
        // Registered before the loop starts so that changes reach the connection from its first
        // subscription; the finally block takes it out however the loop ends.
        connections[connection] = 0;
        try { await connection.RunAsync(cancel); }
        finally { connections.TryRemove(connection, out _); }
    }

    sealed class Subscription(int id, string[] keys)
    {
        public int Id { get; } = id;
        public string[] Keys { get; } = keys;
        /// <summary>
        /// The last value text sent. It is null both before the first delivery and after an absent
        /// value, so Delivered tells the two apart. Only worker jobs touch these two fields, which
        /// is why they need no lock.
        /// </summary>
        public string? LastJson;
        public bool Delivered;
    }

    sealed class Connection(SubscriptionHub hub, WebSocket socket)
    {
        readonly ConcurrentDictionary<int, Subscription> subs = new();
        /// <summary>
        /// Unbounded, so a feed event never waits for a slow client. The single reader is the
        /// worker in RunAsync.
        /// </summary>
        readonly Channel<Func<Task>> work = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
        readonly SemaphoreSlim sendGate = new(1, 1);
        /// <summary>
        /// Written by the worker and read by feed handlers on other threads, hence volatile.
        /// </summary>
        volatile Principal who = Principal.Nobody;
        /// <summary>
        /// True once "reauth" was sent, so that many expired deliveries ask for a token only once.
        /// Only worker jobs use it.
        /// </summary>
        bool waitingForToken;

        public Principal Who => who;

        /// <summary>Queues a refresh of every subscription that overlaps the changed path.</summary>
        public void Touched(string[] changed)
        {
            // Most connections watch nothing the change touches; only those that do queue work.
            var hit = subs.Values.Where(s => Overlaps(s.Keys, changed)).ToList();
            if (hit.Count == 0) return;
            // Runs later on the worker. A subscription removed or replaced under the same id in
            // the meantime is skipped by the reference comparison. After the queue is completed
            // TryWrite returns false and the change is dropped.
            work.Writer.TryWrite(async () =>
            {
                foreach (var s in hit)
                    if (subs.TryGetValue(s.Id, out var still) && still == s) await DeliverAsync(s);
            });
        }

        /// <summary>
        /// True when one path is the other or an ancestor of it. A subscription to a/b is hit by
        /// changes to a, a/b and a/b/c, but not by a/c or a/bc, because whole keys are compared.
        /// </summary>
        static bool Overlaps(string[] a, string[] b)
        {
            int n = Math.Min(a.Length, b.Length);
            for (int i = 0; i < n; i++) if (a[i] != b[i]) return false;
            return true;
        }

        public async Task RunAsync(CancellationToken cancel)
        {
            // Jobs run strictly in queue order. A socket failure in one ends the worker, since
            // later sends would fail too.
            var worker = Task.Run(async () =>
            {
                await foreach (var job in work.Reader.ReadAllAsync(cancel))
                {
                    try { await job(); }
                    catch (WebSocketException) { return; }
                }
            }, cancel);
            var buffer = new byte[64 * 1024];
            try
            {
                while (socket.State == WebSocketState.Open && !cancel.IsCancellationRequested)
                {
                    var message = await ReceiveAsync(buffer, cancel);
                    if (message == null) break;
                    JsonObject? m;
                    try { m = JsonNode.Parse(message) as JsonObject; }
                    catch (System.Text.Json.JsonException) { m = null; }
                    // Answered from the receive loop without queueing, so this reply can overtake
                    // answers to earlier messages.
                    if (m == null) { await SendAsync(new JsonObject { ["op"] = "error", ["reason"] = "a message is a JSON object" }); continue; }
                    work.Writer.TryWrite(() => HandleAsync(m));
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
            finally
            {
                // Completing the queue lets the worker finish what is already there and stop.
                // Awaiting it without this would wait for jobs that never come, unless the token
                // were cancelled.
                work.Writer.TryComplete();
                try { await worker; } catch (OperationCanceledException) { }
                if (socket.State == WebSocketState.Open)
                {
                    try { await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None); }
                    catch (WebSocketException) { }
                }
            }
        }

        async Task<string?> ReceiveAsync(byte[] buffer, CancellationToken cancel)
        {
            // A message may arrive in several pieces. They are joined as bytes and decoded once at
            // the end, since a UTF-8 character can be split between two pieces.
            using var ms = new MemoryStream();
            while (true)
            {
                var r = await socket.ReceiveAsync(buffer, cancel);
                if (r.MessageType == WebSocketMessageType.Close) return null;
                ms.Write(buffer, 0, r.Count);
                // A message of exactly 262144 bytes still passes. One byte more throws, which
                // RunAsync catches and which ends the connection.
                if (ms.Length > 256 * 1024) throw new WebSocketException("message too large");
                if (r.EndOfMessage) return Encoding.UTF8.GetString(ms.ToArray());
            }
        }

        async Task HandleAsync(JsonObject m)
        {
            switch ((string?)m["op"])
            {
                case "auth":
                    var p = hub.tokens.Verify((string?)m["token"]);
                    // A refused token leaves the earlier principal in place, so a failed renewal
                    // does not sign the connection out.
                    if (!p.IsSignedIn || !await hub.accounts.IsActiveAsync(p)) { await SendAsync(new JsonObject { ["op"] = "error", ["reason"] = "the access token is not valid" }); return; }
                    who = p;
                    waitingForToken = false;
                    await SendAsync(new JsonObject { ["op"] = "ready" });
                    // Subscriptions held while the token was expired catch up here. Values that
                    // did not change meanwhile are not sent again.
                    foreach (var s in subs.Values.ToList()) await DeliverAsync(s);
                    return;
                case "sub":
                    int id = (int?)m["id"] ?? -1;
                    string[] keys;
                    try { keys = RealtimeTree.Keys((string?)m["path"] ?? ""); }
                    catch (TreeException e) { await SendAsync(Cancel(id, e.Message)); return; }
                    // With 1000 subscriptions held, the next "sub" is refused before anything is
                    // stored.
                    if (subs.Count >= 1000) { await SendAsync(Cancel(id, "too many subscriptions on one connection")); return; }
                    var sub = new Subscription(id, keys);
                    // Stored before the first read, so a change arriving during that read queues
                    // another refresh instead of being missed. Reusing an id replaces its
                    // subscription.
                    subs[id] = sub;
                    await DeliverAsync(sub);
                    return;
                case "unsub":
                    subs.TryRemove((int?)m["id"] ?? -1, out _);
                    return;
                default:
                    await SendAsync(new JsonObject { ["op"] = "error", ["reason"] = "unknown op" });
                    return;
            }
        }

        static JsonObject Cancel(int id, string reason) => new() { ["op"] = "cancel", ["id"] = id, ["reason"] = reason };

        /// <summary>
        /// Checks run in order: signed in, token not expired, account active, rules allow the read.
        /// Every failure except expiry cancels and removes the subscription.
        /// </summary>
        async Task DeliverAsync(Subscription s)
        {
            // Taken once, so that all checks and the read concern the same principal.
            var p = who;
            long now = hub.time.GetUtcNow().ToUnixTimeMilliseconds();
            if (!p.IsSignedIn) { await SendAsync(Cancel(s.Id, "sign in first")); subs.TryRemove(s.Id, out _); return; }
            if (p.HasExpired(now))
            {
                // Hold the subscriptions until a fresh token arrives; nothing is pushed meanwhile.
                if (!waitingForToken) { waitingForToken = true; await SendAsync(new JsonObject { ["op"] = "reauth" }); }
                return;
            }
            if (!await hub.accounts.IsActiveAsync(p)) { await SendAsync(Cancel(s.Id, "the account no longer exists")); subs.TryRemove(s.Id, out _); return; }
            TreeRead read;
            try { read = await hub.tree.ReadAsync(p, s.Keys); }
            catch (TreeException e) { await SendAsync(Cancel(s.Id, e.Message)); subs.TryRemove(s.Id, out _); return; }
            var json = read.Value?.ToJsonString(JsonTree.WriteOptions);
            // Compares text, so a change that leaves the value as it was sends nothing. The first
            // delivery goes out even when the value is null.
            if (s.Delivered && json == s.LastJson) return;
            s.Delivered = true;
            s.LastJson = json;
            var msg = new JsonObject { ["op"] = "value", ["id"] = s.Id, ["value"] = read.Value };
            if (read.Version is long v) msg["version"] = v;
            await SendAsync(msg);
        }

        async Task SendAsync(JsonObject message)
        {
            var bytes = Encoding.UTF8.GetBytes(message.ToJsonString(JsonTree.WriteOptions));
            // A WebSocket allows one outstanding send at a time, while the worker and the receive
            // loop can both call this.
            await sendGate.WaitAsync();
            try
            {
                // Checked inside the gate because the socket may have closed while this send was
                // waiting; the message is then dropped.
                if (socket.State == WebSocketState.Open)
                    await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
            }
            finally { sendGate.Release(); }
        }
    }
}
