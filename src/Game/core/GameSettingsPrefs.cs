using Glintwhistle.Engine;
using System.Globalization;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Typed device settings over the preference store. Values are kept as text under "settings_"
/// and the setting's name, and read back with the type of their default when the settings are
/// first used on a store (a new run, or a test's own data folder).
/// </summary>
public static class GameSettingsPrefs
{
    public const string PREFS_PREFIX = "settings_";
    const string UnknownKey = "[GameSettings]: Unknown setting key!";

    static readonly (string name, object value)[] defaults =
    {
        ("volume", 1f),
        ("sound_volume", 1f),
        ("music_volume", 1f),
        ("ambient_volume", 1f),
        ("vibration", true),
        ("NewYork:earned_overall", 0d),
        ("Berlin:earned_overall", 0d),
        ("afterManagerFlag", false),
    };


    static Dictionary<string, object> Settings(GameLoop loop)
    {
        var store = loop.Storage.Preferences;
        var state = GameSession.Of(loop).Part<GameSettingsPrefsState>();
        if (state.settings != null && ReferenceEquals(state.loadedFrom, store)) return state.settings;
        state.settings = defaults.ToDictionary(d => d.name, d => Get(store, d.name, d.value));
        state.loadedFrom = store;
        return state.settings;
    }

    /// <summary>The setting of <paramref name="loop"/>'s game as its own type; an unknown name logs an error and gives the type's default.</summary>
    public static T? Get<T>(GameLoop loop, string key)
    {
        if (!Settings(loop).TryGetValue(key, out var value))
        {
            Log.Error(UnknownKey);
            return default;
        }
        return (T)value;
    }

    /// <summary>Stores a known setting at once; an unknown name logs an error and changes nothing.</summary>
    public static void Set(GameLoop loop, string key, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var map = Settings(loop);
        if (!map.ContainsKey(key))
        {
            Log.Error(UnknownKey);
            return;
        }
        map[key] = value;
        loop.Storage.Preferences.SetString(PREFS_PREFIX + key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
    }

    static object Get(PreferenceStore store, string key, object sourceObject)
    {
        var text = store.GetString(PREFS_PREFIX + key);
        if (string.IsNullOrEmpty(text)) return sourceObject;
        try { return Convert.ChangeType(text, sourceObject.GetType(), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // A hand-edited or damaged preference must not stop the game from starting.
            Log.Warning($"[GameSettings]: stored value \"{text}\" of {key} is not a {sourceObject.GetType().Name}; using {sourceObject}");
            return sourceObject;
        }
    }

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class GameSettingsPrefsState
    {
        public Dictionary<string, object>? settings;
        public PreferenceStore? loadedFrom;
    }
}
