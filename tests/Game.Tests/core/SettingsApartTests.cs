using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// The player's settings and the device's state in files of their own: a prefs.json as the
/// previous build wrote it (everything in one file) is read once and split, and the game reads
/// every value it held back, from both files, as before.
/// </summary>
public sealed class SettingsApartTests : IDisposable
{
    // Written by the build before the split, after some play: a manager level, a hint seen, the
    // daily reward, an e-mail link, and the settings (language, notation, volumes, window).
    const string PreviousBuildPrefs = """
        {
          "Hint:2": 1,
          "NewYork:ManagerLevel": 3,
          "Paris:ManagerLevel": 2,
          "authPassword": 1,
          "dailyRewardDate": "Sun, 03 Jan 2027 18:00:00 GMT",
          "dailyRewardState": 4,
          "settings.Language": 3,
          "settings.MoneyNotation": 2,
          "settings_ambient_volume": "0.25",
          "settings_music_volume": "0.5",
          "settings_sound_volume": "0.75",
          "window.placement": "1600 900 40 60 0"
        }
        """;

    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-settings-apart-" + Guid.NewGuid().ToString("N"));
    string Prefs => Path.Combine(dir, PlayerPrefs.FileName);
    string Settings => Path.Combine(dir, SettingsFolder.FileName);

    public SettingsApartTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Prefs, PreviousBuildPrefs);
    }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static JsonObject Read(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    [Fact]
    public void A_prefs_file_of_the_previous_build_is_split_once_and_nothing_is_lost()
    {
        var before = Read(Prefs);
        using (var game = new HeadlessHost(dataDir: dir))
        {
            Assert.Equal(3, LocalPreferences.GetManagerLevel("NewYork"));
            Assert.Equal(2, LocalPreferences.GetManagerLevel("Paris"));
            Assert.True(LocalPreferences.IsHintConfirmed("2"));
            Assert.Equal(4, LocalPreferences.GetDailyRewardState());
            Assert.True(LocalPreferences.IsLinked(LocalPreferences.AuthPasswordKey));
            Assert.Equal(3, LocalPreferences.GetLanguage(0));
            Assert.Equal("0.5", PlayerPrefs.GetString("settings_music_volume"));
            Assert.Equal(new WindowPlacement(1600, 900, 40, 60, false), WindowPlacement.Remembered(game.Loop.Storage.Preferences));
        }

        var device = Read(Prefs);
        var settings = Read(Settings);
        Assert.Equal(["Hint:2", "NewYork:ManagerLevel", "Paris:ManagerLevel", "authPassword", "dailyRewardDate", "dailyRewardState"], device.Select(p => p.Key));
        Assert.Equal(["settings.Language", "settings.MoneyNotation", "settings_ambient_volume", "settings_music_volume", "settings_sound_volume", "window.placement"], settings.Select(p => p.Key));
        foreach (var (key, value) in before)
            Assert.True(JsonNode.DeepEquals(value, device[key] ?? settings[key]), $"{key} changed on the way");

        // Once split, a later start changes neither file; new choices go to their own file.
        var (deviceText, settingsText) = (File.ReadAllText(Prefs), File.ReadAllText(Settings));
        using (var again = new HeadlessHost(dataDir: dir))
        {
            Assert.Equal(3, LocalPreferences.GetManagerLevel("NewYork"));
            Assert.Equal((deviceText, settingsText), (File.ReadAllText(Prefs), File.ReadAllText(Settings)));
            LocalPreferences.SetMoneyNotation(GameSession.Of(again.Loop).MoneyStyle, MoneyNotation.Suffixes);
            LocalPreferences.SetManagerLevel("Tokyo", 5);
            again.Loop.Storage.SavePreferences();
        }
        Assert.Equal((int)MoneyNotation.Suffixes, (int)Read(Settings)["settings.MoneyNotation"]!);
        Assert.False(Read(Settings).ContainsKey("Tokyo:ManagerLevel"));
        Assert.Equal(5, (int)Read(Prefs)["Tokyo:ManagerLevel"]!);
    }

    [Fact]
    public void A_setting_chosen_since_wins_over_the_old_copy_left_in_the_device_file()
    {
        // A run that wrote settings.json but stopped before prefs.json lost its copies.
        File.WriteAllText(Settings, """{ "settings.Language": 7 }""");
        using (new HeadlessHost(dataDir: dir))
            Assert.Equal(7, LocalPreferences.GetLanguage(0));
        Assert.Equal(7, (int)Read(Settings)["settings.Language"]!);
        Assert.False(Read(Prefs).ContainsKey("settings.Language"));
        Assert.Equal("0.75", (string)Read(Settings)["settings_sound_volume"]!);
    }
}
