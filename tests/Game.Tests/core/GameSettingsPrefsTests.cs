/*
 * Checks how settings and device progress are kept in PlayerPrefs: their defaults, their types,
 * and what unknown names and damaged values lead to. Each test gets its own HeadlessHost over a
 * fresh temporary folder, made in the constructor and taken down in Dispose. GameSettingsPrefs is
 * handed that host's loop, while PlayerPrefs and LocalPreferences are called without one, so the
 * host has to stay alive for the whole test.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Tests.Core;

public sealed class GameSettingsPrefsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "glintwhistle-prefs-" + Guid.NewGuid().ToString("N"));

    // The data folder belongs to a running loop: this test's own.
    readonly HeadlessHost ownLoop;

    public GameSettingsPrefsTests() => ownLoop = new HeadlessHost(dataDir: dir);

    public void Dispose()
    {
        // The host ends before its folder is deleted, as open files could block the deletion. The
        // catch also covers a folder that does not exist, because DirectoryNotFoundException is an
        // IOException.
        ownLoop.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static void Restart()
    {
        // Saving comes before reopening, so that values read afterwards come from what was stored
        // and not from memory.
        PlayerPrefs.Save();
        PlayerPrefs.Reopen();
    }

    [Fact]
    public void Without_stored_values_every_setting_has_its_default()
    {
        Assert.Equal(1f, GameSettingsPrefs.Get<float>(ownLoop.Loop, "volume"));
        Assert.Equal(1f, GameSettingsPrefs.Get<float>(ownLoop.Loop, "sound_volume"));
        Assert.Equal(1f, GameSettingsPrefs.Get<float>(ownLoop.Loop, "music_volume"));
        Assert.Equal(1f, GameSettingsPrefs.Get<float>(ownLoop.Loop, "ambient_volume"));
        Assert.True(GameSettingsPrefs.Get<bool>(ownLoop.Loop, "vibration"));
        Assert.Equal(0d, GameSettingsPrefs.Get<double>(ownLoop.Loop, "NewYork:earned_overall"));
        Assert.Equal(0d, GameSettingsPrefs.Get<double>(ownLoop.Loop, "Berlin:earned_overall"));
        Assert.False(GameSettingsPrefs.Get<bool>(ownLoop.Loop, "afterManagerFlag"));
    }

    [Fact]
    public void Settings_survive_a_restart_with_their_own_types()
    {
        GameSettingsPrefs.Set(ownLoop.Loop, "vibration", false);
        GameSettingsPrefs.Set(ownLoop.Loop, "music_volume", 0.35f);
        // This number has more digits than a float can hold but is exact as a double, so a detour
        // through single precision would show.
        GameSettingsPrefs.Set(ownLoop.Loop, "Berlin:earned_overall", 123456789.125);

        Restart();

        Assert.False(GameSettingsPrefs.Get<bool>(ownLoop.Loop, "vibration"));
        Assert.Equal(0.35f, GameSettingsPrefs.Get<float>(ownLoop.Loop, "music_volume"));
        Assert.Equal(123456789.125, GameSettingsPrefs.Get<double>(ownLoop.Loop, "Berlin:earned_overall"));
        // The raw entry shows the stored form: the name gains the settings_ prefix and the bool is
        // kept as text.
        Assert.Equal("False", PlayerPrefs.GetString("settings_vibration"));
    }

    [Fact]
    public void Unknown_names_log_an_error_and_change_nothing()
    {
        using var log = new MemoryLogSink();

        // An unknown name gives the type's own default, 0, and not the 1 that the known volumes
        // start from.
        Assert.Equal(0f, GameSettingsPrefs.Get<float>(ownLoop.Loop, "brightness"));
        GameSettingsPrefs.Set(ownLoop.Loop, "brightness", 0.5f);

        Assert.Equal(2, log.Lines.Count(l => l.level == LogLevel.Error && l.text == "[GameSettings]: Unknown setting key!"));
        Assert.False(PlayerPrefs.HasKey("settings_brightness"));
        Assert.False(PlayerPrefs.Store.IsDirty);
    }

    [Fact]
    public void Asking_for_a_setting_as_another_type_is_a_cast_error()
    {
        // The type must match exactly: volume is a float, and asking for an int throws although
        // its default of 1 would fit.
        Assert.Throws<InvalidCastException>(() => GameSettingsPrefs.Get<int>(ownLoop.Loop, "volume"));
    }

    [Fact]
    public void A_damaged_stored_value_falls_back_to_the_default()
    {
        // Written under the raw key, past GameSettingsPrefs, to put text where a float is
        // expected.
        PlayerPrefs.SetString("settings_sound_volume", "loud");
        Restart();
        // Opened after the restart and before the read, so the message found below was logged by
        // the read.
        using var log = new MemoryLogSink();

        Assert.Equal(1f, GameSettingsPrefs.Get<float>(ownLoop.Loop, "sound_volume"));
        Assert.True(log.Contains("[GameSettings]: "));
    }

    [Fact]
    public void Device_progress_keys_keep_their_defaults_until_written()
    {
        Assert.Equal(1, LocalPreferences.GetManagerLevel("Berlin"));
        Assert.Equal(-1, LocalPreferences.GetDailyRewardState());
        Assert.Equal("0", LocalPreferences.GetDailyRewardDate());
        Assert.False(LocalPreferences.IsHintConfirmed("upgrade"));
        Assert.False(LocalPreferences.IsLinked(LocalPreferences.AuthGoogleKey));

        LocalPreferences.SetManagerLevel("Berlin", 7);
        LocalPreferences.ConfirmHint("upgrade");
        LocalPreferences.SetLinked(LocalPreferences.AuthPasswordKey, true);
        Restart();

        Assert.Equal(7, PlayerPrefs.GetInt("Berlin:ManagerLevel"));
        // Levels are kept per city, so setting Berlin to 7 leaves NewYork at its default of 1.
        Assert.Equal(1, LocalPreferences.GetManagerLevel("NewYork"));
        Assert.Equal(1, PlayerPrefs.GetInt("Hint:upgrade"));
        Assert.Equal(1, PlayerPrefs.GetInt("authPassword"));
    }
}
