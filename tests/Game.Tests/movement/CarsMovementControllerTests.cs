/*
 * Plays lists of movement steps on cars in a headless host and checks where the cars end, when
 * callbacks fire and which movements are still running. Each test creates the host, adds a
 * CarsMovementController to the scene, passes a car and its steps to the static MoveCar and then
 * advances frames itself; nothing moves in between. Expected positions and times are worked out in
 * the tests from geometry and kinematics, so they do not lean on the steps' own arithmetic. The
 * controller's data list holds the running movements, and an empty list means they have all
 * finished.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Movement;

public class CarsMovementControllerTests
{
    /// <summary>
    /// Has to equal the frame time HeadlessHost uses by default, because expected distances are
    /// computed from it: at speed 10 one frame covers about 0.167 units.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Yaw 0 faces +z, so a car made with the defaults drives up the z axis at 10 units a second.
    /// </summary>
    static CarController Car(Vector3 position, float yaw = 0f, float speed = 10f, string name = "car")
    {
        var car = new GameObject(name).AddComponent<CarController>();
        car.transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
        car.speed = speed;
        return car;
    }

    static void CityWithMovement() => new GameObject("Cars Movement").AddComponent<CarsMovementController>();

    /// <summary>
    /// Unit heading on the ground for a yaw in degrees: 0 gives +z and 90 gives +x, so a growing
    /// yaw turns right.
    /// </summary>
    static Vector3 Facing(float yaw) => new(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static float Yaw(CarController car) => car.transform.eulerAngles.Y;

    /// <summary>
    /// Compares the wrapped difference, so an expected yaw of -90 matches a transform that reports
    /// 270.
    /// </summary>
    static void SameAngle(float expected, float actual)
        => Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < 1e-3f, $"expected yaw {expected}, got {actual}");

    [Theory]
    [InlineData(5f, 0f, 10f)]
    [InlineData(-4f, 90f, 10f)]   // reverses
    [InlineData(12f, 225f, -6f)]  // the sign of the distance, not of the speed, says which way
    [InlineData(0f, 30f, 10f)]
    public void A_drive_runs_along_the_heading_at_the_car_speed_and_finishes_once(float distance, float yaw, float speed)
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var start = new Vector3(3f, 0f, -2f);
        var car = Car(start, yaw, speed);
        int stepEnds = 0, finishes = 0;
        CarsMovementController.MoveCar(car, new List<CarMovementStep> { new CarDriveMovementStep(car, distance, () => stepEnds++) }, () => finishes++);

        host.RunFrames(1);
        // With nothing to cover, the movement may already have finished on this first frame, so
        // the check for no finish applies only to real distances.
        if (distance != 0f)
        {
            // Size from the speed, direction from the distance: -4 at speed 10 gives about -0.167
            // after one frame, while 12 at speed -6 gives +0.1.
            float travelledInOneFrame = MathF.Sign(distance) * MathF.Abs(speed) * Frame;
            Near(start + Facing(yaw) * travelledInOneFrame, car.transform.position);
            Assert.Equal(0, finishes);
        }

        Assert.True(host.RunUntil(() => finishes > 0, 600));
        // Extra frames after the finish would expose a callback that fires twice or a car that
        // keeps rolling.
        host.RunFrames(10);
        Near(start + Facing(yaw) * distance, car.transform.position, 1e-4f);
        Assert.Equal(1, stepEnds);
        Assert.Equal(1, finishes);
        Assert.Empty(CarsMovementController.instance!.data);
    }

    [Theory]
    [InlineData(10f, 0f, 10f)]   // from rest to 10 over 10 units: 2 s
    [InlineData(-2f, 0f, 10f)]   // reversing while accelerating: 0.4 s
    [InlineData(6f, 20f, 10f)]   // braking: 0.4 s
    [InlineData(0f, 5f, 40f)]    // nothing to cover: ends on its first frame, at the new speed
    public void A_speed_change_covers_its_distance_with_even_acceleration(float distance, float fromSpeed, float toSpeed)
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(Vector3.Zero, yaw: 0f, speed: fromSpeed);
        bool done = false;
        CarsMovementController.MoveCar(car, new List<CarMovementStep> { new CarChangeSpeedStep(car, distance, toSpeed) }, () => done = true);

        // Distance over mean speed: 10 / ((0 + 10) / 2) = 2 s. The absolute value keeps the time
        // positive when reversing, so -2 takes 0.4 s.
        float duration = MathF.Abs(distance / ((fromSpeed + toSpeed) * 0.5f));
        // 2 s gives 60 frames to the halfway time and 0.4 s gives 12. Zero distance gives 0 and
        // skips the block below, where the acceleration would divide by a zero duration.
        int framesToHalfTime = (int)MathF.Round(duration / 2f / Frame);
        if (framesToHalfTime > 0)
        {
            host.RunFrames(framesToHalfTime);
            float t = framesToHalfTime * Frame;
            float acceleration = (toSpeed - fromSpeed) / duration;
            // From rest to 10 in 2 s the acceleration is 5, so after 1 s the car has covered 2.5
            // of its 10 units; moving at the mean speed would give 5 and fail.
            float covered = fromSpeed * t + acceleration * t * t / 2f;
            // The speeds stay positive in reverse, so the distance supplies the sign: the -2 case
            // stands at z -0.5 at half time.
            Near(new Vector3(0f, 0f, MathF.Sign(distance) * covered), car.transform.position);
            Assert.Equal(fromSpeed, car.speed); // the car's speed only changes when the step ends
        }

        Assert.True(host.RunUntil(() => done, 600));
        Near(new Vector3(0f, 0f, distance), car.transform.position, 1e-4f);
        Assert.Equal(toSpeed, car.speed);
    }

    /// <summary>
    /// The sign of the angle picks the side the circle lies on and the flag picks the way round it;
    /// the rows cover all four combinations.
    /// </summary>
    public static TheoryData<float, bool, float, float, float> Turns() => new()
    {
        // angle, forwards, start yaw, radius, speed
        { 90f, true, 0f, 4f, 10f },
        { -90f, true, 0f, 4f, 10f },
        { 90f, false, 0f, 4f, 10f },
        { -80f, false, 180f, 3f, 10f },
        { 20f, true, 90f, 6f, 5f },
        { -45f, true, 310f, 10f, 20f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_follows_its_circle_and_ends_on_the_exact_heading(float angle, bool forwards, float startYaw, float radius, float speed)
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var start = new Vector3(5f, 0f, 7f);
        var car = Car(start, startYaw, speed);
        bool done = false;
        CarsMovementController.MoveCar(car, new List<CarMovementStep> { new CarTurnMovementStep(car, angle, radius, forwards) }, () => done = true);

        // The centre lies on the car's right for a right turn, on its left for a left turn; the car
        // sweeps around it by the angle, or by minus the angle when it reverses.
        var right = new Vector3(MathF.Cos(startYaw * Mathf.Deg2Rad), 0f, -MathF.Sin(startYaw * Mathf.Deg2Rad));
        // At yaw 0 the right is +x, so a right turn of radius 4 from (5, 0, 7) circles (9, 0, 7).
        var centre = start + right * (angle >= 0f ? radius : -radius);
        float sweep = forwards ? angle : -angle;

        // The shortest turn in the data takes about 0.39 s, so all of them are still under way
        // after two frames. The distance to the centre then shows that the car follows the arc and
        // does not cut straight to the end pose.
        host.RunFrames(2);
        Assert.False(done);
        Assert.Equal(radius, Vector3.Distance(centre, car.transform.position), 3);

        Assert.True(host.RunUntil(() => done, 600));
        SameAngle(startYaw + sweep, Yaw(car));
        Near(centre + Vector3.Transform(start - centre, Rotation.Euler(0f, sweep, 0f)), car.transform.position);
        // Arc length over speed: 90 degrees at radius 4 is 6.28 units, or 0.63 s at speed 10. The
        // two spare frames below leave room for rounding up to whole frames.
        float expectedTime = radius * MathF.PI * MathF.Abs(angle) / 180f / speed;
        Assert.InRange(Time.time, expectedTime, expectedTime + 2 * Frame);
    }

    [Fact]
    public void A_turn_puts_the_car_on_the_ground_plane_upright()
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(new Vector3(0f, 1.5f, 0f));
        car.transform.rotation = Rotation.Euler(-8f, 0f, 3f);
        CarsMovementController.MoveCar(car, new List<CarMovementStep> { new CarTurnMovementStep(car, 30f, 5f, true) });
        // One frame is enough: the height of 1.5 and the tilt have to go at the start of the turn,
        // not only at its end pose.
        host.RunFrames(1);
        Assert.Equal(0f, car.transform.position.Y);
        var euler = car.transform.eulerAngles;
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
    }

    [Fact]
    public void A_drop_squashes_deepest_at_a_tenth_of_a_second_and_settles_back()
    {
        // Frames of 0.05 s make the samples fall exactly 0.05, 0.1 and 0.15 s after landing, with
        // the deepest squash on the middle one.
        using var host = new HeadlessHost(frameTime: 0.05f);
        CityWithMovement();
        var car = Car(new Vector3(2f, 0.3f, 4f));
        // A height scale other than 1 shows that the squash is taken off the car's own scale and
        // that 1.2 comes back afterwards, not 1.
        car.transform.localScale = new Vector3(1f, 1.2f, 1f);
        int bounces = 0;
        bool done = false;
        var drop = new CarDropMovementStep(car, false, () => bounces++);
        CarsMovementController.MoveCar(car, new List<CarMovementStep> { drop }, () => done = true);

        host.RunFrames(1); // already below the landing height: lands at once, no squash yet
        Assert.Equal(1, bounces);
        // Landing sets the height to 0.41 even for a car that began lower, at 0.3, and leaves x
        // and z alone.
        Assert.Equal(new Vector3(2f, 0.41f, 4f), car.transform.position);
        Assert.Equal(1.2f, car.transform.localScale.Y, 5);

        // √(1 − (x − 1)²) at 3·0.05 and at 3·0.1
        float[] squashAt = { 0.1f * MathF.Sqrt(1f - 0.85f * 0.85f), 0.1f * MathF.Sqrt(1f - 0.7f * 0.7f), 0.1f * MathF.Sqrt(1f - 0.85f * 0.85f) };
        // The squash runs 0.0527, 0.0714, 0.0527: it deepens for two frames and then mirrors back,
        // so the height scale reads about 1.147, 1.129 and 1.147.
        foreach (float squash in squashAt)
        {
            host.RunFrames(1);
            Assert.False(done);
            Assert.Equal(1.2f - squash, car.transform.localScale.Y, 4);
        }
        Assert.Equal(0.0714f, squashAt[1], 3);

        Assert.True(host.RunUntil(() => done, 3));
        Assert.Equal(new Vector3(1f, 1.2f, 1f), car.transform.localScale);
        Assert.Equal(1, bounces);
    }

    [Theory]
    [InlineData(false, 85)] // 100 − 50·t² reaches 0.35 after 1.41 s
    [InlineData(true, 17)]  // five times faster: 0.28 s
    public void A_drop_from_the_sky_falls_under_its_gravity(bool speedUp, int framesToLand)
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(new Vector3(-3f, 100f, 8f));
        int landedOnFrame = -1;
        CarsMovementController.MoveCar(car, new List<CarMovementStep>
        {
            new CarDropMovementStep(car, speedUp, () => landedOnFrame = Time.frameCount),
        });

        // By the formula, frame 84 is t = 1.4 s at height 2 and frame 85 is t = 1.417 s, below
        // 0.35, so 85 is the first frame that can land. At five times the pace, 17 frames cover
        // the same fall as 85.
        host.RunFrames(framesToLand - 1);
        Assert.Equal(-1, landedOnFrame);
        Assert.True(car.transform.position.Y > 0.35f);
        host.RunFrames(1);
        Assert.Equal(framesToLand, landedOnFrame);
        Assert.Equal(new Vector3(-3f, 0.41f, 8f), car.transform.position);
    }

    [Fact]
    public void Steps_play_in_order_each_starting_from_where_the_last_one_ended()
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(Vector3.Zero, yaw: 0f, speed: 10f);
        var said = new List<string>();
        CarsMovementController.MoveCar(car, new List<CarMovementStep>
        {
            new CarDriveMovementStep(car, 10f, () => said.Add("drive")),
            new CarTurnMovementStep(car, 90f, 5f, true, () => said.Add("turn")),
            new CarChangeSpeedStep(car, () => 15f, 20f, () => said.Add("speed")),
            new CarDriveMovementStep(car, -5f, () => said.Add("reverse")),
        }, () => said.Add("finish"));

        Assert.True(host.RunUntil(() => said.Contains("finish"), 1200));
        Assert.Equal(new[] { "drive", "turn", "speed", "reverse", "finish" }, said);
        // The drive ends at (0, 0, 10). The right turn of radius 5 circles (5, 0, 10) and ends at
        // (5, 0, 15) facing +x. The speed change adds 15 along x, to 20, and the reverse takes 5
        // back.
        Near(new Vector3(15f, 0f, 15f), car.transform.position);
        SameAngle(90f, Yaw(car));
        Assert.Equal(20f, car.speed);
    }

    [Fact]
    public void A_measured_distance_is_taken_when_its_step_begins()
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(Vector3.Zero);
        var target = new Vector3(0f, 0f, 30f);
        int measured = 0;
        CarsMovementController.MoveCar(car, new List<CarMovementStep>
        {
            new CarDriveMovementStep(car, 10f),
            new CarDriveMovementStep(car, () => { measured++; return Vector3.Distance(car.transform.position, target); }),
        });
        // MoveCar must not ask for the distance yet. Measured now it would be 30 and the car would
        // end at z 40; measured after the first drive it is 20, which ends on the target.
        Assert.Equal(0, measured);
        Assert.True(host.RunUntil(() => CarsMovementController.instance!.data.Count == 0, 600));
        Assert.Equal(1, measured);
        Near(target, car.transform.position);
    }

    [Fact]
    public void Steps_appended_by_a_step_end_callback_play_before_the_finish_callback()
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(Vector3.Zero);
        var said = new List<string>();
        var steps = new List<CarMovementStep>();
        steps.Add(new CarDriveMovementStep(car, 5f, () =>
        {
            said.Add("first");
            // The callback extends the very list being played, from the end of its last step. The
            // movement therefore has to look for further steps after the callback returns, before
            // it counts itself finished.
            steps.Add(new CarDriveMovementStep(car, 3f, () => said.Add("appended")));
        }));
        CarsMovementController.MoveCar(car, steps, () => said.Add("finish"));

        Assert.True(host.RunUntil(() => said.Contains("finish"), 600));
        Assert.Equal(new[] { "first", "appended", "finish" }, said);
        Near(new Vector3(0f, 0f, 8f), car.transform.position);
        Assert.Empty(steps); // a finished movement lets go of its steps
    }

    [Fact]
    public void A_movement_started_by_a_finish_callback_skips_no_one_that_frame()
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var first = Car(Vector3.Zero, name: "first");
        var second = Car(new Vector3(10f, 0f, 0f), name: "second");
        var third = Car(new Vector3(20f, 0f, 0f), name: "third");
        // A zero distance ends on its first frame, so this callback adds a movement while the
        // controller is still going through its list, in the same frame in which the first one
        // drops out.
        CarsMovementController.MoveCar(first, new List<CarMovementStep> { new CarDriveMovementStep(first, 0f) },
            () => CarsMovementController.MoveCar(third, new List<CarMovementStep> { new CarDriveMovementStep(third, 5f) }));
        CarsMovementController.MoveCar(second, new List<CarMovementStep> { new CarDriveMovementStep(second, 5f) });

        host.RunFrames(1);

        var oneFrame = new Vector3(0f, 0f, 10f * Frame);
        Assert.Equal(Vector3.Zero, first.transform.position);
        Near(new Vector3(10f, 0f, 0f) + oneFrame, second.transform.position, 1e-5f);
        Near(new Vector3(20f, 0f, 0f) + oneFrame, third.transform.position, 1e-5f);
        // The second has moved up into the freed place without losing its frame, and the third,
        // added at the end, has had its first frame too.
        Assert.Equal(new[] { second, third }, CarsMovementController.instance!.data.Select(m => m.car));
    }

    [Fact]
    public void A_finish_callback_may_refill_and_replay_the_same_list()
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(Vector3.Zero);
        var steps = new List<CarMovementStep> { new CarDriveMovementStep(car, 2f) };
        bool again = false;
        CarsMovementController.MoveCar(car, steps, () =>
        {
            steps.Clear();
            steps.Add(new CarDriveMovementStep(car, 3f));
            // A finished movement empties its list, as the appended-steps test shows. That has to
            // happen before this callback runs, or the step just added would be wiped and the
            // second finish would never come.
            CarsMovementController.MoveCar(car, steps, () => again = true);
        });

        Assert.True(host.RunUntil(() => again, 600));
        Near(new Vector3(0f, 0f, 5f), car.transform.position);
    }

    /// <summary>
    /// Each row pairs a step whose duration would divide by a zero speed with the pose it should
    /// still reach. The right turn of radius 2 circles (2, 0, 0) and so ends at (2, 0, 2). The
    /// steps come as factories because each needs the car that the test creates later.
    /// </summary>
    public static TheoryData<string, Func<CarController, CarMovementStep>, Vector3> StepsThatCouldNeverEnd() => new()
    {
        { "drive at rest", car => new CarDriveMovementStep(car, 5f), new Vector3(0f, 0f, 5f) },
        { "turn at rest", car => new CarTurnMovementStep(car, 90f, 2f, true), new Vector3(2f, 0f, 2f) },
        { "speeds that cancel", car => new CarChangeSpeedStep(car, 4f, 0f), new Vector3(0f, 0f, 4f) },
    };

    [Theory]
    [MemberData(nameof(StepsThatCouldNeverEnd))]
    public void A_step_that_could_never_end_finishes_at_its_end_pose_and_says_so(string @case, Func<CarController, CarMovementStep> make, Vector3 end)
    {
        using var host = new HeadlessHost();
        using var log = new MemoryLogSink();
        CityWithMovement();
        var car = Car(Vector3.Zero, speed: 0f, name: "Car 3");
        bool done = false;
        CarsMovementController.MoveCar(car, new List<CarMovementStep> { make(car) }, () => done = true);

        host.RunFrames(1);

        Assert.True(done, @case);
        Near(end, car.transform.position);
        // The warning has to name the car it concerns, which is why the car is called "Car 3"
        // here.
        Assert.True(log.Lines.Any(l => l.level == LogLevel.Warning && l.text.StartsWith("[Cars] Car 3:")), @case);
    }

    [Fact]
    public void A_new_city_starts_with_no_running_movements()
    {
        using var host = new HeadlessHost();
        CityWithMovement();
        var car = Car(Vector3.Zero);
        CarsMovementController.MoveCar(car, new List<CarMovementStep> { new CarDriveMovementStep(car, 50f) });
        Assert.Single(CarsMovementController.instance!.data);
        // No frame has run, so the 50-unit drive is still pending when the second controller
        // arrives; it must not show up in the list that instance now gives.
        CityWithMovement();
        Assert.Empty(CarsMovementController.instance!.data);
    }
}
