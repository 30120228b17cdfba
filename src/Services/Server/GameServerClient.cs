using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Server;

/// <summary>
/// The HTTP side of talking to our game server: JSON requests, the access token (refreshed a
/// little before it runs out, and once more when the server says it is no longer good), and the
/// sign-in calls that replace the session.
/// </summary>
public sealed class GameServerClient : IDisposable
{
    static readonly TimeSpan RefreshMargin = TimeSpan.FromSeconds(60);

    readonly HttpClient http;
    readonly SemaphoreSlim refreshGate = new(1, 1);
    readonly IClock clock;
    string? accessToken;
    DateTime accessExpiresUtc;

    public Uri BaseUri { get; }
    /// <summary>When set, the client acts as an operator: its access tokens come from this key, not from a player's session.</summary>
    public string? OperatorKey { get; init; }
    public GameServerSession Session { get; }

    /// <summary>Raised (on a pool thread) when the signed-in user changes: sign-in, sign-out, an account lost.</summary>
    public event Action? UserChanged;
    /// <summary>Raised with each new access token, so the push connection can pass it on.</summary>
    public event Action<string>? AccessTokenChanged;

    public GameServerClient(Uri baseUri, GameServerSession session, IClock? clock = null, HttpMessageHandler? handler = null)
    {
        if (baseUri.Scheme != Uri.UriSchemeHttps && !(baseUri.Scheme == Uri.UriSchemeHttp && baseUri.IsLoopback))
            throw new ArgumentException($"the game server address {baseUri} must use https (plain http only on this machine)", nameof(baseUri));
        BaseUri = baseUri.AbsoluteUri.EndsWith('/') ? baseUri : new Uri(baseUri.AbsoluteUri + "/");
        Session = session;
        this.clock = clock ?? SystemClock.Instance;
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(20);
    }

    public Uri WebSocketUri => new UriBuilder(new Uri(BaseUri, "v1/ws")) { Scheme = BaseUri.Scheme == "https" ? "wss" : "ws" }.Uri;

    /// <summary>Sends a request and returns the JSON answer; a refusal throws <see cref="GameServerException"/>.</summary>
    public async Task<(JsonObject Body, HttpResponseHeaders Headers)> SendAsync(HttpMethod method, string relative, JsonNode? body = null, bool signedIn = true, string? ifMatch = null,
        (string Name, string Value)? header = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            using var request = new HttpRequestMessage(method, new Uri(BaseUri, relative));
            if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", "\"" + ifMatch + "\"");
            if (header is var (name, value)) request.Headers.TryAddWithoutValidation(name, value);
            if (signedIn) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await AccessTokenAsync(forceRefresh: attempt > 0).ConfigureAwait(false));
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.Unauthorized && signedIn && attempt == 0) continue;
            JsonObject? json = null;
            try { json = text.Length == 0 ? new JsonObject() : JsonNode.Parse(text) as JsonObject; }
            catch (System.Text.Json.JsonException) { }
            if (!response.IsSuccessStatusCode)
                throw new GameServerException((int)response.StatusCode, (string?)json?["error"] ?? $"the game server answered {(int)response.StatusCode} {response.ReasonPhrase}", (string?)json?["code"]);
            return (json ?? new JsonObject(), response.Headers);
        }
    }

    public async Task<string> AccessTokenAsync(bool forceRefresh = false)
    {
        if (!forceRefresh && accessToken != null && clock.UtcNow < accessExpiresUtc - RefreshMargin) return accessToken;
        await refreshGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (!forceRefresh && accessToken != null && clock.UtcNow < accessExpiresUtc - RefreshMargin) return accessToken;
            if (OperatorKey != null)
            {
                var (op, _) = await SendAsync(HttpMethod.Post, "v1/auth/operator", new JsonObject { ["key"] = OperatorKey }, signedIn: false).ConfigureAwait(false);
                accessToken = (string?)op["accessToken"] ?? throw new GameServerException(502, "the game server sent no access token");
                accessExpiresUtc = clock.UtcNow.AddSeconds((long?)op["expiresIn"] ?? 60);
                AccessTokenChanged?.Invoke(accessToken);
                return accessToken;
            }
            var refresh = Session.RefreshToken;
            if (refresh != null)
            {
                try
                {
                    var (body, _) = await SendAsync(HttpMethod.Post, "v1/auth/refresh", new JsonObject { ["refreshToken"] = refresh }, signedIn: false).ConfigureAwait(false);
                    return Apply(body, announceUser: false);
                }
                catch (GameServerException e) when (e.Status == 401) { }
            }
            // The session is gone (expired, revoked, replayed). A device account signs in again by its
            // secret and keeps its id; any other account is signed out and has to sign in again.
            if (Session.IsAnonymous && Session.DeviceSecret != null && Session.UserId != null)
            {
                var (body, _) = await SendAsync(HttpMethod.Post, "v1/auth/device", new JsonObject { ["deviceSecret"] = Session.DeviceSecret }, signedIn: false).ConfigureAwait(false);
                return Apply(body, announceUser: (string?)body["userId"] != Session.UserId);
            }
            bool wasSignedIn = Session.UserId != null;
            accessToken = null;
            Session.SignedOut(forgetDevice: false);
            if (wasSignedIn) UserChanged?.Invoke();
            throw new GameServerException(401, "not signed in to the game server");
        }
        finally { refreshGate.Release(); }
    }

    /// <summary>Calls a sign-in endpoint and makes its answer the session.</summary>
    public async Task<string> SignInAsync(string relative, JsonObject body, bool signedIn = false)
    {
        var (answer, _) = await SendAsync(HttpMethod.Post, relative, body, signedIn).ConfigureAwait(false);
        var before = Session.UserId;
        Apply(answer, announceUser: false);
        if (before != Session.UserId) UserChanged?.Invoke();
        return Session.UserId!;
    }

    string Apply(JsonObject body, bool announceUser)
    {
        var token = (string?)body["accessToken"] ?? throw new GameServerException(502, "the game server sent no access token");
        accessToken = token;
        accessExpiresUtc = clock.UtcNow.AddSeconds((long?)body["expiresIn"] ?? 60);
        var providers = body["providers"]?.AsArray().Select(p => (string)p!).ToList() ?? [];
        Session.SignedIn((string)body["userId"]!, (string?)body["refreshToken"] ?? "", (bool?)body["isAnonymous"] ?? true, providers);
        AccessTokenChanged?.Invoke(token);
        if (announceUser) UserChanged?.Invoke();
        return token;
    }

    /// <summary>Ends the session on the server (its refresh tokens are revoked) and here.</summary>
    public async Task SignOutAsync(bool forgetDevice)
    {
        var refresh = Session.RefreshToken;
        accessToken = null;
        Session.SignedOut(forgetDevice);
        UserChanged?.Invoke();
        if (refresh == null) return;
        try { await SendAsync(HttpMethod.Post, "v1/auth/signout", new JsonObject { ["refreshToken"] = refresh }, signedIn: false).ConfigureAwait(false); }
        catch (Exception e) when (e is GameServerException or HttpRequestException or TaskCanceledException) { }
    }

    public void Dispose()
    {
        http.Dispose();
        refreshGate.Dispose();
    }

    /// <summary>A database path as URL segments, each key escaped.</summary>
    public static string DbPath(string path)
        => "v1/db/" + string.Join('/', Database.DatabasePath.Split(path).Select(Uri.EscapeDataString));
}
