/*
 * Builds one world that holds both the showroom and the repair yard; the flag given to Build only
 * chooses where the camera stands. Build makes the sun, camera, materials, catalogue and car
 * models first, then a GalleryLife component, and passes these on to the helpers that lay out
 * ground, showroom, bays and people. The helpers place everything once and register sale effects,
 * repair bars, carpet and lane materials and one sign with GalleryLife, whose Update animates them
 * from the clock. Catalogue entries and car models share an index, so one type number picks both a
 * theme and its mesh.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>
/// Every car and prop of the city set out as a small working street: a showroom of pedestals
/// with signs, carpets and rope fences, a row of repair bays with cars on their lifts, people,
/// scenery and the sale effects running on a loop. "ArtGallery" looks at the showroom,
/// "ArtGalleryService" at the repair bays.
/// </summary>
public static class ArtGalleryScene
{
    public const int Pedestals = 5;
    public const float PedestalSpacing = 7f;
    public const float BaySpacing = 8f;
    public const int Bays = 5;

    public static void Build(bool service)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(52f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.95f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.6f, 0.77f, 0.92f);
        cam.fogDensity = 0.006f;
        // Both cameras stand at z -36. The service view centres on x 46, the middle bay (30 + 2 *
        // 8), and the showroom view on x 0, the middle pedestal.
        if (service)
        {
            camGo.transform.position = new Vector3(46f, 17f, -36f);
            camGo.transform.LookAt(new Vector3(46f, 0f, -6f));
        }
        else
        {
            camGo.transform.position = new Vector3(0f, 19f, -36f);
            camGo.transform.LookAt(new Vector3(0f, 0.5f, -3f));
        }

        var art = new ArtMaterials();
        var catalogue = CarCatalogue.LoadShipped();
        var models = CarModels.BuildAll(catalogue);
        var carMaterial = art.painted;
        // Has to exist before the helpers run, since they add to its lists. BuildShowroom goes
        // before BuildService, so the carpets take indices 0 to 4 of the carpets list and the
        // service lanes 5 to 9; GalleryLife staggers the ripples by that index.
        var life = new GameObject("Gallery life").AddComponent<GalleryLife>();

        BuildGround(art);
        BuildShowroom(art, catalogue, models, carMaterial, life);
        BuildService(art, catalogue, models, carMaterial, life);
        BuildPeople(art, life);
    }

    static void BuildGround(ArtMaterials art)
    {
        var root = new GameObject("Scenery");
        var look = Glintwhistle.Game.Scenes.CityLayoutLoader.ShippedDressing.cities["NewYork"];
        // The flat layers are kept apart by height: grass at -0.03, the service yard at 0.005 and
        // the roads at 0.02. Moving one of them level with another brings back depth flicker.
        StreetScenery.Place(root.transform, MeshBuilder.Plane(260f, 160f, new Color(0.46f, 0.62f, 0.36f)), art.painted, new Vector3(10f, -0.03f, 0f));
        // Across the street from the showroom, and behind the service yard.
        StreetScenery.Street(root.transform, art.painted, new Vector3(-70f, 0f, 22f), 160f, 0f, 7, look, new StreetScenery.Row());
        StreetScenery.Street(root.transform, art.painted, new Vector3(100f, 0f, -46f), 80f, 180f, 11, look, new StreetScenery.Row());
        StreetScenery.Street(root.transform, art.painted, new Vector3(-35f, 0f, -30f), 40f, 270f, 13, look, new StreetScenery.Row());
        StreetScenery.Place(root.transform, StreetScenery.Crossing(9f), art.painted, new Vector3(-12f, 0.02f, 14.76f), 90f);
        StreetScenery.Place(root.transform, StreetScenery.Pavement(46f, 6f), art.painted, new Vector3(0f, 0f, 10.5f), 180f);
        // Combines the scenery once all of it has been placed. The roads are made afterwards under
        // a root of their own and stay out of this batch.
        StaticBatcher.Combine(root);

        var roads = new GameObject("Roads");
        // Just above the grass and the yard so the two never fight over the same depth.
        roads.transform.position = new Vector3(0, 0.02f, 0);
        foreach (var name in new[] { "showroom_street", "service_road", "showroom_pavement" })
        {
            var data = RoadPathData.Load(name);
            var go = GameObject.Create(name, roads.transform);
            var material = data.surface == "road" ? art.road : art.painted;
            var mesh = data.ToMesh();
            // Surfaces other than "road" share the painted material, so their colour is set on the
            // mesh; tinting the material instead would recolour everything else drawn with it.
            if (data.surface != "road") mesh.SetColor(new Color(0.8f, 0.77f, 0.72f));
            go.AddComponent(new MeshRenderer(mesh, material));
        }
    }

    static void BuildShowroom(ArtMaterials art, CarCatalogue catalogue, CarModel[] models, Material carMaterial, GalleryLife life)
    {
        // With 5 pedestals 7 apart the hall is 39 wide. The outer pedestals stand at x -14 and 14,
        // which leaves 5.5 between their centres and the ends.
        float width = Pedestals * PedestalSpacing + 4f, depth = 26f;
        var root = new GameObject("Showroom");
        root.transform.position = new Vector3(0f, 0f, -4f);
        // The shell has its own parent so that it can be batched alone; pedestals, cars, doors and
        // effects hang from the showroom root and remain separate objects.
        var fixedParts = GameObject.Create("Building", root.transform);
        StreetScenery.Place(fixedParts.transform, ShowroomModels.Floor(width, depth), art.painted, Vector3.Zero);
        // The camera looks in from the open side; the glass front with its doors faces the street.
        StreetScenery.Place(fixedParts.transform, ShowroomModels.FrontFrame(width, PedestalSpacing / 2f), art.painted, new Vector3(0, 0, depth / 2f), 0f);
        StreetScenery.Place(fixedParts.transform, ShowroomModels.Fascia(width), art.painted, new Vector3(0, 0, depth / 2f + 0.1f), 180f);
        StaticBatcher.Combine(fixedParts);

        // Built once and shared by the glass above each pair of doors. It is 3.3 wide, half the
        // pedestal spacing less 0.2.
        var glassPane = ShowroomModels.GlassPane(PedestalSpacing / 2f - 0.2f, ShowroomModels.WallHeight - ShowroomModels.DoorHeight - 0.2f);
        for (int i = 0; i < Pedestals; i++)
        {
            // Spreads the pedestals over the catalogue: i = 0 to 4 gives types 0, 2, 4, 7 and 9.
            // Both the catalogue and the models therefore need at least ten entries.
            int type = i * 2 + (i > 2 ? 1 : 0);
            var theme = catalogue[type];
            // Centres the row on the root: -14, -7, 0, 7, 14. BuildPeople repeats this formula to
            // line its queues up with the pedestals, so the two must change together.
            float x = -((Pedestals - 1) * PedestalSpacing) / 2f + i * PedestalSpacing;
            var pedestal = GameObject.Create($"Pedestal {type}", root.transform);
            pedestal.transform.localPosition = new Vector3(x, 0, 3f);
            var disc = GameObject.Create("Disc", pedestal.transform);
            disc.AddComponent(new MeshRenderer(PedestalModels.Disc, art.painted));

            var sign = GameObject.Create("Sign", pedestal.transform);
            sign.transform.localPosition = new Vector3(2.9f, 0, -2.4f);
            sign.AddComponent(new MeshRenderer(PedestalModels.SignPost, art.painted));
            var board = GameObject.Create("Board", sign.transform);
            board.transform.localPosition = new Vector3(0, 3.2f, 0);
            var signMaterial = art.Sign(theme.MainColor);
            board.AddComponent(new MeshRenderer(PedestalModels.SignBoard, signMaterial));
            // Only the second pedestal's sign flashes: GalleryLife switches the _Emission value of
            // this material on and off.
            if (i == 1) life.flashing.Add(signMaterial);

            var carpet = GameObject.Create("Carpet", pedestal.transform);
            carpet.transform.localPosition = new Vector3(0, 0, -2.9f);
            var carpetMaterial = art.Carpet(new Color(0.72f, 0.1f, 0.14f), theme.AccentColor);
            carpet.AddComponent(new MeshRenderer(PedestalModels.Carpet, carpetMaterial));
            life.carpets.Add(carpetMaterial);
            var fence = GameObject.Create("Fence", carpet.transform);
            fence.AddComponent(new MeshRenderer(PedestalModels.StaticFence(), art.painted));

            if (i == Pedestals - 1)
            {
                // The last pedestal is not on offer yet: its car waits under a cloth.
                var cloth = GameObject.Create("Cloth", pedestal.transform);
                cloth.transform.localPosition = new Vector3(0, PedestalModels.TopHeight, 0);
                // The same yaw as the car below, so that cloth and car line up; turn one and the
                // other has to follow.
                cloth.transform.localRotation = Rotation.Euler(0, 210f, 0);
                var clothMaterial = art.Cloth(new Color(0.55f, 0.12f, 0.16f));
                cloth.AddComponent(new MeshRenderer(PedestalModels.Cloth, clothMaterial));
                var pulse = cloth.AddComponent<MaterialPulse>();
                // MaterialPulse writes its default property, _Amount. A period of 6 means three
                // seconds from 0 up to 1 and three seconds back, eased at both ends.
                pulse.material = clothMaterial; pulse.from = 0f; pulse.to = 1f; pulse.period = 6f;
            }
            var model = models[type];
            var car = GameObject.Create(model.name, pedestal.transform);
            // The rotation must be set before the position, because the next line reads the car's
            // forward direction. Stepping back along it by centerOffset puts the middle of the
            // car, rather than its mesh origin, over the pedestal's centre.
            car.transform.rotation = Rotation.Euler(0, 210f, 0);
            car.transform.position = pedestal.transform.position + new Vector3(0, PedestalModels.TopHeight, 0) - car.transform.forward * model.centerOffset;
            car.AddComponent(new MeshRenderer(model.mesh, carMaterial));

            // Glass and a pair of sliding doors in the front behind each pedestal.
            var front = GameObject.Create("Front", root.transform);
            front.transform.localPosition = new Vector3(x, 0, depth / 2f);
            var pane = GameObject.Create("Glass", front.transform);
            pane.transform.localPosition = new Vector3(0, ShowroomModels.DoorHeight + 0.15f, 0);
            pane.AddComponent(new MeshRenderer(glassPane, art.glass));
            foreach (var side in new[] { -1f, 1f })
            {
                var leaf = GameObject.Create(side < 0 ? "Left door" : "Right door", front.transform);
                // Puts the two leaves a quarter of the door width to either side of the centre, so
                // their origins are half a door width apart.
                leaf.transform.localPosition = new Vector3(side * ShowroomModels.DoorWidth / 4f, 0, 0);
                leaf.AddComponent(new MeshRenderer(ShowroomModels.DoorLeaf, art.glass));
            }

            var burst = GameObject.Create("Sale burst", pedestal.transform).AddComponent<SaleBurst>();
            var bar = WorldProgressBar.Create(pedestal.transform, new Vector3(0, 4.3f, 0), theme.ProgressbarFillColor, art.unlit);
            var cash = FloatingCash.Create(root.transform, art.cash);
            // The offset staggers the sales. At 0.9 seconds a step the last pedestal gets 3.6,
            // which wraps within the 3.2 second cycle to 0.4, so no two pedestals finish a sale
            // together.
            life.sales.Add((burst, bar, cash, pedestal.transform, i * 0.9f));
        }
    }

    static void BuildService(ArtMaterials art, CarCatalogue catalogue, CarModel[] models, Material carMaterial, GalleryLife life)
    {
        var root = new GameObject("Service area");
        var yard = GameObject.Create("Yard", root.transform);
        // The width comes to 5 * 8 + 8 = 48. The centre x of 46 is written out by hand to match
        // the middle bay, as it is for the service camera, so changing Bays or BaySpacing means
        // updating both.
        StreetScenery.Place(yard.transform, MeshBuilder.Plane(Bays * BaySpacing + 8f, 40f, new Color(0.5f, 0.5f, 0.52f)), art.painted, new Vector3(46f, 0.005f, -6f));
        StaticBatcher.Combine(yard);
        for (int i = 0; i < Bays; i++)
        {
            // Steps through the types by three from 1 (1, 4, 7, 10, 13 before wrapping); the
            // remainder keeps the index below PointsPerKind.
            int type = (i * 3 + 1) % CityShape.PointsPerKind;
            var theme = catalogue[type];
            var bay = GameObject.Create($"Repair point {i}", root.transform);
            bay.transform.position = new Vector3(30f + i * BaySpacing, 0, 0f);
            bay.AddComponent(new MeshRenderer(RepairBayModels.Bay(), art.painted));
            var moving = GameObject.Create("Lift", bay.transform);
            // Bays 0, 2 and 4 have the lift at height 0, bays 1 and 3 have it 1.1 lower. The
            // turntable hangs from the lift and the car from the turntable, so both go along with
            // it.
            moving.transform.localPosition = new Vector3(0, i % 2 == 0 ? 0f : -1.1f, 0);
            moving.AddComponent(new MeshRenderer(RepairBayModels.Lift, art.painted));
            var turn = GameObject.Create("Turntable", moving.transform);
            turn.AddComponent(new MeshRenderer(RepairBayModels.Turntable, art.painted));
            var model = models[type];
            var car = GameObject.Create(model.name, turn.transform);
            // The car is not turned here, so a shift along local z is enough to centre it on the
            // turntable.
            car.transform.localPosition = new Vector3(0, 0.1f, -model.centerOffset);
            car.AddComponent(new MeshRenderer(model.mesh, carMaterial));

            var box = GameObject.Create("Toolbox", bay.transform);
            box.transform.localPosition = new Vector3(-2.4f, 0, 3.2f);
            box.AddComponent(new MeshRenderer(RepairBayModels.Toolbox, art.painted));
            var lid = GameObject.Create("Lid", box.transform);
            lid.transform.localPosition = new Vector3(-0.45f, 1.1f, 0);
            lid.transform.localEulerAngles = new Vector3(0, 0, i == Bays - 1 ? 0f : 240f);
            lid.AddComponent(new MeshRenderer(RepairBayModels.ToolboxLid, art.painted));

            var entrance = GameObject.Create("Entrance sign", bay.transform);
            entrance.transform.localPosition = new Vector3(0, 5.6f, -4.5f);
            entrance.AddComponent(new MeshRenderer(RepairBayModels.EntranceFrame, art.painted));
            var boardMaterial = art.Entrance();
            // The last bay keeps the entrance material as it was handed out; the others get a
            // board drawn in their own car's colours and name.
            if (i < Bays - 1) boardMaterial.mainTexture = ArtTextures.RepairEntrance(theme.MainColor, theme.AccentColor, theme.CarName);
            GameObject.Create("Board", entrance.transform).AddComponent(new MeshRenderer(RepairBayModels.EntranceBoard, boardMaterial));

            var lane = GameObject.Create("Service lane", bay.transform);
            lane.transform.localPosition = new Vector3(0, 0.03f, -4.25f);
            var laneMaterial = art.ServiceLane();
            lane.AddComponent(new MeshRenderer(RepairBayModels.ServiceLane, laneMaterial));
            life.carpets.Add(laneMaterial);

            // The last bay is dressed as closed: bollards raised with red lights, toolbox lid at
            // angle 0, no mechanic and no queue. In the other bays the bollards are sunk by 0.5
            // and lit green.
            bool up = i == Bays - 1;
            // One material serves the three lights of a bay, so a change to it recolours them
            // together.
            var lightMaterial = art.BollardLight(up ? new Color(1f, 0.15f, 0.1f) : new Color(0.2f, 1f, 0.3f));
            for (int k = 0; k < 3; k++)
            {
                var bollard = GameObject.Create("Bollard", bay.transform);
                bollard.transform.localPosition = new Vector3(-1.5f + k * 1.5f, 0, -5f);
                bollard.AddComponent(new MeshRenderer(RepairBayModels.BollardBase, art.painted));
                var top = GameObject.Create("Top", bollard.transform);
                top.transform.localPosition = new Vector3(0, up ? 0f : -0.5f, 0);
                top.AddComponent(new MeshRenderer(RepairBayModels.BollardTop, art.painted));
                var cap = GameObject.Create("Light", top.transform);
                cap.transform.localPosition = new Vector3(0, 0.86f, 0);
                cap.AddComponent(new MeshRenderer(RepairBayModels.BollardLight, lightMaterial));
            }
            var bar = WorldProgressBar.Create(bay.transform, new Vector3(0, 3.9f, -1f), theme.ProgressbarFillColor, art.unlit);
            // Steps of 1.3 seconds keep the bars out of step; the last offset, 5.2, wraps to 0.2
            // in the 5 second repair cycle.
            life.repairs.Add((bar, i * 1.3f));

            // A queue waiting on the lane: two cars nose to tail behind the lift.
            if (i % 2 == 0 && i < Bays - 1)
                for (int q = 0; q < 2; q++)
                {
                    var waiting = models[(type + q + 3) % CityShape.PointsPerKind];
                    var w = new GameObject(waiting.name);
                    // Only bays 0 and 2 have a queue. The cars' centres fall 6.8 and 12.4 in front
                    // of the bay; centerOffset is taken off so that models with different origins
                    // keep the same 5.6 spacing.
                    w.transform.position = bay.transform.position + new Vector3(0, 0, -6.8f - q * 5.6f - waiting.centerOffset);
                    w.AddComponent(new MeshRenderer(waiting.mesh, carMaterial));
                }
        }
    }

    static void BuildPeople(ArtMaterials art, GalleryLife life)
    {
        var pools = new Dictionary<string, Pool>();
        var container = new GameObject("People pool");
        foreach (var settings in PeoplePools.Create(art.painted, container.transform)) pools[settings.name] = new Pool(settings);
        // The generator finds pools by name through this lookup, which gives null for a name that
        // has no pool. The dictionary is filled first so that Init can already use it.
        var generator = new CharacterGenerator(n => pools.GetValueOrDefault(n));
        generator.Init();
        // A fixed seed, set before anyone is placed, makes the random turns below come out the
        // same on each build. An extra draw in between would shift the ones after it.
        RandomSource.Seed(5);
        // Stops before the last pedestal, whose car is still covered. The queues hold 1, 2, 3 and
        // 1 customers, each standing 1.3 behind the one before.
        for (int i = 0; i < Pedestals - 1; i++)
        {
            float x = -((Pedestals - 1) * PedestalSpacing) / 2f + i * PedestalSpacing;
            for (int q = 0; q < 1 + i % 3; q++)
            {
                var person = generator.GetCustomer();
                person.transform.position = new Vector3(x + 0.3f, 0.02f, -6.2f - q * 1.3f);
                person.transform.rotation = Rotation.Euler(0, RandomSource.Range(-15f, 15f), 0);
            }
            var seller = generator.GetSalesperson();
            seller.transform.position = new Vector3(x - 2.2f, 0.02f, -3.4f);
            seller.transform.rotation = Rotation.Euler(0, 150f, 0);
        }
        for (int i = 0; i < 7; i++)
        {
            var walker = generator.GetCustomer();
            walker.transform.position = new Vector3(-22f + i * 6.3f, 0.06f, -18f + (i % 2) * 0.8f);
            walker.transform.rotation = Rotation.Euler(0, i % 2 == 0 ? 90f : 270f, 0);
        }
        for (int i = 0; i < Bays - 1; i++)
        {
            var mechanic = generator.GetSalesperson(i % 2 == 0);
            // Repeats the bay origin of 30 + i * BaySpacing from BuildService, then steps 2.4 to
            // the side; move the bays and this has to move too.
            mechanic.transform.position = new Vector3(30f + i * BaySpacing + 2.4f, 0f, -2.6f);
            mechanic.transform.rotation = Rotation.Euler(0, 250f, 0);
        }
        life.people = generator;
    }
}
