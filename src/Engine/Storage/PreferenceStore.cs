using System.Globalization;
using System.Text.Json;

namespace Glintwhistle.Engine;

/// <summary>
/// The device's key-value preferences: integers, floats and strings in JSON files, written
/// atomically. Changes are kept in memory and written by <see cref="Save"/>; the loop saves at the
/// end of any frame that changed something, so a crash loses at most one frame of settings.
/// Opened with a settings file, the player's settings (<see cref="IsSetting"/>: volumes, language,
/// notation, window placement, keys) are kept there and the device's state (manager levels,
/// hints, daily reward, sign-in flags) in the device file beside the saves; settings an older
/// build left in the device file are moved over the first time, and nothing is lost on the way.
/// </summary>
public sealed class PreferenceStore
{
    sealed class PrefFile(string path)
    {
        public readonly string Path = path;
        public readonly Dictionary<string, JsonElement> Values = new(StringComparer.Ordinal);
        public bool Dirty;
    }

    readonly PrefFile device;
    readonly PrefFile? settings;

    public bool IsDirty => device.Dirty || settings?.Dirty == true;
    /// <summary>The device file (prefs.json beside the saves).</summary>
    public string FilePath => device.Path;
    /// <summary>The settings file, or none when everything is kept in the device file.</summary>
    public string? SettingsPath => settings?.Path;

    /// <summary>Opens the preferences kept in <paramref name="path"/>; an empty path keeps them in memory only.</summary>
    public PreferenceStore(string path)
    {
        device = new PrefFile(path);
        Load(device);
    }

    /// <summary>Keeps the settings in <paramref name="settingsPath"/> and the rest in <paramref name="devicePath"/>, moving settings found in the device file over.</summary>
    public PreferenceStore(string devicePath, string settingsPath)
    {
        device = new PrefFile(devicePath);
        settings = new PrefFile(settingsPath);
        Load(settings);
        Load(device);
        var moved = device.Values.Keys.Where(IsSetting).ToList();
        if (moved.Count == 0) return;
        foreach (var key in moved)
        {
            // A setting already in the settings file was chosen since; the old copy only goes.
            settings.Values.TryAdd(key, device.Values[key]);
            device.Values.Remove(key);
        }
        settings.Dirty = device.Dirty = true;
        try
        {
            Save(); // the settings file first: if the device file cannot be written after it, both still hold them
            Log.Info($"[Preferences] moved {moved.Count} settings from {devicePath} to {settingsPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] the settings could not be moved to {settingsPath} ({e.Message}); they stay in {devicePath} until they can");
        }
    }

    /// <summary>The keys that are the player's settings rather than this device's state.</summary>
    public static bool IsSetting(string key)
        => key.StartsWith("settings.", StringComparison.Ordinal) || key.StartsWith("settings_", StringComparison.Ordinal)
           || key.StartsWith("window.", StringComparison.Ordinal) || key.StartsWith("keys.", StringComparison.Ordinal);

    PrefFile FileFor(string key) => settings != null && IsSetting(key) ? settings : device;

    static void Load(PrefFile file)
    {
        if (!File.Exists(file.Path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file.Path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            foreach (var p in doc.RootElement.EnumerateObject()) file.Values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var aside = file.Path + ".unreadable";
            try { File.Copy(file.Path, aside, overwrite: true); } catch (IOException) { }
            Log.Warning($"preferences in {file.Path} could not be read ({e.Message}); kept the file as {aside} and started from defaults");
            file.Values.Clear();
        }
    }

    public bool HasKey(string key) => FileFor(key).Values.ContainsKey(key);
    /// <summary>Every key the store holds, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => settings == null ? device.Values.Keys : [.. device.Values.Keys, .. settings.Values.Keys];

    public int GetInt(string key, int defaultValue = 0)
        => FileFor(key).Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => FileFor(key).Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => FileFor(key).Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"preference '{key}' must be a finite number");
        Set(key, JsonDocument.Parse(value.ToString("R", CultureInfo.InvariantCulture)).RootElement.Clone());
    }
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public void DeleteKey(string key)
    {
        var file = FileFor(key);
        if (file.Values.Remove(key)) file.Dirty = true;
    }

    public void DeleteAll()
    {
        foreach (var file in new[] { device, settings })
            if (file != null && file.Values.Count > 0) { file.Values.Clear(); file.Dirty = true; }
    }

    void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var file = FileFor(key);
        file.Values[key] = value;
        file.Dirty = true;
    }

    /// <summary>Writes the files in which anything changed since the last write.</summary>
    public void Save()
    {
        if (settings != null) Write(settings);
        Write(device);
    }

    static void Write(PrefFile file)
    {
        if (!file.Dirty) return;
        if (file.Path.Length == 0) { file.Dirty = false; return; } // a store with no file keeps its values in memory
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in file.Values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(kv.Key);
                kv.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        if (Path.GetDirectoryName(file.Path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(file.Path, ms.ToArray());
        file.Dirty = false;
    }
}
