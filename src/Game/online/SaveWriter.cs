/*
 * Turns a GameSave into UTF-8 JSON by walking it field by field and handing each value to one
 * reused Utf8JsonWriter. The class is also that writer's output: the JSON writer asks it for room
 * through GetMemory or GetSpan and reports what it filled through Advance, while Ensure swaps in a
 * larger pooled array when space runs short. Write drives the whole run and then hands the array
 * to its caller, who owes it back to the pool through Return. The buffer and the count of written
 * bytes belong to the call in progress, so two calls to Write on one instance must not overlap.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Buffers;
using System.Text.Json;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Writes the save as UTF-8 JSON into a pooled buffer with one writer kept for the whole run. The
/// autosave writes the whole save every two seconds, and building it through the general
/// serializer, as a new text each time, was most of its cost on the main thread. The document is
/// exactly the one <see cref="JsonFields"/> writes: every public field in declaration order, the
/// infinities and NaN by name (a test holds the two to the same bytes).
/// </summary>
internal sealed class SaveWriter : IBufferWriter<byte>
{
    /// <summary>
    /// Names are escaped and turned into UTF-8 once here, not again on each save. Their text has to
    /// match the save's field names.
    /// </summary>
    static readonly JsonEncodedText SaveTime = JsonEncodedText.Encode("saveTime"), Cities = JsonEncodedText.Encode("cities"),
        EventCities = JsonEncodedText.Encode("eventCities"), TutorialStepsSeen = JsonEncodedText.Encode("tutorialStepsSeen"),
        Settings = JsonEncodedText.Encode("settings"), LastFreeGoldTime = JsonEncodedText.Encode("lastFreeGoldTime"),
        Gold = JsonEncodedText.Encode("gold"), AdTokens = JsonEncodedText.Encode("adTokens");
    /// <summary>
    /// IsEnabled serves both cities and sales points, and the last two names of this group,
    /// CollectedContests and GrantedPurchases, belong to the top-level object.
    /// </summary>
    static readonly JsonEncodedText IsEnabled = JsonEncodedText.Encode("isEnabled"), LastExitedTime = JsonEncodedText.Encode("lastExitedTime"),
        ShouldShowWelcomeBack = JsonEncodedText.Encode("shouldShowWelcomeBack"), PromotionEndTime = JsonEncodedText.Encode("promotionEndTime"),
        Money = JsonEncodedText.Encode("money"), EarnedOverall = JsonEncodedText.Encode("earnedOverall"),
        PrestigeMultiplier = JsonEncodedText.Encode("prestigeMultiplier"), PrestigeMoneyRequirement = JsonEncodedText.Encode("prestigeMoneyRequirement"),
        PedestalsEnabled = JsonEncodedText.Encode("pedestalsEnabled"), RepairPointsEnabled = JsonEncodedText.Encode("repairPointsEnabled"),
        Pedestals = JsonEncodedText.Encode("pedestals"), Repair = JsonEncodedText.Encode("repair"),
        CollectedAchievements = JsonEncodedText.Encode("collectedAchievements"),
        CollectedContests = JsonEncodedText.Encode("collectedContests"), GrantedPurchases = JsonEncodedText.Encode("grantedPurchases");
    static readonly JsonEncodedText IsManagerEnabled = JsonEncodedText.Encode("isManagerEnabled"), Level = JsonEncodedText.Encode("level");
    static readonly JsonEncodedText BatterySaveEnabled = JsonEncodedText.Encode("batterySaveEnabled"), MusicVolume = JsonEncodedText.Encode("musicVolume"),
        AmbientVolume = JsonEncodedText.Encode("ambientVolume"), EffectsVolume = JsonEncodedText.Encode("effectsVolume");

    /// <summary>
    /// Holds a rented array only while Write runs; between calls it is the empty array, so the
    /// writer keeps no hold on bytes the caller owns.
    /// </summary>
    byte[] buffer = [];
    int written;
    /// <summary>
    /// Size to rent at the start of the next save. It only grows, so a large save is not regrown
    /// from 16 KB each time.
    /// </summary>
    int lastSize = 16 * 1024;
    readonly Utf8JsonWriter json;

    /// <summary>
    /// With validation skipped, the JSON writer does not report a missing end or a value without
    /// its name, so the methods below must keep their start and end calls paired themselves.
    /// </summary>
    public SaveWriter() => json = new Utf8JsonWriter(this, new JsonWriterOptions { SkipValidation = true });

    /// <summary>The save as UTF-8 JSON: an array from the shared pool and how much of it is used. Whoever takes it gives it back with <see cref="Return"/>.</summary>
    public (byte[] bytes, int length) Write(GameSave save)
    {
        buffer = ArrayPool<byte>.Shared.Rent(lastSize);
        written = 0;
        try
        {
            // Clears the nesting depth and any unflushed bytes left by a save that failed halfway,
            // so each document starts fresh.
            json.Reset(this);
            WriteSave(save);
            // The JSON writer reports its last bytes through Advance only when flushed, so the
            // written count is complete only after this.
            json.Flush();
        }
        catch
        {
            // Gives back whichever array is current; if the save had outgrown its first one,
            // Ensure has already returned that.
            Return(buffer);
            buffer = [];
            throw;
        }
        // The extra 1024 bytes leave slack for a save that grows a little: 20,000 bytes written
        // makes the next rent ask for 21,024.
        lastSize = Math.Max(lastSize, written + 1024);
        // The length travels with the array because the pool may hand out a longer one than asked,
        // with old bytes past the end.
        var result = (buffer, written);
        buffer = [];
        return result;
    }

    public static void Return(byte[] bytes) => ArrayPool<byte>.Shared.Return(bytes);

    void WriteSave(GameSave s)
    {
        json.WriteStartObject();
        Number(SaveTime, s.saveTime);
        json.WritePropertyName(Cities); CityList(s.cities);
        json.WritePropertyName(EventCities); CityList(s.eventCities);
        json.WritePropertyName(TutorialStepsSeen); Flags(s.tutorialStepsSeen);
        json.WritePropertyName(Settings); WriteSettings(s.settings);
        Number(LastFreeGoldTime, s.lastFreeGoldTime);
        json.WriteNumber(Gold, s.gold);
        json.WriteNumber(AdTokens, s.adTokens);
        // Left out until a contest's reward has been collected, as the serializer leaves it out.
        if (s.collectedContests != null)
        {
            json.WritePropertyName(CollectedContests);
            json.WriteStartArray();
            foreach (var id in s.collectedContests) json.WriteStringValue(id);
            json.WriteEndArray();
        }
        // Null leaves the property out altogether, while an empty list is still written as [].
        if (s.grantedPurchases != null)
        {
            json.WritePropertyName(GrantedPurchases);
            json.WriteStartArray();
            foreach (var id in s.grantedPurchases) json.WriteStringValue(id);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    void CityList(CitySave[]? cities)
    {
        // A null list becomes null and an empty one [], so the two stay distinct in the file.
        if (cities == null) { json.WriteNullValue(); return; }
        json.WriteStartArray();
        foreach (var c in cities) WriteCity(c);
        json.WriteEndArray();
    }

    /// <summary>
    /// A field added to the city save needs its own line here, in declaration order, or it is not
    /// saved.
    /// </summary>
    void WriteCity(CitySave? c)
    {
        if (c == null) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        json.WriteBoolean(IsEnabled, c.isEnabled);
        Number(LastExitedTime, c.lastExitedTime);
        json.WriteBoolean(ShouldShowWelcomeBack, c.shouldShowWelcomeBack);
        Number(PromotionEndTime, c.promotionEndTime);
        Number(Money, c.money);
        Number(EarnedOverall, c.earnedOverall);
        json.WriteNumber(PrestigeMultiplier, c.prestigeMultiplier);
        Number(PrestigeMoneyRequirement, c.prestigeMoneyRequirement);
        json.WriteNumber(PedestalsEnabled, c.pedestalsEnabled);
        json.WriteNumber(RepairPointsEnabled, c.repairPointsEnabled);
        json.WritePropertyName(Pedestals); Points(c.pedestals);
        json.WritePropertyName(Repair); Points(c.repair);
        json.WritePropertyName(CollectedAchievements); Flags(c.collectedAchievements);
        json.WriteEndObject();
    }

    void Points(SalesPointSave[]? points)
    {
        if (points == null) { json.WriteNullValue(); return; }
        json.WriteStartArray();
        foreach (var p in points)
        {
            // A null point still takes its place in the array, so the points after it keep their
            // indexes.
            if (p == null) { json.WriteNullValue(); continue; }
            json.WriteStartObject();
            json.WriteBoolean(IsEnabled, p.isEnabled);
            json.WriteBoolean(IsManagerEnabled, p.isManagerEnabled);
            json.WriteNumber(Level, p.level);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    void WriteSettings(SettingsSave? s)
    {
        if (s == null) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        json.WriteBoolean(BatterySaveEnabled, s.batterySaveEnabled);
        Number(MusicVolume, s.musicVolume);
        Number(AmbientVolume, s.ambientVolume);
        Number(EffectsVolume, s.effectsVolume);
        json.WriteEndObject();
    }

    void Flags(bool[]? flags)
    {
        if (flags == null) { json.WriteNullValue(); return; }
        json.WriteStartArray();
        foreach (bool f in flags) json.WriteBooleanValue(f);
        json.WriteEndArray();
    }

    // The game's JSON writes the infinities and NaN as the names its reader takes back.
    void Number(JsonEncodedText name, double v)
    {
        // WriteNumber throws on infinities and NaN, since JSON has no number for them, so those go
        // out as strings.
        if (double.IsFinite(v)) json.WriteNumber(name, v);
        else json.WriteString(name, double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Kept apart from the double version because widening changes the digits: 0.1f would come out
    /// as 0.10000000149011612 instead of 0.1.
    /// </summary>
    void Number(JsonEncodedText name, float v)
    {
        if (float.IsFinite(v)) json.WriteNumber(name, v);
        else json.WriteString(name, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Moves the end of the used part; the next GetMemory or GetSpan starts there.
    /// </summary>
    public void Advance(int count) => written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return buffer.AsMemory(written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return buffer.AsSpan(written);
    }

    void Ensure(int sizeHint)
    {
        // A hint of 0 means any non-empty room will do, so at least 256 free bytes are always
        // provided.
        int needed = written + Math.Max(sizeHint, 256);
        if (needed <= buffer.Length) return;
        // Doubling keeps regrowth rare: with 16,200 of 16,384 bytes used and no hint, 16,456 are
        // needed and 32,768 are requested.
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, buffer.Length * 2));
        // The copy must come before the return, since a returned array may be rented and
        // overwritten elsewhere.
        buffer.AsSpan(0, written).CopyTo(bigger);
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
        buffer = bigger;
    }
}
