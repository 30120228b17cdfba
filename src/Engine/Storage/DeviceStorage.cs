namespace Glintwhistle.Engine;

/// <summary>
/// Where one running game keeps its files on this machine: the user data folder (preferences,
/// the embedded database, device files) and, when given, a folder of the embedded services' own
/// (database, accounts) that several data folders can share as devices share a hosted service.
/// Each loop has one; <see cref="AppPaths"/> and <see cref="PlayerPrefs"/> read the running loop's.
/// </summary>
public sealed class DeviceStorage
{
    string? dataDir;
    string? serviceDir;
    PreferenceStore? prefs;

    /// <summary>The data folder <paramref name="dataDir"/> (null for the user's usual one) and the services' folder (null keeps them in the data folder).</summary>
    public DeviceStorage(string? dataDir = null, string? serviceDir = null)
    {
        SetUserDataDir(dataDir);
        SetServiceDataDir(serviceDir);
    }

    /// <summary>The folder given for this run, or null for the user's usual one.</summary>
    public string? UserDataDirSetting => dataDir;

    /// <summary>The embedded services' folder when one was given; null keeps them in the user data folder.</summary>
    public string? ServiceDataDirOverride => serviceDir;

    /// <summary>The folder for this player's files; created on first use.</summary>
    public string UserDataDir
    {
        get
        {
            var dir = dataDir ?? AppPaths.DefaultUserDataDir();
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Uses <paramref name="dir"/> instead of the usual folder; null goes back to it. The preferences follow.</summary>
    public void SetUserDataDir(string? dir)
    {
        var full = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);
        if (full == dataDir) return;
        dataDir = full;
        prefs = null;
    }

    public void SetServiceDataDir(string? dir) => serviceDir = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);

    /// <summary>A file in the user data folder. Rejects names that would leave it.</summary>
    public string File(string fileName)
    {
        AppPaths.CheckPlainName(fileName);
        return Path.Combine(UserDataDir, fileName);
    }

    /// <summary>The preference store of this folder ("prefs.json", the settings in "settings.json"), opened on first use.</summary>
    public PreferenceStore Preferences
    {
        get
        {
            if (prefs != null) return prefs;
            string want;
            try { want = File(PlayerPrefs.FileName); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The data folder cannot be made: preferences are kept in memory for this run only,
                // and the start-up tells the player the folder is unusable.
                Log.Warning("[Preferences] the data folder cannot be used, so settings are not kept: " + e.Message);
                return prefs = new PreferenceStore("");
            }
            // The player's settings live in the desktop's settings folder; a run on a data folder of
            // its own (a test's, a second profile's) keeps them beside its saves, so it shares none.
            string settings = dataDir != null ? File(SettingsFolder.FileName) : Path.Combine(SettingsFolder.Default(), SettingsFolder.FileName);
            return prefs = new PreferenceStore(want, settings);
        }
    }

    /// <summary>Forgets the open preference store without saving, as if the process restarted.</summary>
    public void ReopenPreferences() => prefs = null;

    /// <summary>
    /// Writes the preferences if any changed; a store never opened has nothing to write. A write
    /// that fails (a full disk, a folder made read-only) never reaches the caller: the store keeps
    /// the changes, the failure is logged once, and the write is tried again at most every
    /// <see cref="PreferencesRetry"/> (the loop asks at the end of every frame) until it succeeds.
    /// </summary>
    /// <param name="tryNow">Try at once even soon after a failure (the last write of a run).</param>
    public void SavePreferences(bool tryNow = false)
    {
        if (prefs == null || !prefs.IsDirty) return;
        long now = Environment.TickCount64;
        if (!tryNow && PreferencesProblem != null && now - lastFailedWrite < (long)PreferencesRetry.TotalMilliseconds) return;
        try
        {
            prefs.Save();
            if (PreferencesProblem != null) Log.Info("[Preferences] the preferences are written again");
            PreferencesProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (PreferencesProblem == null) Log.Error($"[Preferences] the preferences could not be written; kept in memory and tried again: {e.Message}");
            PreferencesProblem = e.Message;
            lastFailedWrite = now;
        }
    }

    /// <summary>How long after a failed write of the preferences the next one is tried.</summary>
    public static readonly TimeSpan PreferencesRetry = TimeSpan.FromSeconds(1);

    /// <summary>Why the last write of the preferences failed; null while they are written.</summary>
    public string? PreferencesProblem { get; private set; }
    long lastFailedWrite;
}
