using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// The pair of showroom doors a sold car drives through: opening slides each door 1.4 units
/// aside and folds it to half width; closing undoes both. Moves are relative to where the doors
/// are when asked, and run on the frame clock without making tween objects, since every sale
/// opens and closes them. A new slide first finishes one still running, so the doors always
/// come back to where they started.
/// </summary>
public sealed class SlidingDoorsController : GameBehaviour
{
    public const float Travel = 1.4f;
    public const float Seconds = 0.5f, HurriedSeconds = 0.2f;

    public Transform? leftDoor;
    public Transform? rightDoor;

    float leftFromX, leftToX, rightFromX, rightToX, fromScale, toScale;
    float duration, elapsed = -1f;

    public Vector3 Position => transform.localPosition;
    /// <summary>The doors are sliding right now.</summary>
    public bool IsMoving => elapsed >= 0f;
    /// <summary>Opened more often than closed: a car is on its way through.</summary>
    public int OpenCount { get; private set; }

    public void Open(bool speedUp)
    {
        OpenCount++;
        Slide(-Travel, 0.5f, speedUp);
    }

    public void Close(bool speedUp)
    {
        OpenCount--;
        Slide(Travel, 1f, speedUp);
    }

    void Slide(float leftBy, float scale, bool speedUp)
    {
        if (leftDoor == null || rightDoor == null) return;
        // A slide still under way ends first, so back-to-back sales never walk the doors off their frame.
        if (elapsed >= 0f)
        {
            Place(leftDoor, leftToX, toScale);
            Place(rightDoor, rightToX, toScale);
        }
        leftFromX = leftDoor.localPosition.X;
        rightFromX = rightDoor.localPosition.X;
        leftToX = leftFromX + leftBy;
        rightToX = rightFromX - leftBy;
        fromScale = leftDoor.localScale.X;
        toScale = scale;
        duration = speedUp ? HurriedSeconds : Seconds;
        elapsed = 0f;
    }

    public override void Update()
    {
        if (elapsed < 0f || leftDoor == null || rightDoor == null) return;
        elapsed += Time.deltaTime;
        float t = elapsed >= duration ? 1f : elapsed / duration;
        Place(leftDoor, Mathf.LerpUnclamped(leftFromX, leftToX, t), Mathf.LerpUnclamped(fromScale, toScale, t));
        Place(rightDoor, Mathf.LerpUnclamped(rightFromX, rightToX, t), Mathf.LerpUnclamped(fromScale, toScale, t));
        if (t >= 1f) elapsed = -1f;
    }

    static void Place(Transform door, float x, float scaleX)
    {
        var p = door.localPosition;
        door.localPosition = new Vector3(x, p.Y, p.Z);
        var s = door.localScale;
        door.localScale = new Vector3(scaleX, s.Y, s.Z);
    }
}
