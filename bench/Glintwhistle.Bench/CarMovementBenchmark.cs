using BenchmarkDotNet.Attributes;
using Glintwhistle.Engine;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Bench;

/// <summary>
/// One frame of the movement controller with a city's worth of cars on the move, and the
/// evenly spaced sampling of a long looping road.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class CarMovementBenchmark
{
    HeadlessHost host = null!;
    readonly List<CarController> cars = new();
    GeneratedPath road = null!;

    [Params(40, 400)]
    public int Cars;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new GameObject("Cars Movement").AddComponent<CarsMovementController>();
        for (int i = 0; i < Cars; i++)
        {
            var car = new GameObject($"car {i}").AddComponent<CarController>();
            car.transform.position = new Vector3(i * 3f, 0f, 0f);
            cars.Add(car);
            Loop(car);
        }

        road = new GeneratedPath();
        road.Initialize(Vector3.Zero);
        for (int i = 1; i <= 40; i++) road.AddSegment(new Vector3(i * 12f, 0f, MathF.Sin(i) * 20f));
        road.AutoSetControlPoints = true;
        road.IsClosed = true;
    }

    // Endless laps of speed-up, drive, turn, brake so every step kind stays busy. Each car keeps
    // its steps and its lap callback, as the city's cars do, so a frame measures the controller.
    static void Loop(CarController car)
    {
        var stock = new CarStepStock(car);
        CarMovementInfo.FinishedMovementDelegate? lap = null;
        lap = () =>
        {
            car.speed = 0f;
            stock.Begin();
            stock.ChangeSpeed(5f, 20f);
            stock.Drive(10f);
            stock.Turn(90f, 4f, true);
            stock.ChangeSpeed(5f, 0f);
            CarsMovementController.MoveCar(car, stock.Steps, lap);
        };
        lap();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void MovementFrame() => host.RunFrames(1);

    [Benchmark]
    public Vector3[] SampleLoopingRoad() => road.CalculateEvenlySpacedPoints(1f);
}
