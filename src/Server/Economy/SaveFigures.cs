/*
 * Turns the JSON text of a save into the figures SaveReview hands to the save check. The public
 * Read encodes the text into a pooled buffer; the private Read walks it once, picking top-level
 * properties by name and passing the nested lists to ReadCities, ReadCity and ReadPoints. They
 * share one forward-only reader, passed by ref. A value's helper is entered with the reader on the
 * value's first token and, unless it throws, leaves it on the last, so that Next finds the
 * following name. A helper that stops early or reads too far would make the rest of the save be
 * misread.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Glintwhistle.Server.Economy;

/// <summary>The numbers of a save the server checks, read from its JSON as the game writes it.</summary>
public sealed class SaveFigures
{
    /// <summary>
    /// Enabled is worked out by Open from the city's count of opened points, not read from the
    /// point itself. Level is 0 or more, as ReadPoints refuses the rest.
    /// </summary>
    public readonly record struct Point(bool Enabled, bool Manager, int Level);

    /// <summary>
    /// When read from a save, Prestige is at least 1, Achievements is the number of true entries in
    /// the save's list, and both point arrays keep the save's order.
    /// </summary>
    public sealed record City(double Money, double EarnedOverall, int Prestige, double PrestigeRequirement, double PromotionEnd, Point[] Pedestals, Point[] Repairs, int Achievements,
        double LastExited = 0)
    {
        /// <summary>A city the player has not opened: nothing bought, nothing earned.</summary>
        public static readonly City Fresh = new(0, 0, 1, 0, 0, [], [], 0);
    }

    /// <summary>
    /// A city is known by its position, so null entries in the save stay in the array as City.Fresh
    /// instead of shifting those after them.
    /// </summary>
    public City[] Cities { get; init; } = [];
    public City[] EventCities { get; init; } = [];
    public long Gold { get; init; }
    public long AdTokens { get; init; }
    /// <summary>When the shop's free gold was last taken (Unix seconds, the game's clock).</summary>
    public double LastFreeGold { get; init; }
    /// <summary>
    /// Read fills both sets with ordinal comparison, so ids that differ only in case are different
    /// ids.
    /// </summary>
    public IReadOnlySet<string> CollectedContests { get; init; } = new HashSet<string>();
    public IReadOnlySet<string> GrantedPurchases { get; init; } = new HashSet<string>();

    /// <summary>A save no one has played yet.</summary>
    public static readonly SaveFigures Fresh = new();

    /// <summary>
    /// Reads the figures from the save's text in one pass, skipping everything else the save holds;
    /// throws <see cref="InvalidDataException"/> naming the first figure that is not what the game
    /// writes (or <see cref="JsonException"/> when the text is not JSON).
    /// </summary>
    public static SaveFigures Read(string json)
    {
        // GetMaxByteCount gives an upper bound, (length + 1) * 3, so 10 characters ask for 33
        // bytes. The pool may hand back a longer array with old bytes in it, hence the slice to
        // the count GetBytes wrote.
        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        // The buffer can go back to the pool afterwards because the result holds no view of it:
        // numbers are values and GetString makes new strings.
        try { return Read(rented.AsSpan(0, Encoding.UTF8.GetBytes(json, rented))); }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    static SaveFigures Read(ReadOnlySpan<byte> utf8)
    {
        // Skipped comments never surface as tokens, which Next relies on: a comment token would
        // look like the end of the object. Nesting deeper than 64 throws JsonException.
        var r = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("the save is not an object");
        // These defaults stand for properties the save lacks. If a name occurs twice the later
        // value replaces the earlier, except that the two sets gather the ids of both lists.
        City[] cities = [], eventCities = [];
        long gold = 0, tokens = 0;
        double freeGold = 0;
        HashSet<string> contests = new(StringComparer.Ordinal), purchases = new(StringComparer.Ordinal);
        while (Next(ref r))
        {
            // The reader stands on a name here, so each branch first calls Read to reach the
            // value. ValueTextEquals compares with the UTF-8 literal without making a string for
            // each name.
            if (r.ValueTextEquals("cities"u8)) { r.Read(); cities = ReadCities(ref r, "cities"); }
            else if (r.ValueTextEquals("eventCities"u8)) { r.Read(); eventCities = ReadCities(ref r, "eventCities"); }
            else if (r.ValueTextEquals("gold"u8)) { r.Read(); gold = WholeOr(ref r, "gold"); }
            else if (r.ValueTextEquals("adTokens"u8)) { r.Read(); tokens = WholeOr(ref r, "adTokens"); }
            else if (r.ValueTextEquals("lastFreeGoldTime"u8)) { r.Read(); freeGold = Number(ref r, "save", "lastFreeGoldTime"); }
            else if (r.ValueTextEquals("collectedContests"u8)) { r.Read(); Texts(ref r, contests); }
            else if (r.ValueTextEquals("grantedPurchases"u8)) { r.Read(); Texts(ref r, purchases); }
            else { r.Read(); r.Skip(); }
        }
        return new SaveFigures
        {
            Cities = cities,
            EventCities = eventCities,
            Gold = gold,
            AdTokens = tokens,
            LastFreeGold = freeGold,
            CollectedContests = contests,
            GrantedPurchases = purchases,
        };
    }

    /// <summary>Moves to the next property name of the object the reader is in; false at its end.</summary>
    static bool Next(ref Utf8JsonReader r) => r.Read() && r.TokenType == JsonTokenType.PropertyName;

    static City[] ReadCities(ref Utf8JsonReader r, string field)
    {
        // A null list reads as an empty one; any other value that is not a list is refused.
        if (r.TokenType == JsonTokenType.Null) return [];
        if (r.TokenType != JsonTokenType.StartArray) { r.Skip(); throw new InvalidDataException($"{field} is not a list"); }
        var cities = new List<City>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType == JsonTokenType.Null) { cities.Add(City.Fresh); continue; }
            if (r.TokenType != JsonTokenType.StartObject) throw new InvalidDataException($"{field}[{cities.Count}] is not a city");
            // The count before the add is this city's index, so the label matches its place in the
            // save.
            cities.Add(ReadCity(ref r, CityLabels(field, cities.Count)));
        }
        return cities.ToArray();
    }

    /// <summary>"cities[3]": made once for the first cities of each list, as they name every figure that may be refused.</summary>
    static string CityLabels(string field, int i)
    {
        // Index 31 comes from the prepared table; index 32 and beyond, or another field name, gets
        // a label built at the call.
        var labels = field == "cities" ? CityLabel : field == "eventCities" ? EventCityLabel : null;
        return labels != null && i < labels.Length ? labels[i] : $"{field}[{i}]";
    }

    static readonly string[] CityLabel = Enumerable.Range(0, 32).Select(i => $"cities[{i}]").ToArray(),
        EventCityLabel = Enumerable.Range(0, 32).Select(i => $"eventCities[{i}]").ToArray();

    /// <summary>
    /// Entered on the city's opening brace and left on its closing one. The label in "at" goes into
    /// the messages of Number and ReadPoints.
    /// </summary>
    static City ReadCity(ref Utf8JsonReader r, string at)
    {
        double money = 0, earned = 0, requirement = 0, promotion = 0, exited = 0;
        // Kept as long until the whole city is read. Prestige is then clamped to 1 and
        // int.MaxValue: a missing one goes from 0 to 1, and 3,000,000,000 becomes 2,147,483,647.
        long prestige = 0, pedestalsOpen = 0, repairsOpen = 0;
        int achievements = 0;
        // Points are held without their enabled state because the counts may come before or after
        // the lists in the JSON; Open joins the two once the object has ended.
        List<(bool Manager, int Level)>? pedestals = null, repairs = null;
        while (Next(ref r))
        {
            if (r.ValueTextEquals("money"u8)) { r.Read(); money = Number(ref r, at, "money"); }
            else if (r.ValueTextEquals("earnedOverall"u8)) { r.Read(); earned = Number(ref r, at, "earnedOverall"); }
            else if (r.ValueTextEquals("prestigeMultiplier"u8)) { r.Read(); prestige = WholeOr(ref r, "prestigeMultiplier"); }
            else if (r.ValueTextEquals("prestigeMoneyRequirement"u8)) { r.Read(); requirement = Number(ref r, at, "prestigeMoneyRequirement"); }
            else if (r.ValueTextEquals("promotionEndTime"u8)) { r.Read(); promotion = Number(ref r, at, "promotionEndTime"); }
            else if (r.ValueTextEquals("lastExitedTime"u8)) { r.Read(); exited = Number(ref r, at, "lastExitedTime"); }
            else if (r.ValueTextEquals("pedestalsEnabled"u8)) { r.Read(); pedestalsOpen = WholeOr(ref r, "pedestalsEnabled"); }
            else if (r.ValueTextEquals("repairPointsEnabled"u8)) { r.Read(); repairsOpen = WholeOr(ref r, "repairPointsEnabled"); }
            else if (r.ValueTextEquals("pedestals"u8)) { r.Read(); pedestals = ReadPoints(ref r, at, "pedestals"); }
            else if (r.ValueTextEquals("repair"u8)) { r.Read(); repairs = ReadPoints(ref r, at, "repair"); }
            else if (r.ValueTextEquals("collectedAchievements"u8))
            {
                r.Read();
                // A value that is not a list leaves the count at 0. The continue goes on with the
                // city's next property, and Skip first passes over a nested object.
                if (r.TokenType != JsonTokenType.StartArray) { r.Skip(); continue; }
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    // Only a literal true counts, so [true, false, true] gives 2.
                    if (r.TokenType == JsonTokenType.True) achievements++;
                    else r.Skip();
                }
            }
            else { r.Read(); r.Skip(); }
        }
        // The city opens its points in order and counts them; the count, not each point's own flag, is what the game plays.
        return new City(money, earned, (int)Math.Clamp(prestige, 1, int.MaxValue), requirement, promotion,
            Open(pedestals, pedestalsOpen), Open(repairs, repairsOpen), achievements, exited);
    }

    /// <summary>
    /// Marks the first "open" points as enabled. With 5 points, a count of 2 enables indexes 0 and
    /// 1, a count of 9 enables all five, and 0 or less enables none. A missing list gives an empty
    /// array.
    /// </summary>
    static Point[] Open(List<(bool Manager, int Level)>? points, long open)
    {
        if (points == null) return [];
        var list = new Point[points.Count];
        for (int i = 0; i < list.Length; i++) list[i] = new Point(i < open, points[i].Manager, points[i].Level);
        return list;
    }

    static List<(bool Manager, int Level)>? ReadPoints(ref Utf8JsonReader r, string at, string field)
    {
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.StartArray) { r.Skip(); throw new InvalidDataException($"{at}.{field} is not a list"); }
        var points = new List<(bool, int)>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // An entry that is not an object still takes its place, as level 1 without a manager,
            // so later points keep their index. An object without a level gets 0 instead.
            if (r.TokenType != JsonTokenType.StartObject) { r.Skip(); points.Add((false, 1)); continue; }
            long level = 0;
            bool manager = false;
            while (Next(ref r))
            {
                // The manager flag is true only for a literal true; the Skip after it passes over
                // a value that is an object or a list.
                if (r.ValueTextEquals("level"u8)) { r.Read(); level = WholeOr(ref r, "level"); }
                else if (r.ValueTextEquals("isManagerEnabled"u8)) { r.Read(); manager = r.TokenType == JsonTokenType.True; r.Skip(); }
                else { r.Read(); r.Skip(); }
            }
            // Checked before the cast to int, which would otherwise wrap. The point is not added
            // yet, so points.Count is its own index.
            if (level is < 0 or > int.MaxValue) throw new InvalidDataException($"{at}.{field}[{points.Count}].level is {level}");
            points.Add((manager, (int)level));
        }
        return points;
    }

    /// <summary>
    /// Null reads as 0, but a string or other type is refused. The finite test also stops a number
    /// too large for a double, such as 1e999, from passing as infinity.
    /// </summary>
    static double Number(ref Utf8JsonReader r, string at, string field)
    {
        if (r.TokenType == JsonTokenType.Null) return 0;
        // The game writes the infinities and NaN by name; none of them is an amount anyone earned.
        if (r.TokenType != JsonTokenType.Number || !r.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new InvalidDataException($"{at}.{field} is {Raw(ref r)}, not a finite number");
        return d;
    }

    /// <summary>
    /// More lenient on type than Number: null, text, objects and lists all read as 0. A number must
    /// still fit a long without a fraction, so 12.5 throws.
    /// </summary>
    static long WholeOr(ref Utf8JsonReader r, string field)
    {
        if (r.TokenType != JsonTokenType.Number) { r.Skip(); return 0; }
        return r.TryGetInt64(out long n) ? n : throw new InvalidDataException($"{field} is {Raw(ref r)}, not a whole number");
    }

    /// <summary>
    /// Words the offending value for a refusal message. Containers are only named, since the reader
    /// stands on their opening token and has no text for them.
    /// </summary>
    static string Raw(ref Utf8JsonReader r)
        => r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray ? (r.TokenType == JsonTokenType.StartObject ? "an object" : "a list")
            : Encoding.UTF8.GetString(r.HasValueSequence ? r.ValueSequence.ToArray() : r.ValueSpan);

    /// <summary>
    /// Entries that are not strings are passed over, a repeated id is kept once, and a value that
    /// is not a list adds nothing.
    /// </summary>
    static void Texts(ref Utf8JsonReader r, HashSet<string> into)
    {
        if (r.TokenType != JsonTokenType.StartArray) { r.Skip(); return; }
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType == JsonTokenType.String) into.Add(r.GetString()!);
            else r.Skip();
        }
    }
}
