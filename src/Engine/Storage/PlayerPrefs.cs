namespace Glintwhistle.Engine;

/// <summary>
/// The preference store of this run, in the user data folder ("prefs.json"). Reopened when the
/// data folder changes, so each test with its own folder gets its own store.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    static PreferenceStore? store;
    // The folder setting the open store was found for: asking the folder again on every read
    // would make sure it exists each time, a file system call per preference a frame reads.
    static string? storeFor;

    public static PreferenceStore Store
    {
        get
        {
            var setting = AppPaths.UserDataDirSetting;
            if (store != null && ReferenceEquals(setting, storeFor)) return store;
            storeFor = setting;
            string want;
            try { want = AppPaths.File(FileName); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The data folder cannot be made: preferences are kept in memory for this run only,
                // and the start-up tells the player the folder is unusable.
                if (store is { FilePath: "" }) return store;
                Log.Warning("[Preferences] the data folder cannot be used, so settings are not kept: " + e.Message);
                return store = new PreferenceStore("");
            }
            if (store == null || store.FilePath != want) store = new PreferenceStore(want);
            return store;
        }
    }

    /// <summary>Forgets the open store without saving, as if the process restarted.</summary>
    public static void Reopen() => store = null;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => store?.Save();
}
