/*
 * Serialises records with System.Text.Json under one shared contract rule. CreateOptions attaches
 * FieldsOnlyInDeclarationOrder to the type resolver, and the serialiser runs it while building its
 * metadata for a type, so nested objects follow the same rule as the root. Both FromJson overloads
 * read with the compact options, since indentation affects writing only.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Glintwhistle.Engine;

/// <summary>
/// Turns records into JSON and back through their public instance fields only (and non-public ones
/// marked [JsonInclude]), in declaration order (base type first). Properties are ignored; missing
/// members keep their defaults.
/// </summary>
public static class JsonFields
{
    public static readonly JsonSerializerOptions Options = CreateOptions(indented: false);
    public static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    public static string ToJson<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> when it is not valid for <typeparamref name="T"/>.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnlyInDeclarationOrder);
        // Named literals let NaN and the infinities be written as strings and read back; without
        // them such a float makes serialisation throw.
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = resolver,
            MaxDepth = 64,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
    }

    static void FieldsOnlyInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        int depth = 0;
        var chain = new List<Type>();
        for (var t = info.Type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            depth++;
            // The token's low 24 bits are the field's metadata row, and depth outweighs them while
            // rows stay below 1,000,000: a base field at row 900 gets 1,000,900, a derived one at
            // row 20 gets 2,000,020.
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (f.IsPublic || f.IsDefined(typeof(JsonIncludeAttribute)))
                    order[f.Name] = depth * 1_000_000 + (f.MetadataToken & 0xFFFFFF);
        }
        var keep = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo fi && order.ContainsKey(fi.Name))
            .OrderBy(p => order[((FieldInfo)p.AttributeProvider!).Name])
            .ToList();
        // The query must already be a list here, because a lazy one would read the collection
        // after it was emptied.
        info.Properties.Clear();
        foreach (var p in keep) info.Properties.Add(p);
    }
}
