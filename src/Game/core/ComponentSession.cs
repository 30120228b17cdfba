using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The game a component belongs to: the session of the loop its game object lives in. A
/// component reads the game-wide services through this, so two games side by side never see
/// each other's.
/// </summary>
public static class ComponentSession
{
    extension(Component component)
    {
        /// <summary>The session of the game this component is part of.</summary>
        public GameSession Session => GameSession.Of(component.Loop);
    }

    extension(GameObject gameObject)
    {
        /// <summary>The session of the game this object lives in.</summary>
        public GameSession Session => GameSession.Of(gameObject.Loop);
    }
}
