using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// Anonymous accounts kept on this device: the user id is made once, stored in one small file and
/// read back on the next run, so the same player finds the same save. When that file is damaged
/// and the data holds exactly one player's save, that player is signed in again rather than a
/// fresh account started beside it; when the store is this device's own, so is a missing file, or
/// one naming a player with no save. With several players' saves there, none is chosen for the
/// player: a new one starts and <see cref="OtherSavedUsers"/> names them, so the game can offer
/// them. An id that cannot be written (a full disk) still signs the
/// player in; <see cref="TryStoreId"/> writes it once there is room.
/// </summary>
public sealed class DeviceAnonymousAuth : IAuthService
{
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const int UserIdLength = 28;

    readonly string idFile;
    readonly Action<string> log;
    readonly Func<Task<IReadOnlyList<string>>>? savedUsers;
    readonly bool ownStore;
    AuthUser? user;
    bool idFileDamaged;
    bool idFileMissing;
    bool storedUserChecked;
    volatile bool idStored = true;

    public event Action? StateChanged;

    /// <param name="idFile">Where the device's user id lives (in the user data folder).</param>
    /// <param name="savedUsers">The user ids that have a save on this device; asked only when the id file is damaged (or, with <paramref name="ownStore"/>, missing or naming no saved player).</param>
    /// <param name="ownStore">The saves listed are this device's alone (not a store other devices share), so every one of them was a player of this device.</param>
    public DeviceAnonymousAuth(string idFile, Action<string>? log = null, Func<Task<IReadOnlyList<string>>>? savedUsers = null, bool ownStore = false)
    {
        this.idFile = Path.GetFullPath(idFile);
        this.log = log ?? (_ => { });
        this.savedUsers = savedUsers;
        this.ownStore = ownStore;
        user = ReadStoredUser();
    }

    /// <summary>
    /// The players with a save on this device found when the id file was damaged, missing or named
    /// a player with no save, and there were several to choose from; empty otherwise.
    /// </summary>
    public IReadOnlyList<string> OtherSavedUsers { get; private set; } = [];

    public AuthUser? CurrentUser => user;
    /// <summary>False while the signed-in user's id is known only in memory, because its file could not be written.</summary>
    public bool IdStored => idStored;

    public Task<AuthUser> SignInAnonymouslyAsync() => Task.Run(async () =>
    {
        if (user != null)
        {
            if (storedUserChecked || !ownStore || savedUsers == null) return user;
            storedUserChecked = true;
            // The file names a player; on this device's own store that player should have a save.
            var ids = await SavedIds();
            if (ids == null || ids.Contains(user.UserId) || ids.Count == 0) return user;
            if (ids.Count > 1)
            {
                OtherSavedUsers = ids;
                log($"the device user id file {idFile} names {user.UserId}, who has no save here, and {ids.Count} other players have saves here; the saves stay as they are");
                return user;
            }
            var replaced = idFile + ".replaced";
            try { File.Copy(idFile, replaced, overwrite: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { replaced = "nowhere (" + e.Message + ")"; }
            log($"the device user id file {idFile} names {user.UserId}, who has no save here; signed in again as {ids[0]}, the one player with a save here, and kept the file as {replaced}");
            user = Anonymous(ids[0]);
            idStored = TryWriteId(ids[0]);
            StateChanged?.Invoke();
            return user;
        }
        bool recover = idFileDamaged || (idFileMissing && ownStore);
        var id = recover ? await OnlySavedUser() : null;
        if (id != null) log($"the device user id file {idFile} was {(idFileDamaged ? "damaged" : "missing")}; signed in again as {id}, the one player with a save here");
        id ??= NewUserId();
        idFileDamaged = false;
        idFileMissing = false;
        storedUserChecked = true;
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
        var ids = await SavedIds();
        if (ids == null) return null;
        if (ids.Count == 1) return ids[0];
        if (ids.Count > 1)
        {
            OtherSavedUsers = ids;
            log($"the device user id file {idFile} was {(idFileDamaged ? "damaged" : "missing")} and {ids.Count} players have saves here; starting a new player, the saves stay as they are");
        }
        return null;
    }

    async Task<List<string>?> SavedIds()
    {
        if (savedUsers == null) return null;
        try { return (await savedUsers()).Where(IsValidUserId).Distinct().ToList(); }
        catch (Exception e) { log($"the saves on this device could not be listed: {e.Message}"); return null; }
    }

    public void SignOut()
    {
        if (user == null) return;
        user = null;
        // A player who signed out chose a new start: nothing to recover.
        idFileMissing = false;
        storedUserChecked = true;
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
        if (!File.Exists(idFile)) { idFileMissing = true; return null; }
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
