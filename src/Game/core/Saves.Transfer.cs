using Glintwhistle.Engine;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

// Replacing the whole save: from a file the player exported, or from one of the database's kept copies.
public sealed partial class Saves
{
    /// <summary>One kept copy of the database that holds a usable save of the signed-in player, or (with <paramref name="Player"/>) another player's save on this device.</summary>
    public sealed record SaveBackup(DateTime WrittenUtc, GameSave Save, string FilePath, string? Player = null);

    /// <summary>
    /// The players with a save on this device that the device's guest id no longer names (its file
    /// was lost or replaced while there were several to choose from), for the player to pick one.
    /// </summary>
    public IReadOnlyList<string> OtherPlayersOnDevice
    {
        get
        {
            var device = session.Online.Auth is Services.Auth.EmbeddedAccountService accounts ? accounts.DeviceAccount : session.Online.Auth;
            var me = SignedInUserId;
            return device is Services.Auth.DeviceAnonymousAuth anonymous ? anonymous.OtherSavedUsers.Where(id => id != me).ToList() : [];
        }
    }

    /// <summary>The saves of <see cref="OtherPlayersOnDevice"/> that read, newest first.</summary>
    public async Task<IReadOnlyList<SaveBackup>> ReadOtherPlayersSaves()
    {
        var db = RequireDatabase();
        var found = new List<SaveBackup>();
        foreach (var id in OtherPlayersOnDevice)
        {
            var stored = await db.Saves.ReadGameSaveOf(id);
            if (stored.Save != null) found.Add(new SaveBackup(stored.Save.SaveTime, stored.Save, "", id));
        }
        return found.OrderByDescending(b => b.WrittenUtc).ToList();
    }

    /// <summary>True when the database keeps earlier copies on this machine that a save can be restored from.</summary>
    public bool KeepsBackups => Database?.Saves.KeepsBackups ?? false;

    /// <summary>Every kept copy that holds a usable save of the signed-in player, newest first; none when the database keeps no copies.</summary>
    public async Task<IReadOnlyList<SaveBackup>> ReadBackups()
    {
        var db = RequireDatabase();
        var found = new List<SaveBackup>();
        foreach (var copy in await db.Saves.ReadBackedUpSaves())
            if (copy.Save != null) found.Add(new SaveBackup(File.GetLastWriteTimeUtc(copy.RestoredFrom!), copy.Save, copy.RestoredFrom!));
        return found;
    }

    /// <summary>
    /// Replaces the save with <paramref name="save"/> and puts <paramref name="device"/> into this
    /// device's preferences, and <paramref name="achievements"/>, when given, in place of this
    /// device's achievement progress. The save it replaces is kept first as a database generation of its
    /// own, so "restore a backup" can bring it back. The new save is written and waited for.
    /// </summary>
    public async Task ReplaceSave(GameSave save, IReadOnlyDictionary<string, int> device, IReadOnlyList<AchievementSave>? achievements = null)
    {
        ArgumentNullException.ThrowIfNull(save);
        var db = RequireDatabase();
        // The save in play goes to disk as it is now; that file is the one kept.
        if (gameSave != null && SaveBelongsToSignedInUser) await db.Saves.WriteGameSave(gameSave);
        await db.Saves.KeepGeneration();
        var catalogue = Catalogue;
        CheckCities(save, catalogue, Now);
        var fixes = GameSaveRepair.Repair(save, catalogue, Now, LevelLimits);
        if (fixes.Count > 0) Log.Warning($"[Online] the save put in place was repaired: {GameSaveRepair.Describe(fixes)}");
        gameSave = save;
        saveOwner = SignedInUserId;
        SaveTransfer.ApplyDeviceProgress(device);
        PlayerPrefs.Save();
        if (achievements != null) AchievementManager.Replace(session, achievements);
        save.SaveTime = Now;
        await db.Saves.WriteGameSave(save);
        Log.Info($"[Online] the save was replaced ({save.cities.Length} cities, {save.gold} gold)");
    }
}
