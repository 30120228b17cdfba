/*
 * Compares the pooled save writer's UTF-8 output with the JSON text of the same save, character
 * for character, so member order and number formatting count as well as values. A named kind of
 * save is built for each case, then written three times through one writer, each buffer going back
 * before the next write.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;
using System.Text;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>The autosave's pooled writer writes exactly the document the game's JSON of public fields does.</summary>
public sealed class SaveWriterTests
{
    /// <summary>
    /// Each name selects a branch in Make; a name it doesn't recognise would get the "played"
    /// values.
    /// </summary>
    public static TheoryData<string> Saves => new() { "new", "played", "extreme", "holes" };

    static GameSave Make(string kind)
    {
        var save = Glintwhistle.Game.Core.Saves.NewGameSave(OnlineFixture.Catalogue(kind == "new" ? 1 : 12, 3), OnlineFixture.StartUtc);
        if (kind == "new") return save;
        // Returns before the loop below, which would dereference the null city and the null
        // settings.
        if (kind == "holes")
        {
            // What a damaged save may hold between its load and its repair: missing lists and records.
            save.cities[1] = null!;
            save.cities[2].pedestals[3] = null!;
            save.cities[2].repair = null!;
            save.cities[3].collectedAchievements = null;
            save.eventCities = null!;
            save.tutorialStepsSeen = null!;
            save.settings = null!;
            return save;
        }
        foreach (var city in save.cities)
        {
            city.money = kind == "extreme" ? double.PositiveInfinity : 123456789.125;
            city.earnedOverall = kind == "extreme" ? double.MaxValue : 0.1;
            city.promotionEndTime = kind == "extreme" ? double.NaN : 1777600000.25;
            foreach (var p in city.pedestals) { p.level = kind == "extreme" ? int.MaxValue : 250; p.isManagerEnabled = true; }
        }
        save.settings.musicVolume = kind == "extreme" ? float.Epsilon : 0.3f;
        // Floats are sensitive to widening: 0.3f turned into a double prints as
        // 0.30000001192092896 instead of 0.3.
        save.settings.ambientVolume = kind == "extreme" ? float.NegativeInfinity : 1f / 3;
        save.saveTime = kind == "extreme" ? -0.0 : 1777600000.123456;
        save.gold = kind == "extreme" ? int.MaxValue : 17;
        save.grantedPurchases = ["local-6f1c", "test-0a9b"];
        // The statistics' optional members: on some cities, absent on others.
        save.stats = new GameStats { earnedPurchases = 500, earnedFreeGold = 15, spentWelcomeBack = 25 };
        save.cities[0].stats = new CityStats { earnedAllTime = kind == "extreme" ? double.MaxValue : 98765.4321, sales = long.MaxValue, secondsPlayed = 3600.5 };
        save.cities[0].history = new IncomeHistory();
        // The incomes straddle 1e15, where .NET's default text for a double changes from plain
        // digits (999999999999999) to an exponent (1E+15); -0.0 checks that the sign survives.
        save.cities[0].history!.hour = new HistorySpan { elapsed = 12.5, earnedAtStart = 77, pendingMarks = 3, income = [1.5, 2e30, 1234000, 999_999_999_999_999, 1e15, -0.0], money = [0, 12, 4.5e14, 123456789012345, 1e16, 7], marks = [0, 2, 1, 3, 0, 1] };
        return save;
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void The_pooled_document_is_the_games_document(string kind)
    {
        var save = Make(kind);
        var writer = new SaveWriter();
        for (int round = 0; round < 3; round++) // the buffer and the writer are reused
        {
            // Only the first length bytes belong to the document, so the decoding below stops
            // there.
            var (bytes, length) = writer.Write(save);
            Assert.Equal(JsonFields.ToJson(save), Encoding.UTF8.GetString(bytes, 0, length));
            // Handed back only after decoding, since the string is a copy and the buffer may be
            // overwritten by the next round.
            SaveWriter.Return(bytes);
        }
    }
}
