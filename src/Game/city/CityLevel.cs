using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.City;

/// <summary>The running city as its interface sees it; set by the city scene when it is built, cleared with it.</summary>
public static class CityLevel
{

    public static ICityLevel? Current
    {
        get => ThisGame.current is Engine.EngineObject o && o.IsDestroyed ? null : ThisGame.current;
        set => ThisGame.current = value;
    }

    static CityLevelState ThisGame => GameSession.Current.Part<CityLevelState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class CityLevelState
    {
        public ICityLevel? current;
    }
}
