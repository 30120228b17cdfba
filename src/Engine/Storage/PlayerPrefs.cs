namespace Glintwhistle.Engine;

/// <summary>
/// The preference store of the running loop's data folder ("prefs.json"): shorthands onto
/// <see cref="DeviceStorage.Preferences"/>, so each test with its own folder has its own store.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    public static PreferenceStore Store => (GameLoop.CurrentOrNull?.Storage ?? throw new InvalidOperationException("preferences belong to a running game loop; create the loop (or a HeadlessHost) first")).Preferences;

    /// <summary>Forgets the open store without saving, as if the process restarted.</summary>
    public static void Reopen() => GameLoop.CurrentOrNull?.Storage.ReopenPreferences();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => GameLoop.CurrentOrNull?.Storage.SavePreferences();
}
