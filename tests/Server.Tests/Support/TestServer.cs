using System.Net;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests.Support;

/// <summary>A real server node on 127.0.0.1 with a port of its own, storing in a folder of the test.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// A fixed moment, so that tests can compare server times exactly.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public GameServer Node { get; }
    public string Url { get; private set; } = "";
    public string Dir { get; }
    public ManualTime Time { get; }
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    TestServer(GameServer node, string dir, ManualTime time)
    {
        Node = node;
        Dir = dir;
        Time = time;
    }

    /// <param name="postgres">A connection string: store there instead of in SQLite.</param>
    /// <param name="redis">Share leaderboards and change notices through this Redis (host:port).</param>
    /// <param name="beforeStart">Adds to the node's request pipeline before it starts (a fault made on purpose, in front of the endpoints).</param>
    public static async Task<TestServer> StartAsync(string dir, ManualTime? time = null, string? postgres = null, string? redis = null,
        string? redisPrefix = null, Action<ServerSettings>? adjust = null, string url = "http://127.0.0.1:0", Action<Microsoft.Extensions.Logging.ILoggingBuilder>? logging = null,
        Action<Microsoft.AspNetCore.Builder.WebApplication>? beforeStart = null)
    {
        time ??= new ManualTime(Start);
        var node = GameServer.Create(["--urls=" + url, "--Logging:LogLevel:Default=Warning"], s =>
        {
            s.DataDirectory = dir;
            if (postgres != null) { s.Storage = "postgres"; s.PostgresConnection = postgres; }
            if (redis != null) { s.Redis = redis; s.RedisPrefix = redisPrefix ?? ExternalServices.NewRedisPrefix(); }
            // Cheaper than the default cost so the suite stays quick; the same Argon2id code runs.
            s.Argon2MemoryKiB = 1024;
            s.Argon2Iterations = 1;
            adjust?.Invoke(s);
        }, time, logging);
        beforeStart?.Invoke(node.App);
        var server = new TestServer(node, dir, time);
        server.Url = (await node.StartAsync()).TrimEnd('/');
        return server;
    }

    /// <summary>
    /// A key from the settings wins; otherwise it is read from the node's secrets file, which
    /// therefore has to exist by then.
    /// </summary>
    public string OperatorKey => Node.Settings.OperatorKey ?? (string)JsonNode.Parse(File.ReadAllText(Node.Settings.ResolvedSecretsFile))!["operatorKey"]!;

    public async Task<string> OperatorTokenAsync()
        => (string)(await PostAsync("/v1/auth/operator", new JsonObject { ["key"] = OperatorKey })).Body["accessToken"]!;

    public sealed record Player(string UserId, string AccessToken, string RefreshToken);

    public async Task<Player> DeviceSignInAsync(string? secret = null)
    {
        // Two GUIDs make 64 hex digits, new on each call, so every sign-in without a given secret
        // is a different player. Passing the same secret lets a test sign in as the same device
        // again.
        var (status, body) = await PostAsync("/v1/auth/device", new JsonObject { ["deviceSecret"] = secret ?? Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N") });
        Assert.Equal(200, status);
        return new Player((string)body["userId"]!, (string)body["accessToken"]!, (string)body["refreshToken"]!);
    }

    public async Task<(int Status, JsonObject Body)> SendAsync(HttpMethod method, string relative, JsonNode? body = null, string? token = null, long? ifMatch = null, string? writeId = null)
    {
        using var request = new HttpRequestMessage(method, Url + relative);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", $"\"{ifMatch}\"");
        if (writeId != null) request.Headers.TryAddWithoutValidation("Write-Id", writeId);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var json = text.Length == 0 ? new JsonObject() : JsonNode.Parse(text) as JsonObject ?? new JsonObject();
        return ((int)response.StatusCode, json);
    }

    public Task<(int Status, JsonObject Body)> PostAsync(string relative, JsonNode body, string? token = null) => SendAsync(HttpMethod.Post, relative, body, token);
    public Task<(int Status, JsonObject Body)> GetAsync(string path, string? token) => SendAsync(HttpMethod.Get, "/v1/db/" + path, null, token);
    public Task<(int Status, JsonObject Body)> PutAsync(string path, JsonNode value, string? token, long? ifMatch = null) => SendAsync(HttpMethod.Put, "/v1/db/" + path, value, token, ifMatch);

    /// <summary>Writes as an operator and checks it worked.</summary>
    public async Task OperatorPutAsync(string path, string json)
    {
        var (status, body) = await PutAsync(path, JsonNode.Parse(json)!, await OperatorTokenAsync());
        Assert.True(status == 200, $"operator write of {path}: {status} {body}");
    }

    /// <summary>A raw push connection, to watch exactly what the server sends.</summary>
    public async Task<PushProbe> PushAsync(string? token)
    {
        var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri(Url.Replace("http://", "ws://") + "/v1/ws"), CancellationToken.None);
        var probe = new PushProbe(ws);
        // The server's answer is not awaited, so it may still be the first message a test reads;
        // NextOfAsync skips it when looking for another op.
        if (token != null) await probe.SendAsync(new JsonObject { ["op"] = "auth", ["token"] = token });
        return probe;
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Node.DisposeAsync();
    }
}

/// <summary>Reads a push connection's messages one by one, each with a time limit.</summary>
public sealed class PushProbe(ClientWebSocket ws) : IDisposable
{
    public async Task SendAsync(JsonObject m) => await SendRawAsync(m.ToJsonString());
    public async Task SendRawAsync(string text) => await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next message, or null when none comes within <paramref name="seconds"/>.</summary>
    public async Task<JsonObject?> NextAsync(double seconds = 5)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[1 << 16];
        using var ms = new MemoryStream();
        try
        {
            WebSocketReceiveResult r;
            do
            {
                r = await ws.ReceiveAsync(buffer, cancel.Token);
                if (r.MessageType == WebSocketMessageType.Close) return null;
                ms.Write(buffer, 0, r.Count);
            } while (!r.EndOfMessage);
        }
        catch (OperationCanceledException) { return null; }
        return JsonNode.Parse(ms.ToArray()) as JsonObject;
    }

    /// <summary>Skips messages until one with this op (and subscription id, when given) arrives.</summary>
    public async Task<JsonObject?> NextOfAsync(string op, int? id = null, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var m = await NextAsync((until - DateTime.UtcNow).TotalSeconds);
            if (m == null) return null;
            if ((string?)m["op"] == op && (id == null || (int?)m["id"] == id)) return m;
        }
        return null;
    }

    /// <summary>True when the server ends the connection within <paramref name="seconds"/>; messages before that are skipped.</summary>
    public async Task<bool> ClosedWithinAsync(double seconds)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                var r = await ws.ReceiveAsync(buffer, cancel.Token);
                if (r.MessageType == WebSocketMessageType.Close) return true;
            }
        }
        catch (OperationCanceledException) { return false; }
        catch (WebSocketException) { return true; }
    }

    public WebSocketState State => ws.State;

    public void Dispose()
    {
        // Abort rather than close: the probe drops out as a player's connection would.
        ws.Abort();
        ws.Dispose();
    }
}

/// <summary>
/// The GUID in the name keeps parallel tests and repeated runs apart. Remove ignores I/O and access
/// errors, such as a file still held open or a folder already gone, so cleaning up does not fail a
/// test but may leave the folder behind.
/// </summary>
public static class TempDir
{
    public static string Make(string what) => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"gw-{what}-{Guid.NewGuid():N}")).FullName;
    public static void Remove(string dir) { try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
}
