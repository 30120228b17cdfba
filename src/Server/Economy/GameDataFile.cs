/*
 * Opens a JSON data file and reads typed fields from it, turning bad data into an error that says
 * where it is. The typed readers all go through Field, which finds the property, and then check
 * its kind themselves. Callers pass the file's path and the element's place only for the message.
 */
using System.Text.Json;

namespace Glintwhistle.Server.Economy;

/// <summary>Reads the fields of the game's data files the server uses; a missing or wrong field ends as one <see cref="InvalidDataException"/> naming the file and field.</summary>
public static class GameDataFile
{
    /// <summary>
    /// The caller disposes the document, and must finish with its elements first.
    /// </summary>
    public static JsonDocument Open(string path)
    {
        // Only bad JSON is converted here; a file that cannot be read throws its own exception.
        try { return JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{path} is not valid JSON: {e.Message}", e); }
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on anything but an object. A JSON
    /// null counts as present and fails in the typed reader.
    /// </summary>
    public static JsonElement Field(JsonElement o, string name, string path, string at)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? v : throw new InvalidDataException($"{path}: {Join(at, name)} is missing");

    public static IEnumerable<JsonElement> Array(JsonElement o, string name, string path, string at = "")
    {
        var v = Field(o, name, path, at);
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToList() : throw new InvalidDataException($"{path}: {Join(at, name)} is not a list");
    }

    public static string Text(JsonElement o, string name, string path, string at)
        => Field(o, name, path, at) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : throw new InvalidDataException($"{path}: {Join(at, name)} is not text");

    /// <summary>
    /// IsFinite turns away numbers too large for a double, such as 1e999.
    /// </summary>
    public static double Number(JsonElement o, string name, string path, string at)
        => Field(o, name, path, at) is { ValueKind: JsonValueKind.Number } v && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw new InvalidDataException($"{path}: {Join(at, name)} is not a number");

    /// <summary>A number above 0: one the server divides by.</summary>
    public static double Positive(JsonElement o, string name, string path, string at)
        => Number(o, name, path, at) is var d && d > 0 ? d : throw new InvalidDataException($"{path}: {Join(at, name)} is {d}; it must be above 0");

    /// <summary>
    /// TryGetInt32 fails on 2.5, 2.0 and 3000000000 alike.
    /// </summary>
    public static int Whole(JsonElement o, string name, string path, string at)
        => Field(o, name, path, at) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out int n) ? n : throw new InvalidDataException($"{path}: {Join(at, name)} is not a whole number");

    static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;
}
