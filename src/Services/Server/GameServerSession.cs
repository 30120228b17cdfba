using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Server;

/// <summary>
/// What this device keeps about its account on one server: the device secret (its anonymous
/// account's key), the signed-in user and the refresh token. One small JSON file, written
/// atomically and readable by this user only; access tokens live in memory.
/// </summary>
public sealed class GameServerSession
{
    readonly string? file;
    readonly object gate = new();

    public string? DeviceSecret { get; private set; }
    public string? UserId { get; private set; }
    public string? RefreshToken { get; private set; }
    public bool IsAnonymous { get; private set; } = true;
    public IReadOnlyList<string> Providers { get; private set; } = [];

    /// <param name="file">Where the session is kept; null keeps it in memory only (an operator's tool).</param>
    public GameServerSession(string? file, Action<string>? log = null)
    {
        if (file == null) return;
        this.file = Path.GetFullPath(file);
        if (!File.Exists(this.file)) return;
        try
        {
            var o = JsonNode.Parse(File.ReadAllText(this.file))?.AsObject();
            DeviceSecret = (string?)o?["deviceSecret"];
            UserId = (string?)o?["userId"];
            RefreshToken = (string?)o?["refreshToken"];
            IsAnonymous = (bool?)o?["isAnonymous"] ?? true;
            Providers = o?["providers"]?.AsArray().Select(p => (string)p!).ToList() ?? [];
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or InvalidOperationException)
        {
            log?.Invoke($"the server session in {this.file} could not be read ({e.Message}); signing in afresh");
        }
    }

    /// <summary>The device's secret, made on first use.</summary>
    public string EnsureDeviceSecret()
    {
        lock (gate)
        {
            if (DeviceSecret == null) { DeviceSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('='); Save(); }
            return DeviceSecret;
        }
    }

    public void SignedIn(string userId, string refreshToken, bool isAnonymous, IReadOnlyList<string> providers)
    {
        lock (gate) { UserId = userId; RefreshToken = refreshToken; IsAnonymous = isAnonymous; Providers = providers; Save(); }
    }

    /// <summary>Forgets the user; with <paramref name="forgetDevice"/> the next anonymous sign-in makes a new account.</summary>
    public void SignedOut(bool forgetDevice)
    {
        lock (gate) { UserId = null; RefreshToken = null; Providers = []; IsAnonymous = true; if (forgetDevice) DeviceSecret = null; Save(); }
    }

    void Save()
    {
        if (file == null) return;
        var dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var o = new JsonObject
        {
            ["deviceSecret"] = DeviceSecret,
            ["userId"] = UserId,
            ["refreshToken"] = RefreshToken,
            ["isAnonymous"] = IsAnonymous,
            ["providers"] = new JsonArray(Providers.Select(p => (JsonNode?)p).ToArray()),
        };
        var tmp = file + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, options))
        {
            fs.Write(System.Text.Encoding.UTF8.GetBytes(o.ToJsonString()));
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, file, overwrite: true);
    }
}
