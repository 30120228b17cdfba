namespace Glintwhistle.Game.Ui;

/// <summary>The running city as its interface sees it; set by the city scene when it is built, cleared with it.</summary>
public static class CityLevel
{
    static ICityLevel? current;

    public static ICityLevel? Current
    {
        get => current is Engine.EngineObject o && o.IsDestroyed ? null : current;
        set => current = value;
    }
}
