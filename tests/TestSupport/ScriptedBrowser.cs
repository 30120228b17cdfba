using Glintwhistle.Services.Auth.Oidc;

namespace Glintwhistle.TestSupport;

/// <summary>
/// The player's browser in a test: it opens the sign-in page, where the issuer approves at once,
/// and follows the redirect back to the game's loopback address, as a browser would.
/// </summary>
public sealed class ScriptedBrowser : IBrowser, IDisposable
{
    readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };

    public List<Uri> Opened { get; } = new();

    public async Task OpenAsync(Uri url, CancellationToken ct)
    {
        lock (Opened) Opened.Add(url);
        using var page = await http.GetAsync(url, ct);
        var back = page.Headers.Location ?? throw new InvalidOperationException($"the sign-in page answered {(int)page.StatusCode} without a redirect");
        if (!back.IsLoopback) throw new InvalidOperationException($"the sign-in page sent the browser to {back}, not back to this machine");
        using var _ = await http.GetAsync(back, ct);
    }

    public void Dispose() => http.Dispose();
}
