/*
 * Receives the browser's answer over a small hand-written HTTP exchange. The constructor binds the
 * port, after which RedirectUri can be put in the sign-in request; WaitAsync then serves
 * connections one at a time until one asks for the callback path, and ParseQuery decodes its
 * parameters. Dispose stops the listener, so the object must live until the wait is over.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>
/// The redirect target of a desktop sign-in: a listener on 127.0.0.1 that waits for the browser to
/// come back with <c>GET /callback?…</c>, answers it with a short page and hands over the query.
/// Other requests (a browser asking for an icon) get a 404; requests are read with a size limit.
/// </summary>
public sealed class LoopbackRedirect : IDisposable
{
    public const string CallbackPath = "/callback";
    const int MaxRequestBytes = 16 * 1024;
    const string Page = "<!doctype html><meta charset=\"utf-8\"><title>Glintwhistle Motors</title>"
        + "<body style=\"font-family:sans-serif;text-align:center;padding-top:4em\"><h1>Signed in</h1><p>You can close this tab and return to Glintwhistle Motors.</p></body>";

    readonly TcpListener listener;

    /// <param name="port">The port in the settings; 0 takes any free one.</param>
    public LoopbackRedirect(int port)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        try { listener.Start(); }
        catch (SocketException e) { throw new AuthServiceException(AuthError.Failure, $"the sign-in could not listen on 127.0.0.1:{port}: {e.Message}"); }
        // Read back after Start because a requested port of 0 gets its real number only when the
        // socket is bound.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }
    public string RedirectUri => $"http://127.0.0.1:{Port}{CallbackPath}";

    /// <summary>The query parameters of the first request to the callback path.</summary>
    public async Task<IReadOnlyDictionary<string, string>> WaitAsync(CancellationToken ct)
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(ct).ConfigureAwait(false);
            var stream = client.GetStream();
            var target = await ReadRequestTargetAsync(stream, ct).ConfigureAwait(false);
            // The character after the path must be a question mark or nothing: "/callback" and
            // "/callback?code=x" pass, "/callbacks" gets the 404.
            if (target == null || !target.StartsWith(CallbackPath, StringComparison.Ordinal) || (target.Length > CallbackPath.Length && target[CallbackPath.Length] != '?'))
            {
                await RespondAsync(stream, "404 Not Found", "Not found", ct).ConfigureAwait(false);
                continue;
            }
            await RespondAsync(stream, "200 OK", Page, ct).ConfigureAwait(false);
            return ParseQuery(target.Length > CallbackPath.Length ? target[(CallbackPath.Length + 1)..] : "");
        }
    }

    static async Task<string?> ReadRequestTargetAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[MaxRequestBytes];
        int read = 0;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // Connections are served in turn, so a client that connects and sends nothing would hold
        // up the real answer. After ten seconds it counts as an unusable request, while the
        // caller's own cancellation still propagates.
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        try
        {
            while (read < buffer.Length)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(read), timeout.Token).ConfigureAwait(false);
                if (n == 0) break;
                read += n;
                // A request can arrive in several reads, so the whole buffer is searched again for
                // the blank line that ends the headers. If the buffer fills first, the loop ends
                // and the request line at its start is still used.
                if (Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n")) break;
            }
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested) { return null; }
        var head = Encoding.ASCII.GetString(buffer, 0, read);
        int eol = head.IndexOf("\r\n", StringComparison.Ordinal);
        var requestLine = (eol < 0 ? head : head[..eol]).Split(' ');
        // Null stands for anything but a three-part GET line, and WaitAsync answers it with a 404
        // and keeps waiting.
        return requestLine.Length == 3 && requestLine[0] == "GET" ? requestLine[1] : null;
    }

    static async Task RespondAsync(NetworkStream stream, string status, string body, CancellationToken ct)
    {
        // Content-Length counts bytes, so the body is encoded before the header is built.
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n");
        // The query has already been read by now, so a browser that hangs up early must not cost
        // the player the sign-in.
        try
        {
            await stream.WriteAsync(head, ct).ConfigureAwait(false);
            await stream.WriteAsync(bytes, ct).ConfigureAwait(false);
        }
        catch (IOException) { }
    }

    internal static Dictionary<string, string> ParseQuery(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            // Plus signs become spaces before unescaping, so an escaped plus survives: "a+b%2Bc"
            // gives "a b+c". Only the first equals sign splits, which keeps later ones in the
            // value.
            var key = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            // The first of repeated parameters wins, and a later duplicate cannot replace it.
            result.TryAdd(key, value);
        }
        return result;
    }

    public void Dispose() => listener.Stop();
}
