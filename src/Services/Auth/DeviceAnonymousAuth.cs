using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// Anonymous accounts kept on this device: the user id is made once, stored in one small file and
/// read back on the next run, so the same player finds the same save. When that file is damaged
/// and the data holds exactly one player's save, that player is signed in again rather than a
/// fresh account started beside it. An id that cannot be written (a full disk) still signs the
/// player in; <see cref="TryStoreId"/> writes it once there is room.
/// </summary>
public sealed class DeviceAnonymousAuth : IAuthService
{
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const int UserIdLength = 28;

    readonly string idFile;
    readonly Action<string> log;
    readonly Func<Task<IReadOnlyList<string>>>? savedUsers;
    AuthUser? user;
    bool idFileDamaged;
    volatile bool idStored = true;

    public event Action? StateChanged;

    /// <param name="idFile">Where the device's user id lives (in the user data folder).</param>
    /// <param name="savedUsers">The user ids that have a save on this device; asked only when the id file is damaged.</param>
    public DeviceAnonymousAuth(string idFile, Action<string>? log = null, Func<Task<IReadOnlyList<string>>>? savedUsers = null)
    {
        this.idFile = Path.GetFullPath(idFile);
        this.log = log ?? (_ => { });
        this.savedUsers = savedUsers;
        user = ReadStoredUser();
    }

    public AuthUser? CurrentUser => user;
    /// <summary>False while the signed-in user's id is known only in memory, because its file could not be written.</summary>
    public bool IdStored => idStored;

    public Task<AuthUser> SignInAnonymouslyAsync() => Task.Run(async () =>
    {
        if (user != null) return user;
        var id = idFileDamaged ? await OnlySavedUser() : null;
        if (id != null) log($"the device user id file {idFile} was damaged; signed in again as {id}, the one player with a save here");
        id ??= NewUserId();
        idFileDamaged = false;
        idStored = TryWriteId(id);
        user = Anonymous(id);
        StateChanged?.Invoke();
        return user;
    });

    /// <summary>Writes the signed-in user's id if it could not be written before; true once it is on disk.</summary>
    public bool TryStoreId()
    {
        var u = user;
        if (u == null || idStored) return idStored;
        idStored = TryWriteId(u.UserId);
        return idStored;
    }

    async Task<string?> OnlySavedUser()
    {
        if (savedUsers == null) return null;
        try
        {
            var ids = (await savedUsers()).Where(IsValidUserId).Distinct().ToList();
            if (ids.Count == 1) return ids[0];
            if (ids.Count > 1) log($"the device user id file {idFile} was damaged and {ids.Count} players have saves here; starting a new player, the saves stay as they are");
        }
        catch (Exception e) { log($"the saves on this device could not be listed: {e.Message}"); }
        return null;
    }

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            idFileDamaged = true;
            log($"the device user id in {idFile} could not be read: {e.Message}");
            return null;
        }
        if (IsValidUserId(id)) return Anonymous(id);
        // Keep the odd file: it may be the only record of which save belongs to this player.
        idFileDamaged = true;
        var aside = idFile + ".unreadable";
        try
        {
            File.Copy(idFile, aside, overwrite: true);
            log($"the device user id in {idFile} is not a valid id; kept it as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"the device user id in {idFile} is not a valid id and could not be copied aside ({e.Message}); it stays where it is until a new id replaces it");
        }
        return null;
    }

    bool TryWriteId(string id)
    {
        try { WriteId(id); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"the device user id could not be written to {idFile} ({e.Message}); it is kept in memory and written once there is room");
            return false;
        }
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
