/*
 * Turns colour texts in designer JSON into Color values and back, refusing a malformed one with a
 * JsonException, which DataFile reports as a DataFileException naming the file and field.
 */
using Glintwhistle.Engine;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glintwhistle.Game;

/// <summary>Colours in designer files are texts "#RRGGBB" or "#RRGGBBAA" and nothing else.</summary>
public sealed class HexColourConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            // Parsing the whole value lets the message quote it in full, even an object or array.
            using var value = JsonDocument.ParseValue(ref reader);
            throw new JsonException($"{value.RootElement.GetRawText()} is not a colour of the form \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        var text = reader.GetString()!;
        if (!IsHexColour(text)) throw new JsonException($"\"{text}\" is not a colour of the form \"#RRGGBB\" or \"#RRGGBBAA\"");
        return Color.FromHex(text);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());

    /// <summary>
    /// The length counts the '#', so "#FFF" (4) is refused, as is "#12345G" for its G; either
    /// letter case passes.
    /// </summary>
    public static bool IsHexColour(string text)
        => text.Length is 7 or 9 && text[0] == '#' && !text.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF");
}
