using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// Anonymous accounts kept on this device: the user id is made once, stored in one small file and
/// read back on the next run, so the same player finds the same save.
/// </summary>
public sealed class DeviceAnonymousAuth : IAuthService
{
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const int UserIdLength = 28;

    readonly string idFile;
    readonly Action<string> log;
    AuthUser? user;

    public event Action? StateChanged;

    /// <param name="idFile">Where the device's user id lives (in the user data folder).</param>
    public DeviceAnonymousAuth(string idFile, Action<string>? log = null)
    {
        this.idFile = Path.GetFullPath(idFile);
        this.log = log ?? (_ => { });
        user = ReadStoredUser();
    }

    public AuthUser? CurrentUser => user;

    public Task<AuthUser> SignInAnonymouslyAsync() => Task.Run(() =>
    {
        if (user != null) return user;
        var id = NewUserId();
        WriteId(id);
        user = Anonymous(id);
        StateChanged?.Invoke();
        return user;
    });

    public void SignOut()
    {
        if (user == null) return;
        user = null;
        if (File.Exists(idFile)) File.Delete(idFile);
        StateChanged?.Invoke();
    }

    /// <summary>Ids are letters and digits only, so they are safe as a database key.</summary>
    public static bool IsValidUserId(string? id)
        => !string.IsNullOrEmpty(id) && id.Length <= 128 && id.All(c => c < 128 && char.IsAsciiLetterOrDigit(c));

    static AuthUser Anonymous(string id) => new(id, "", IsAnonymous: true, ProviderIds: []);

    static string NewUserId()
    {
        var sb = new StringBuilder(UserIdLength);
        for (int i = 0; i < UserIdLength; i++) sb.Append(Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]);
        return sb.ToString();
    }

    AuthUser? ReadStoredUser()
    {
        if (!File.Exists(idFile)) return null;
        string id;
        try { id = File.ReadAllText(idFile).Trim(); }
        catch (IOException e) { log($"the device user id in {idFile} could not be read: {e.Message}"); return null; }
        if (IsValidUserId(id)) return Anonymous(id);
        // Keep the odd file: it may be the only record of which save belongs to this player.
        var aside = idFile + ".unreadable";
        File.Copy(idFile, aside, overwrite: true);
        log($"the device user id in {idFile} is not a valid id; kept it as {aside}");
        return null;
    }

    void WriteId(string id)
    {
        var dir = Path.GetDirectoryName(idFile);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = idFile + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(Encoding.UTF8.GetBytes(id));
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, idFile, overwrite: true);
    }
}
