using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// A behaviour of the game: it reads the game-wide services through <see cref="Session"/>, the
/// session of the loop its object lives in, so two games side by side never share one.
/// </summary>
public abstract class GameBehaviour : Behaviour
{
    /// <summary>The game this behaviour is part of.</summary>
    protected GameSession Session => GameSession.Of(Loop);
}
