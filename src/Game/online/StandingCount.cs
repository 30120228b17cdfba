using System.Text.Json;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Counts a contest's entries and those that score above one player, straight from the entries'
/// JSON: a contest can hold hundreds of thousands of entries, and building each as an object only
/// to read one number from it costs more than the whole count.
/// </summary>
internal static class StandingCount
{
    /// <summary>Entries, entries scoring above <paramref name="userId"/>'s, and whether the player has one.</summary>
    public readonly record struct Result(int Entries, int Above, bool Found);

    public static Result Scan(byte[] entriesJson, string userId)
    {
        var scores = new List<double>(Math.Max(16, entriesJson.Length / 40));
        double? own = null;
        var reader = new Utf8JsonReader(entriesJson, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("the contest's entries are not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isUser = reader.ValueTextEquals(userId);
            if (!reader.Read()) break;
            double score = ScoreOfEntry(ref reader);
            scores.Add(score);
            if (isUser) own = score;
        }
        if (own is not double mine) return new Result(scores.Count, 0, false);
        int above = 0;
        foreach (var s in scores) if (s > mine) above++;
        return new Result(scores.Count, above, true);
    }

    /// <summary>Reads one entry object and returns its score; any other shape fails the count, as it fails the leaderboard.</summary>
    static double ScoreOfEntry(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("a contest entry is not an object");
        double? score = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isScore = reader.ValueTextEquals("score"u8);
            reader.Read();
            if (isScore)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new InvalidDataException($"a contest entry's score is {reader.TokenType}, not a number");
                score = reader.GetDouble();
            }
            else reader.Skip();
        }
        return score ?? throw new InvalidDataException("a contest entry has no score");
    }
}
