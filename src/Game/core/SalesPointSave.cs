namespace Glintwhistle.Game.Core;

/// <summary>One pedestal or repair point in a city's save.</summary>
public class SalesPointSave
{
    public bool isEnabled;
    public bool isManagerEnabled;
    public int level;

    public void Log() => Engine.Log.Info(SaveDump.Lines("Sales Point:", "isEnabled = {0}", "isManagerEnabled = {1}", "level = {2}")
        .Format(isEnabled, isManagerEnabled, level));
}
