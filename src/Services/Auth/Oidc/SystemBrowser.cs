/*
 * Hands the address to the operating system's own opener and returns once that has been started,
 * without waiting for the page or the sign-in.
 */
using System.Diagnostics;

namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>Opens a sign-in page in the player's default browser. The address goes as one argument, never through a shell.</summary>
public sealed class SystemBrowser : IBrowser
{
    public Task OpenAsync(Uri url, CancellationToken ct)
    {
        // The openers also accept files and other schemes, so anything that is not a web address
        // is stopped here.
        if (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp) throw new ArgumentException($"{url} is not a web address", nameof(url));
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url.AbsoluteUri);
        }
        // Disposing releases only our handle to the process; the browser keeps running.
        try { using var _ = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            throw new AuthServiceException(AuthError.Failure, "the browser could not be opened: " + e.Message);
        }
        return Task.CompletedTask;
    }
}
