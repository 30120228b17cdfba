/*
 * Turns a floor plan, a dressing, an economy and a car catalogue into a running city in a single
 * pass through Build. The order of its steps matters, because the shared context is filled as the
 * build goes: movement controllers first, then the pools whose factories use them, then the sales
 * points, one of which takes an object from a pool, and then the level that receives those points.
 * Dressing and the interface follow once the level exists, and the controller that ties level, HUD
 * and quit screen together is returned to the caller. BuildPedestal and BuildRepairPoint assemble
 * their objects through two small helpers, Child for placed objects and Clickable for tagged tap
 * boxes. The class keeps no state between builds, so each call makes a fresh set of objects.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using System.Diagnostics;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Builds a city scene from the shared floor plan: ground and roads on the ground layer (8),
/// tappable objects on the clickable layer (9) with the tags touch input acts on, the pools, the
/// pedestals and repair points with their economy and car themes, the city level, the stand-ins
/// of the city's screens and, last, the game controller that starts the city. Objects carry the
/// names the look of the city attaches its meshes to; nothing here draws. One
/// <see cref="CityContext"/> is made first and handed to every component that needs it.
/// </summary>
public static class CitySceneBuilder
{
    /// <summary>
    /// BuildPools hands these two to the settings of the car and customer pools.
    /// </summary>
    public const int CarsPerType = 4, Customers = 40;
    public const float CarCenterOffset = 0.5f, CarFrontWheels = 1.3f;
    public const float CustomerSpeed = 1.6f, CustomerTurnSpeed = 360f;

    /// <summary>Everything a city scene is made from.</summary>
    public sealed record Sources(CityLayout Layout, CityDressing Dressing, CityEconomy Economy, CarCatalogue Cars);

    /// <summary>Builds <paramref name="city"/> for <paramref name="session"/>'s game: its context, objects, interface and controller.</summary>
    public static GameController Build(GameSession session, CityData city, bool isEvent, Sources from)
    {
        var layout = from.Layout;
        // Null when no loop is running or it has no profile; Lap then does nothing and the build
        // goes on unmeasured.
        var profile = GameLoop.CurrentOrNull?.Profile;
        long mark = Stopwatch.GetTimestamp();
        // The context starts with only the session and the city's identity. Cars, People, Pools
        // and Level are assigned further down, so code that reads one of them during the build has
        // to come after its assignment.
        var context = new CityContext(session, city.sceneName, city.id, isEvent);
        var root = new GameObject("City");
        root.AddComponent(new CitySceneInfo { city = city, layout = layout, dressing = from.Dressing });

        // The box is one unit high and centred half a unit below the object, which puts its top
        // face exactly at height 0, where the city stands. Around (50, 0, 10) it covers x from
        // -150 to 250 and z from -70 to 90.
        var ground = Child("Ground", root.transform, new Vector3(50f, 0f, 10f), CityShape.GroundLayer);
        ground.AddComponent<BoxCollider>().Set(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 160f));
        var camera = Child("Main Camera", null, CityLayout.V(layout.camera.position));
        camera.tag = "MainCamera";
        camera.transform.eulerAngles = CityLayout.V(layout.camera.euler);

        Lap(profile, "city: ground and camera", ref mark);
        var movement = new GameObject("Movement");
        // Both movement controllers must be in the context before the pools are built: MakeCar and
        // MakeCustomer copy them into each new object, and a factory that ran earlier would copy
        // an empty reference.
        context.Cars = movement.AddComponent<CarsMovementController>();
        context.People = movement.AddComponent<HumansMovementController>();
        context.Pools = BuildPools(context, from.Cars.Count);

        Lap(profile, "city: pools", ref mark);
        // Built after the pools because each pedestal takes its cloth from one. A point's place in
        // the array is also its index into the layout, the economy presets and the car catalogue,
        // so these must keep the same order.
        var pedestals = new PedestalController[layout.pedestals.Length];
        for (int i = 0; i < pedestals.Length; i++) pedestals[i] = BuildPedestal(i, layout, from, context);
        var repairs = new RepairPointController[layout.repairPoints.Length];
        for (int i = 0; i < repairs.Length; i++) repairs[i] = BuildRepairPoint(i, layout, from, context);

        Lap(profile, "city: pedestals and repair points", ref mark);
        var entrance = Child("Entrance", root.transform, CityLayout.V(layout.entrance));
        // The box is shifted by half the carpet's length, so it starts at the entrance and runs
        // the full length along positive x instead of lying centred on the entrance.
        Clickable("Entrance Carpet", entrance.transform, CityShape.EntranceTag, new Vector3(CarpetBlock.Length / 2f, 0.05f, 0f), new Vector3(CarpetBlock.Length, 0.1f, 4f));
        var promotion = Child("Promotion Sign", root.transform, CityLayout.V(layout.promotionSign));
        Clickable("Promotion Board", promotion.transform, CityShape.PromotionTag, Vector3.Zero, new Vector3(1.5f, 1.7f, 0.3f));
        promotion.AddComponent(new PromotionSignBehavior { context = context });
        var desk = Child("Manager Desk", root.transform, CityLayout.V(layout.managerDesk));
        Clickable("Manager", desk.transform, CityShape.ManagerTag, new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1.2f, 1.2f));
        // The manager's first upgrade costs as much, relative to the city, in every city.
        var manager = desk.AddComponent(new ManagerController
        {
            context = context,
            initialCost = (float)(ManagerController.FirstUpgradeCost * from.Economy.Pedestals[0].PriceScale),
        });

        // Needs the finished pedestals, repair points and manager, so it comes after them. The
        // same two arrays also go to SalesPointVisibility, so both components work on identical
        // points.
        var level = new GameObject("Level").AddComponent(new LevelController
        {
            context = context,
            path = layout.Path,
            carRepairPath = layout.CarRepairPath,
            pedestals = pedestals,
            repairPoints = repairs,
            managerController = manager,
            entranceCarpet = entrance.transform,
        });

        // Set before the HUD, the dialogs and the celebration are added, so those components,
        // which are given the context, can reach the level through it.
        context.Level = level;
        level.gameObject.AddComponent(new SalesPointVisibility { pedestals = pedestals, repairPoints = repairs });
        Lap(profile, "city: level", ref mark);
        new GameObject("Audio").AddComponent(new GameAudioController { city = from.Dressing.sound });
        Lap(profile, "city: audio", ref mark);
        new GameObject("Share").AddComponent<ShareController>();
        new GameObject("Celebration").AddComponent(new CityCelebration { context = context });
        // The two aids exist only when the launch options carry a value for them; an ordinary
        // start adds neither object.
        if (context.Session.Launch.PanelAtStart is { } panel) new GameObject("Panel Aid").AddComponent(new StartPanelAid { panel = panel });
        if (context.Session.Launch.PadPresses is { } presses) new GameObject("Pad Aid").AddComponent(new PadPressAid { presses = presses });
        Lap(profile, "city: share, celebration, aids", ref mark);
        var hud = new GameObject("HUD").AddComponent(new GameUIController { city = context });
        Lap(profile, "city: hud", ref mark);
        var quit = new GameObject("Quit").AddComponent<QuitUIController>();
        new GameObject("Event Ended").AddComponent<EventEndedCanvas>();
        new GameObject("Managers Shop").AddComponent(new ManagersShopUIBehavior { context = context });
        new GameObject("Promotion").AddComponent(new PromotionUIController { context = context });
        new GameObject("Welcome Back").AddComponent(new WelcomeBackUIController { context = context });
        new GameObject("Prestige").AddComponent(new PrestigeUIBehavior { context = context });
        new GameObject("Sponsor Banner Spot").AddComponent(new CityBannerSpot { city = city });
        new GameObject("Upgrade Panel").AddComponent<UpdateUIController>();
        new GameObject("Buy Panel").AddComponent(new BuyPedestalUIController { context = context });
        new GameObject("Manager Sheet").AddComponent(new ManagerUIController { context = context });
        Lap(profile, "city: dialogs", ref mark);
        // Comes after the pedestals, repair points, entrance and desk because the dressing is
        // attached to objects that already exist, by name. Renaming an object in this builder
        // therefore needs the same change where the look is applied.
        CityDresser.Dress(root, level, layout, from.Dressing, from.Cars);
        Lap(profile, "city: dress", ref mark);
        CityInterface.Build(session.Loop, layout, camera, level);

        Lap(profile, "city: interface", ref mark);
        // Made last, so the level, HUD and quit screen it refers to all exist. The caller gets it
        // back and can read the city's context from it.
        return new GameObject("Game Controller").AddComponent(new GameController
        {
            context = context,
            city = city.sceneName,
            cityId = city.id,
            isEvent = isEvent,
            levelController = level,
            gameUIController = hud,
            quitUI = quit,
        });
    }

    /// <summary>With the loop's profile on, how long each step of the build took.</summary>
    static void Lap(FrameProfile? profile, string step, ref long mark)
    {
        // Without a profile the mark is left alone, which does no harm as nothing reads it then.
        if (profile == null) return;
        long now = Stopwatch.GetTimestamp();
        // The difference is in Stopwatch ticks, not milliseconds. The mark moves to the time read
        // before this call, so the cost of recording a step counts towards the next one and no
        // time is lost between laps.
        profile.Add(step, null, now - mark);
        mark = now;
    }

    static PoolManager BuildPools(CityContext context, int carTypes)
    {
        var holder = new GameObject("Pools");
        var carTemplates = new List<PoolTemplate>();
        var salesWorkers = new List<PoolTemplate>();
        var repairWorkers = new List<PoolTemplate>();
        for (int type = 0; type < carTypes; type++)
        {
            // The lambda needs its own copy: a for loop has one variable for all its rounds, so
            // factories capturing it directly would all see its final value, carTypes, and every
            // car would get a type that does not exist.
            int t = type;
            // The division is between whole numbers: 3 types give 33 each, 99 in total. With no
            // types the loop body never runs, so there is no division by zero.
            carTemplates.Add(new PoolTemplate(() => MakeCar(t, context), 100 / carTypes));
            salesWorkers.Add(new PoolTemplate(() => new GameObject($"Sales Worker {t}"), 100 / carTypes));
            repairWorkers.Add(new PoolTemplate(() => new GameObject($"Repair Worker {t}"), 100 / carTypes));
        }
        // The manager is filled while still detached and joins the holder only in the return
        // statement, so it already has its whole list of pools when it becomes a component.
        var manager = new PoolManager { objectsContainer = holder.transform };
        manager.poolsList.Add(new PoolGeneric<CarController>(new PoolSettings(LevelController.CarsPoolName, carTemplates, CarsPerType, true, Container(holder, "Cars"))));
        manager.poolsList.Add(new Pool(new PoolSettings(LevelController.ClothPoolName, () => new GameObject("Cloth"), CityShape.PointsPerKind, true, Container(holder, "Cloth"))));
        manager.poolsList.Add(new PoolGeneric<HumanController>(new PoolSettings(LevelController.CustomersPoolName, () => MakeCustomer(context), Customers, true, Container(holder, "Customers"))));
        manager.poolsList.Add(new Pool(new PoolSettings(LevelController.SalesWorkersPoolName, salesWorkers, 1, true, Container(holder, "Sales Workers"))));
        manager.poolsList.Add(new Pool(new PoolSettings(LevelController.RepairWorkersPoolName, repairWorkers, 1, true, Container(holder, "Repair Workers"))));
        return holder.AddComponent(manager);
    }

    static Transform Container(GameObject holder, string name) => GameObject.Create(name, holder.transform).transform;

    static GameObject MakeCar(int type, CityContext context)
    {
        var go = new GameObject($"Car {type}");
        var wheels = GameObject.Create("Front Wheels", go.transform);
        // The wheels are an empty child ahead of the car's origin along z; the controller gets its
        // transform as the front axle.
        wheels.transform.localPosition = new Vector3(0f, 0f, CarFrontWheels);
        go.AddComponent(new CarController { carType = type, centerOffset = CarCenterOffset, frontWheels = wheels.transform, movement = context.Cars });
        return go;
    }

    static GameObject MakeCustomer(CityContext context)
    {
        var go = new GameObject("Customer");
        go.AddComponent(new HumanController { speed = CustomerSpeed, angularSpeed = CustomerTurnSpeed, movement = context.People, city = context });
        return go;
    }

    static PedestalController BuildPedestal(int i, CityLayout layout, Sources from, CityContext context)
    {
        var position = layout.Pedestal(i);
        // No parent is given, so the pedestal sits at the top of the scene and the layout's
        // position is a world position. Everything below is placed relative to it.
        var go = Child($"Pedestal {i}", null, position);
        float r = layout.pedestalRadius;
        // The box rests on the pedestal's origin and its top face lies at LandedHeight. It is on
        // the ground layer, not the clickable one, so the pedestal's top counts as ground.
        Child("Top", go.transform, Vector3.Zero, CityShape.GroundLayer).AddComponent<BoxCollider>()
            .Set(new Vector3(0f, CarController.LandedHeight / 2f, 0f), new Vector3(2f * r, CarController.LandedHeight, 2f * r));
        // How far the carpet's far end lies from the pedestal's centre, towards negative z.
        float reach = layout.carpetStart + layout.carpetLength;
        // One box covers the pedestal and its carpet, from z = r to z = -reach. With r = 3 and
        // reach = 8 the centre is -2.5 and the length 11, which spans 3 to -8.
        Clickable("Showroom Floor", go.transform, CityShape.PedestalTag, new Vector3(0f, 0.5f, (r - reach) / 2f), new Vector3(layout.carpetWidth, 1f, r + reach));

        var sign = Child("Sign", go.transform, CityLayout.V(layout.signOffset));
        Clickable("Sign Board", sign.transform, CityShape.PedestalSignTag, Vector3.Zero, new Vector3(2.5f, 1.2f, 0.3f));
        // The level label and the lock beside it (to its left on screen) answer a tap as the sign does.
        Clickable("Label", go.transform, CityShape.PedestalSignTag, PedestalController.LabelOffset + LabelTapCentre, LabelTapSize);
        sign.AddComponent<RotatingSignController>();

        var carpet = new CarpetBlock
        {
            staticCarpet = Child("Carpet", go.transform, new Vector3(0f, 0.01f, -layout.carpetStart)),
            dynamicCarpet = Child("Carpet Unrolling", go.transform, new Vector3(0f, 0.01f, -layout.carpetStart)),
            roll = Child("Carpet Roll", go.transform, new Vector3(0f, 0f, -layout.carpetStart)),
            staticFence = Child("Fence", go.transform, new Vector3(layout.carpetWidth / 2f + 0.2f, 0f, -layout.carpetStart)),
        };
        var columns = new Transform[CarpetBlock.Columns];
        var ropes = new Transform[CarpetBlock.Columns - 1];
        // The posts stand at both ends of the carpet, so there is one gap fewer than posts. A
        // length of 8 with 5 posts gives gaps of 2. At least two posts are needed for the division
        // to work.
        float spacing = layout.carpetLength / (CarpetBlock.Columns - 1);
        for (int k = 0; k < columns.Length; k++)
        {
            columns[k] = Child($"Fence Column {k}", go.transform, new Vector3(layout.carpetWidth / 2f + 0.2f, 0f, -layout.carpetStart - k * spacing)).transform;
            // A rope hangs midway between post k - 1 and post k, hence the half step; the first
            // post has no rope before it. With gaps of 2, rope 0 is 1 unit beyond the carpet's
            // start.
            if (k > 0) ropes[k - 1] = Child($"Fence Rope {k - 1}", go.transform, new Vector3(layout.carpetWidth / 2f + 0.2f, 0.8f, -layout.carpetStart - (k - 0.5f) * spacing)).transform;
        }
        carpet.fenceColumns = columns;
        carpet.fenceRopes = ropes;

        var doorsObject = Child("Doors", go.transform, CityLayout.V(layout.doorOffset));
        var doors = doorsObject.AddComponent(new SlidingDoorsController
        {
            leftDoor = Child("Left Door", doorsObject.transform, new Vector3(-0.7f, 0f, 0f)).transform,
            rightDoor = Child("Right Door", doorsObject.transform, new Vector3(0.7f, 0f, 0f)).transform,
        });

        // The cloth is moved under this pedestal, at its origin, and switched on. If the context
        // has no pools or no pool of that name, the pedestal simply gets no cloth.
        var cloth = context.Pools?.Pool(LevelController.ClothPoolName)?
            .GetPooledObject(new PooledObjectSettings(activate: true).SetParrent(go.transform).SetLocalPosition(Vector3.Zero));

        // The index serves as the car type and picks the preset and theme. A preset must exist for
        // every pedestal, while a missing theme becomes null. The queue's side offset is held at 0
        // for a carpet too narrow to leave room beside the fence.
        return go.AddComponent(new PedestalController
        {
            context = context,
            carType = i,
            preset = from.Economy.Pedestals[i],
            carInfo = i < from.Cars.Count ? from.Cars[i] : null,
            carpetBlock = carpet,
            queueSide = MathF.Max(0f, layout.carpetWidth / 2f - PedestalController.QueueClearOfFence),
            doors = doors,
            pedestalCloth = cloth,
            signTransform = sign.transform,
            lockSprite = Ui.Kit.UiIcons.Lock,
        });
    }

    static RepairPointController BuildRepairPoint(int i, CityLayout layout, Sources from, CityContext context)
    {
        var go = Child($"Repair Point {i}", null, layout.RepairPoint(i));
        // The lift is lowered by LiftDown and its platform raised by the same amount, so the two
        // cancel out and the platform starts level with the repair point. The platform is the part
        // handed over as movingPart.
        var lift = Child("Lift", go.transform, new Vector3(0f, -RepairPointController.LiftDown, 0f));
        var platform = Child("Platform", lift.transform, new Vector3(0f, RepairPointController.LiftDown, 0f));
        var turntable = Child("Turntable", platform.transform, Vector3.Zero);
        turntable.transform.localRotation = Rotation.Euler(0f, 20f, 0f);
        var road = Child("Road", go.transform, CityLayout.V(layout.roadOffset));
        // The box begins at the road object and stretches away towards negative z: a road of
        // length 10 is centred at -5 and covers 0 to -10.
        Clickable("Road Surface", road.transform, CityShape.RepairPointRoadTag, new Vector3(0f, 0.05f, -layout.roadLength / 2f), new Vector3(4f, 0.1f, layout.roadLength));
        Clickable("Bay", go.transform, CityShape.RepairPointTag, new Vector3(0f, 2.5f, 3.5f), new Vector3(8f, 5f, 3f));
        Clickable("Label", go.transform, CityShape.RepairPointTag, RepairPointController.LabelOffset + LabelTapCentre, LabelTapSize);
        var toolbox = Child("Toolbox", go.transform, CityLayout.V(layout.toolboxOffset));
        var cover = Child("Toolbox Cover", toolbox.transform, new Vector3(0f, 0.8f, 0f));

        var bollards = new Bollard[layout.bollardOffsets.Length];
        for (int k = 0; k < bollards.Length; k++)
        {
            var post = Child($"Bollard {k}", go.transform, CityLayout.V(layout.bollardOffsets[k]));
            // Each top starts at DownHeight, the lowered position, and only the tops go to the
            // Obstraction; the posts stay where the layout puts them.
            bollards[k] = new Bollard { movingTop = Child("Bollard Top", post.transform, new Vector3(0f, Obstraction.DownHeight, 0f)).transform };
        }
        Child("Entrance Sign", go.transform, new Vector3(-3f, 4f, -3f));

        return go.AddComponent(new RepairPointController
        {
            context = context,
            preset = from.Economy.RepairPoints[i],
            carInfo = i < from.Cars.Count ? from.Cars[i] : null,
            movingPart = platform.transform,
            rotatingPart = turntable.transform,
            toolboxCover = cover.transform,
            obstraction = new Obstraction { bollards = bollards },
            leftRoad = road.transform,
        });
    }

    static GameObject Child(string name, Transform? parent, Vector3 localPosition, int layer = 0)
    {
        var go = GameObject.Create(name, parent);
        // Set after the parent, so the position is relative to it; with a null parent it is a
        // world position.
        go.transform.localPosition = localPosition;
        go.layer = layer;
        return go;
    }

    // A point's label is drawn at a fixed size on screen; this box covers it and its picture from the city camera.
    static readonly Vector3 LabelTapCentre = new(-0.6f, 0.3f, 0f), LabelTapSize = new(4.6f, 1.6f, 1f);

    static void Clickable(string name, Transform parent, string tag, Vector3 center, Vector3 size)
    {
        // The object stays at its parent's origin and the offset goes into the collider's centre
        // instead. The tag tells touch input what was tapped, and the layer makes the box
        // tappable, so both are needed.
        var go = Child(name, parent, Vector3.Zero, CityShape.ClickableLayer);
        go.tag = tag;
        go.AddComponent<BoxCollider>().Set(center, size);
    }

    /// <summary>
    /// Returns the box so that size and centre can be set in the same expression that adds the
    /// collider.
    /// </summary>
    static BoxCollider Set(this BoxCollider box, Vector3 center, Vector3 size)
    {
        box.center = center;
        box.size = size;
        return box;
    }
}
