using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>
/// The car component as far as the movement steps need it: the pose comes from its transform,
/// the speed lives here. The car's city behaviours (drop, queue, repair, drive away, bounce)
/// and the ground ray casts arrive with the living-city work.
/// </summary>
public class CarController : Behaviour
{
    /// <summary>Units per second used by drive and turn steps; change-speed steps set it when they end.</summary>
    public float speed;

    /// <summary>
    /// Settles the car's height and pitch on the ground below it. Until the city has ground
    /// colliders to cast against the car keeps its height and pitch, as it does wherever no ground is found.
    /// </summary>
    public virtual void CheckGround() { }
}
