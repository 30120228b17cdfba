/*
 * Plays a car's landing in two phases that share one clock, time, with isFalling choosing between
 * them. BeforeExecution captures the start position and scale and must run before Move. While
 * falling, Move hands over to Fall, which on touchdown fixes the height, restarts the clock and
 * calls beforeBounceAction. Later Move calls press the vertical scale down and let it back up, and
 * only the end of that ends the step.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// A delivered car falls onto its pedestal, lands at the pedestal's height and gives a short
/// squash of its vertical scale before settling.
/// </summary>
public sealed class CarDropMovementStep : CarMovementStep
{
    public delegate void BeforeBounceDelegate();

    const float Gravity = 100f;
    const float LandingHeight = 0.35f;
    const float RestingHeight = 0.41f;
    const float SquashDepth = 0.1f;
    const float SquashTime = 0.1f;
    const float BounceTime = 0.2f;
    const float SpeedUpFactor = 5f;

    public CarController car;
    public bool speedUp;
    /// <summary>The squash curve, the tween facility's circular ease-out.</summary>
    public Ease easing = Ease.CircOut;
    public Vector3 initialPosition;
    public Vector3 initialScale;
    public bool isFalling;
    public float time;
    public BeforeBounceDelegate beforeBounceAction;

    public CarDropMovementStep(CarController car, bool speedUp, BeforeBounceDelegate beforeBounceAction, OnStepFinishDelegate? onStepFinish = null)
        : base(CarMovementType.Drop, onStepFinish)
    {
        this.car = car;
        this.speedUp = speedUp;
        this.beforeBounceAction = beforeBounceAction;
    }

    /// <summary>Readies this step for another fall.</summary>
    public CarDropMovementStep Reuse(bool speedUp, BeforeBounceDelegate beforeBounceAction, OnStepFinishDelegate? onStepFinish)
    {
        this.speedUp = speedUp;
        this.beforeBounceAction = beforeBounceAction;
        this.onStepFinish = onStepFinish;
        return this;
    }

    public override void BeforeExecution()
    {
        initialPosition = car.transform.position;
        initialScale = car.transform.localScale;
        isFalling = true;
        time = 0f;
    }

    public override bool Move()
    {
        // The speed-up scales the clock itself, so fall and squash both run five times as fast.
        time += speedUp ? SpeedUpFactor * Time.deltaTime : Time.deltaTime;
        if (isFalling)
        {
            Fall();
            return false;
        }
        // The first half eases by 3 × time, reaching 0.3 at 0.1 s, where a circular ease-out gives
        // about 0.71: the scale dips by about 0.07, not the full SquashDepth.
        if (time < SquashTime)
        {
            car.transform.localScale = initialScale - new Vector3(0f, SquashDepth * Easing.Evaluate(easing, 3f * time), 0f);
            return false;
        }
        bool ended = false;
        if (time > BounceTime)
        {
            time = BounceTime;
            ended = true;
        }
        // The second half runs the same curve backwards, from 0.3 down to 0, so the halves meet
        // without a jump; the last frame restores the captured scale exactly.
        car.transform.localScale = ended
            ? initialScale
            : initialScale - new Vector3(0f, SquashDepth * Easing.Evaluate(easing, 3f * (BounceTime - time)), 0f);
        return ended;
    }

    void Fall()
    {
        // Height comes from the total fall time, 50·t² below the start, so a drop of 5 units takes
        // about 0.32 s at normal speed.
        car.transform.position = initialPosition - new Vector3(0f, Gravity * time * time / 2f, 0f);
        if (car.transform.position.Y > LandingHeight) return;
        car.transform.position = new Vector3(initialPosition.X, RestingHeight, initialPosition.Z);
        // SquashTime and BounceTime count from touchdown; without this reset a fall longer than
        // 0.2 s would skip the squash.
        time = 0f;
        isFalling = false;
        beforeBounceAction();
    }
}
