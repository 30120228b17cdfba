using System.Globalization;
using System.Text.Json;

namespace Glintwhistle.Engine;

/// <summary>
/// The device's key-value preferences: integers, floats and strings in one JSON file, written
/// atomically. Changes are kept in memory and written by <see cref="Save"/>; the loop saves at the
/// end of any frame that changed something, so a crash loses at most one frame of settings.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    readonly string path;

    public bool IsDirty { get; private set; }
    public string FilePath => path;

    /// <summary>Opens the preferences kept in <paramref name="path"/>; an empty path keeps them in memory only.</summary>
    public PreferenceStore(string path)
    {
        this.path = path;
        Load();
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var aside = path + ".unreadable";
            try { File.Copy(path, aside, overwrite: true); } catch (IOException) { }
            Log.Warning($"preferences in {path} could not be read ({e.Message}); kept the file as {aside} and started from defaults");
            values.Clear();
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>Every key the store holds, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"preference '{key}' must be a finite number");
        Set(key, JsonDocument.Parse(value.ToString("R", CultureInfo.InvariantCulture)).RootElement.Clone());
    }
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public void DeleteKey(string key) { if (values.Remove(key)) IsDirty = true; }
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); IsDirty = true; } }

    void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the preferences if anything changed since the last write.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        if (path.Length == 0) { IsDirty = false; return; } // a store with no file keeps its values in memory
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(kv.Key);
                kv.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(path, ms.ToArray());
        IsDirty = false;
    }
}
