using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using System.Globalization;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The keys the player chose for the city's actions, kept with the device's settings under
/// <see cref="PreferenceKey"/> as "Sell=Space,Area=Tab,...". Each bindable action has one key; a
/// key bound to one action cannot be bound to another, and the keys that keep their own job
/// (Escape, Enter, the arrows, 1 to 4, F1, the modifiers) cannot be bound at all. A stored entry
/// that does not read as an action and a free key is left out and its action keeps its default.
/// </summary>
public static class KeyBindings
{
    public const string PreferenceKey = "settings.KeyBindings";

    /// <summary>The actions a key can be chosen for.</summary>
    public enum Bindable { Sell, Area, Upgrade, Map, FullScreen }

    /// <summary>How a request to bind a key ended.</summary>
    public enum Outcome { Bound, Unchanged, TakenByAnother, Reserved }

    static readonly (Bindable action, KeyCode key)[] defaults =
        [(Bindable.Sell, KeyCode.Space), (Bindable.Area, KeyCode.Tab), (Bindable.Upgrade, KeyCode.U), (Bindable.Map, KeyCode.M), (Bindable.FullScreen, KeyCode.F11)];

    /// <summary>Keys with a job of their own whatever is bound: back, confirm, stepping, the amounts, help, the statistics page and the modifiers.</summary>
    public static readonly IReadOnlySet<KeyCode> Reserved = new HashSet<KeyCode>
    {
        KeyCode.None, KeyCode.Escape, KeyCode.Enter, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.F1, KeyCode.T,
        KeyCode.LeftControl, KeyCode.RightControl, KeyCode.LeftShift, KeyCode.RightShift, KeyCode.Backspace, KeyCode.Delete,
    };

    public static KeyCode DefaultOf(Bindable action) => defaults.First(d => d.action == action).key;

    /// <summary>The key bound to <paramref name="action"/> now.</summary>
    public static KeyCode KeyOf(GameSession game, Bindable action) => Current(game)[action];

    /// <summary>The action <paramref name="key"/> is bound to, if any.</summary>
    public static Bindable? ActionOf(GameSession game, KeyCode key)
    {
        foreach (var (action, bound) in Current(game)) if (bound == key) return action;
        return null;
    }

    /// <summary>True when the key bound to <paramref name="action"/> went down this frame.</summary>
    public static bool Pressed(GameSession game, Bindable action) => Input.GetKeyDown(KeyOf(game, action));

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> unless another action has it or it is reserved; a refused request changes nothing.</summary>
    public static Outcome Bind(GameSession game, Bindable action, KeyCode key, out Bindable? holder)
    {
        holder = null;
        if (Reserved.Contains(key)) return Outcome.Reserved;
        var map = new Dictionary<Bindable, KeyCode>(Current(game));
        if (map[action] == key) return Outcome.Unchanged;
        foreach (var (other, bound) in map)
            if (other != action && bound == key) { holder = other; return Outcome.TakenByAnother; }
        map[action] = key;
        Store(game, map);
        return Outcome.Bound;
    }

    /// <summary>Every action back on its default key.</summary>
    public static void ResetAll(GameSession game) => game.Loop.Storage.Preferences.SetString(PreferenceKey, "");

    /// <summary>A key as the help panel prints it: the word in <paramref name="words"/> for Space and Enter, the digit of a number key, else its name.</summary>
    public static string NameOf(Words words, KeyCode key) => key switch
    {
        KeyCode.Space => words.Get("key_space"),
        KeyCode.Enter => words.Get("key_enter"),
        KeyCode.Escape => "Esc",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        >= KeyCode.Alpha1 and <= KeyCode.Alpha4 => ((int)(key - KeyCode.Alpha1) + 1).ToString(CultureInfo.InvariantCulture),
        KeyCode.Alpha0 => "0",
        >= KeyCode.Alpha5 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha5) + 5).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    static IReadOnlyDictionary<Bindable, KeyCode> Current(GameSession game)
    {
        var state = game.Part<KeyBindingsState>();
        var stored = game.Loop.Storage.Preferences.GetString(PreferenceKey, "");
        if (state.map != null && state.readFrom == stored) return state.map;
        state.map = Parse(stored);
        state.readFrom = stored;
        return state.map;
    }

    static Dictionary<Bindable, KeyCode> Parse(string stored)
    {
        var map = defaults.ToDictionary(d => d.action, d => d.key);
        var taken = new HashSet<KeyCode>();
        foreach (var entry in stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split('=');
            if (parts.Length == 2 && Enum.TryParse<Bindable>(parts[0], out var action) && Enum.TryParse<KeyCode>(parts[1], out var key)
                && Enum.IsDefined(action) && Enum.IsDefined(key) && !Reserved.Contains(key) && taken.Add(key))
                map[action] = key;
            else Log.Warning($"[GameSettings]: key binding \"{entry}\" is not an action and a free key; it is left out");
        }
        // A hand-edited file may give two actions one key (one stored, one by default): then every action goes back to its default.
        if (map.Values.Distinct().Count() == map.Count) return map;
        Log.Warning($"[GameSettings]: key bindings \"{stored}\" give one key to two actions; the default keys are used");
        return defaults.ToDictionary(d => d.action, d => d.key);
    }

    static void Store(GameSession game, Dictionary<Bindable, KeyCode> map)
        => game.Loop.Storage.Preferences.SetString(PreferenceKey, string.Join(",", map.Where(p => p.Value != DefaultOf(p.Key)).Select(p => $"{p.Key}={p.Value}")));

    sealed class KeyBindingsState
    {
        public string? readFrom;
        public IReadOnlyDictionary<Bindable, KeyCode>? map;
    }
}
