/*
 * Holds one switch and three volumes as plain fields and can log them.
 */
namespace Glintwhistle.Game.Core;

/// <summary>The player's settings that travel with the save.</summary>
public class SettingsSave
{
    public bool batterySaveEnabled;
    public float musicVolume;
    public float ambientVolume;
    public float effectsVolume;

    /// <summary>
    /// Values fill {0} to {3} by position, so keep names and arguments in the same order.
    /// </summary>
    public void Log() => Engine.Log.Info(SaveDump.Lines("Settings:", "batterySaveEnabled = {0}", "musicVolume = {1}", "ambientVolume = {2}", "effectsVolume = {3}")
        .Format(batterySaveEnabled, musicVolume, ambientVolume, effectsVolume));
}
