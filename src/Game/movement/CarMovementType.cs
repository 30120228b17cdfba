/*
 * Tags a car step's kind; the turn step hands Turn to its base constructor.
 */
namespace Glintwhistle.Game.Movement;

public enum CarMovementType
{
    Drop = 0,
    Turn = 1,
    Drive = 2,
    ChangeSpeed = 3,
}
