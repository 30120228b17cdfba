using Glintwhistle.Engine;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Glintwhistle.Game;

/// <summary>
/// Reads every designer file of data/ the same way: the JSON is deserialised strictly into the
/// file's type (a field the type does not have, a field it needs but the file leaves out, a null or
/// a value of the wrong kind are all refused), then the type's <see cref="IDataFile.Validate"/>
/// checks what the game relies on. Whatever is wrong ends as one <see cref="DataFileException"/>
/// naming the file, the field and the reason, so a designer can fix the file without reading code.
/// </summary>
public static class DataFile
{
    static readonly JsonSerializerOptions Options = new(JsonFields.Options)
    {
        TypeInfoResolver = JsonFields.Options.TypeInfoResolver!.WithAddedModifier(RequireFields),
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new HexColourConverter() },
    };

    /// <summary>The shipped file <paramref name="name"/> of the data folder, e.g. "cars.json".</summary>
    public static T Shipped<T>(string name) where T : class, IDataFile => Load<T>(DataFolder.File(name));

    /// <summary>
    /// Reads the shipped <paramref name="files"/> (each its type and name) once on a worker thread
    /// and drops what it read: the reader's code and its knowledge of each type are then ready, so
    /// the game's own reads at start-up take a fraction of the time. A file that cannot be read is
    /// left to the game's own read, which says what is wrong with it.
    /// </summary>
    public static Task WarmUp(IReadOnlyList<(Type type, string name)> files) => Task.Run(() =>
    {
        foreach (var (type, name) in files)
        {
            fieldsSeen?.Clear();
            try { _ = JsonSerializer.Deserialize(File.ReadAllText(DataFolder.File(name)), type, Options); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException) { }
        }
    });

    public static T Load<T>(string path) where T : class, IDataFile
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "(file)", $"cannot be read: {e.Message}", e);
        }
        return Parse<T>(json, path);
    }

    /// <summary>Reads <typeparamref name="T"/> from <paramref name="json"/>; <paramref name="path"/> names the file in messages.</summary>
    public static T Parse<T>(string json, string path) where T : class, IDataFile
    {
        T? value;
        fieldsSeen?.Clear();
        try { value = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e) { throw Refusal(path, e); }
        if (value == null) throw new DataFileException(path, "(file)", "is empty");
        value.Validate(path);
        return value;
    }

    static DataFileException Refusal(string path, JsonException e)
    {
        string at = e.Path is null or "$" ? "" : e.Path.StartsWith("$.") ? e.Path[2..] : e.Path.TrimStart('$');
        string line = e.LineNumber is long n ? $" (line {n + 1})" : "";
        if (e is MissingField missing) return new DataFileException(path, Join(at, missing.Field), "is missing" + line, e);

        string message = e.Message;
        foreach (var tail in new[] { " Path: ", " LineNumber: " })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
        }
        string reason = e.InnerException?.GetType().Name == "JsonReaderException" ? $"is not valid JSON: {message}"
            : message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal) ? "is not a field of this file; check its spelling"
            : message.Contains("doesn't allow setting null values", StringComparison.Ordinal) ? "must not be null"
            : message.StartsWith("The JSON value could not be converted to ", StringComparison.Ordinal) ? $"must be {Kind(message)}"
            : message;
        return new DataFileException(path, at.Length == 0 ? "(file)" : at, reason + line, e);
    }

    static string Join(string at, string field) => at.Length == 0 ? field : $"{at}.{field}";

    /// <summary>What a value of the type named in the serializer's conversion message looks like to a designer.</summary>
    static string Kind(string message)
    {
        var type = message["The JSON value could not be converted to ".Length..].TrimEnd('.', ' ');
        return type switch
        {
            "System.Int32" or "System.Int64" => "a whole number",
            "System.Single" or "System.Double" => "a number",
            "System.Boolean" => "true or false",
            "System.String" => "a text",
            _ when type.EndsWith("[]", StringComparison.Ordinal) || type.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "a list",
            _ => "an object with its fields",
        };
    }

    // Every field of a data file type is required unless marked [DataOptional]. The serializer's own
    // required-member check names the object but not the field, so each object counts the fields
    // it was given while it is read and names the first one missing when it ends.
    [ThreadStatic] static Stack<HashSet<string>>? fieldsSeen;

    sealed class MissingField(string field) : JsonException("is missing")
    {
        public string Field { get; } = field;
    }

    static void RequireFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var required = new List<string>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field || field.IsDefined(typeof(DataOptionalAttribute)) || property.Set is not { } set) continue;
            string name = property.Name;
            required.Add(name);
            property.Set = (target, value) =>
            {
                set(target, value);
                if (fieldsSeen != null && fieldsSeen.TryPeek(out var current)) current.Add(name);
            };
        }
        if (required.Count == 0) return;
        info.OnDeserializing = _ => (fieldsSeen ??= new()).Push(new HashSet<string>(StringComparer.Ordinal));
        info.OnDeserialized = _ =>
        {
            var seen = fieldsSeen!.Pop();
            foreach (var name in required)
                if (!seen.Contains(name)) throw new MissingField(name);
        };
    }
}
