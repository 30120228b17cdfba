using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.TestSupport;

/// <summary>
/// A real city scene, headless, from the shipped floor plan: a fresh save with the given points
/// open (and managed), every tutorial step already seen unless asked otherwise, no database, so a
/// long run never waits on storage. Disable the level to stop it sending customers and cars.
/// </summary>
public sealed class CityFixture : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-city-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }
    /// <summary>The game this city runs in.</summary>
    public GameSession Session => GameSession.Of(Host.Loop);
    public GameSave Save { get; }

    public CityFixture(int pedestals = 1, int repairs = 1, bool managers = false, string scene = "NewYork", int seed = 1, bool tutorialsSeen = true, int level = 1, int width = 1280, int height = 720, float frameTime = 1f / 60f, Glintwhistle.Services.IClock? clock = null, Action<CityFixture>? beforeLoad = null)
    {
        Host = new HeadlessHost(seed, width, height, frameTime, dataDir: dir);
        if (clock != null) GameSession.Of(Host.Loop).Clock = clock;
        Save = Session.Saves.CreateEmptyGameSave(CitiesDatabase.Shipped);
        if (tutorialsSeen) Save.tutorialStepsSeen = Enumerable.Repeat(true, 6).ToArray();
        Session.Saves.GameSave = Save;
        CityScenes.RegisterAll(Host.Scenes);
        var city = CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities).First(c => c.sceneName == scene);
        bool isEvent = CitiesDatabase.Shipped.eventCities.Contains(city);
        var record = isEvent ? Save.eventCities[city.id] : Save.cities[city.id];
        record.pedestalsEnabled = pedestals;
        record.repairPointsEnabled = repairs;
        for (int i = 0; i < 10; i++)
        {
            record.pedestals[i] = new SalesPointSave { isEnabled = i < pedestals, isManagerEnabled = managers && i < pedestals, level = level };
            record.repair[i] = new SalesPointSave { isEnabled = i < repairs, isManagerEnabled = managers && i < repairs, level = level };
        }
        beforeLoad?.Invoke(this);
        Host.Scenes.LoadScene(scene);
    }

    /// <summary>The running city's shared state: wallet, promotion, tutorial, runners.</summary>
    public CityContext City => GameController.instance!.Context;
    public LevelController Level => City.Level!;
    public PedestalController Pedestal(int i) => Level.pedestals[i];
    public RepairPointController Repair(int i) => Level.repairPoints[i];
    public double Money { get => City.Wallet.Money; set => City.Record.money = value; }

    /// <summary>A customer from the pool, standing at the queue of <paramref name="pedestal"/>.</summary>
    public HumanController CustomerAt(PedestalController pedestal)
    {
        var customer = Level.CustomersPool!.GetPooledComponent(true)!;
        customer.transform.position = pedestal.transform.position + new Vector3(pedestal.queueSide, 0f, -6f - pedestal.Queue.Count);
        return customer;
    }

    /// <summary>A car from the pool sent up the service road to <paramref name="point"/>.</summary>
    public CarController SendCar(RepairPointController point, int type)
    {
        var car = Level.CarsPool!.GetMultiPooledComponentByIndex(type, new PooledObjectSettings(true))!;
        car.Init(type, Level.carRepairPath);
        car.Repair(point);
        return car;
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Changes the window's size, as a player dragging its corner would; the next frame sees it.</summary>
    public void Resize(int width, int height)
    {
        Host.Platform.ScreenWidth = width;
        Host.Platform.ScreenHeight = height;
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) => Host.RunUntil(condition, (int)(maxSeconds * 60));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
