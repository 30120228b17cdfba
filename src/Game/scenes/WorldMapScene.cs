/*
 * Assembles the whole map scene in one pass and returns its controller. Build goes from the
 * loading screen to the camera, sun and stars, then the planet with its terrain and clouds, the
 * air around it, the interface and finally the pins. One PlanetTerrain serves both the globe's
 * mesh and the pins' heights, so pins stand on the ground that is drawn. Pin makes one city's
 * marker on the planet and its label on the interface, which is why the interface has to be built
 * first. The controller is filled with these parts before it joins the scene.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Art.Landmarks;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Builds the "WorldMap" scene: a lit planet in space with its clouds and air glow, one pin per
/// catalogue city where the planet layout puts it, the map camera with its pointer input, the
/// interface and the loading screen, and the map controller that ties them together.
/// </summary>
public static class WorldMapScene
{
    /// <summary>The globe's landmarks: a landmark at most 13 units tall stands about as high as its pin.</summary>
    const float LandmarkScale = 0.06f;

    /// <summary>
    /// What the globe hides behind it, as a ball: a little inside the sea, since each flat sea face
    /// dips below the sphere its corners stand on.
    /// </summary>
    const float HidingRadius = PlanetModel.Radius * 0.998f;

    /// <summary>
    /// The camera's background colour, which shows wherever no star, planet or air is drawn.
    /// </summary>
    public static readonly Color Space = new(0.02f, 0.035f, 0.09f);
    /// <summary>
    /// The glow runs from this colour to AirOuter, whose alpha is 0, so it fades out into space
    /// without an edge. The rim uses this same colour with alphas of its own.
    /// </summary>
    static readonly Color AirInner = new(0.45f, 0.72f, 1f, 0.55f);
    static readonly Color AirOuter = new(0.30f, 0.55f, 1f, 0f);

    /// <summary>Builds the map for <paramref name="session"/>'s game: the loading screen, the globe with its pins, the interface and the controller.</summary>
    public static PlanetUIController Build(GameSession session, CitiesDatabase? catalogue = null, PlanetMapLayout? layout = null)
    {
        // A session is required, while a missing catalogue or layout falls back to the shipped
        // one. A caller passing its own catalogue needs a layout that can answer PinOf for its
        // cities.
        ArgumentNullException.ThrowIfNull(session);
        catalogue ??= CitiesDatabase.Shipped;
        layout ??= PlanetMapLayout.Shipped;
        // The loading screen first: the map controller hands itself to it when it is created.
        PlanetLoadingView.Build(session);

        var cameraObject = new GameObject("Map Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 400f;
        camera.backgroundColor = Space;
        camera.fogDensity = 0f;
        var planetCamera = cameraObject.AddComponent<CameraPlanetController>();
        // Puts the camera at the controller's own offset from the start, so the first view agrees
        // with the value the controller holds.
        cameraObject.transform.position = planetCamera.cameraOffset;
        var pointer = cameraObject.AddComponent<MousePlanetController>();
        pointer.cameraController = planetCamera;

        // The sun is an object of its own and not a child of the planet, so turning the planet
        // does not turn the light with it.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0.78f, -0.34f, 0.52f)));
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.2f;
        sun.ambientColor = new Color(0.13f, 0.16f, 0.28f);

        var stars = new GameObject("Stars");
        var starsMesh = PlanetModel.Stars();
        var starsRenderer = stars.AddComponent(new MeshRenderer(starsMesh, new Material(ShaderKind.Unlit, name: "Stars")));
        // The camera sees a few of the stars around it, and the globe hides some of those.
        stars.AddComponent(new SeenFaces { full = starsMesh, target = starsRenderer, hiddenBehind = HidingRadius, onlyInView = true });

        var planet = new GameObject("Planet");
        // Turns the planet so that the layout's starting latitude and longitude face the camera.
        var start = GlobeDirection.FacingCamera(GlobeDirection.From(layout.startLatitude, layout.startLongitude));
        planet.transform.rotation = start;
        // The collider is a plain ball of the planet's base radius; hills raised by the terrain
        // stand outside it.
        var body = planet.AddComponent<SphereCollider>();
        body.radius = PlanetModel.Radius;
        // Ordinary cities first, then event cities. The terrain receives these directions before
        // the globe is meshed, so the list has to be complete here, including events whose pins
        // start hidden.
        var pins = catalogue.cities.Concat(catalogue.eventCities).Select(c => Direction(layout.PinOf(c))).ToList();
        var terrain = new PlanetTerrain(pins);
        var globe = Child("Globe", planet.transform);
        // Faces that share their corners: about a third of the vertices for the same picture.
        var globeMesh = SharedCorners.Faceted(PlanetModel.Globe(terrain));
        var globeRenderer = globe.AddComponent(new MeshRenderer(globeMesh, new Material(ShaderKind.Faceted, name: "Planet")));
        // No hiding ball is set here, unlike for the stars and the clouds: the ball stands for
        // this very globe.
        globe.AddComponent(new SeenFaces { full = globeMesh, target = globeRenderer, onlyInView = true });
        var clouds = Child("Clouds", planet.transform);
        var cloudsMesh = PlanetModel.Clouds();
        var cloudsRenderer = clouds.AddComponent(new MeshRenderer(cloudsMesh, new Material(ShaderKind.Lit, new Color(1f, 1f, 1f, 0.9f), "Clouds")));
        // The clouds are children of the planet and turn with it, but those beyond the globe can
        // be left out, so the hiding ball is given here.
        clouds.AddComponent(new SeenFaces { full = cloudsMesh, target = cloudsRenderer, hiddenBehind = HidingRadius, onlyInView = true });
        clouds.AddComponent<CloudDrift>();
        planetCamera.planet = planet.transform;

        // The air is kept outside the planet's hierarchy and is handed the planet's transform
        // instead, so it does not inherit the planet's rotation.
        var air = new GameObject("Atmosphere").AddComponent<AtmosphereHalo>();
        air.planet = planet.transform;
        var outer = Child("Air Glow", air.transform);
        // Starts slightly inside the planet's edge, at 0.985 of the radius, so no gap shows
        // between ground and glow, and reaches out to 1.16.
        outer.AddComponent(new MeshRenderer(PlanetModel.Halo(PlanetModel.Radius * 0.985f, PlanetModel.Radius * 1.16f, AirInner, AirOuter), new Material(ShaderKind.Unlit, new Color(1, 1, 1, 0.99f), "Air Glow")));
        air.outer = outer.transform;
        var rim = Child("Air Rim", air.transform);
        // The inner counterpart of the glow: it is clear at 0.8 of the radius and thickens to an
        // alpha of 0.38 at the edge, so the haze lies over the outer part of the disc.
        rim.AddComponent(new MeshRenderer(PlanetModel.Halo(PlanetModel.Radius * 0.8f, PlanetModel.Radius * 1.0f, AirInner with { a = 0f }, AirInner with { a = 0.38f }), new Material(ShaderKind.Unlit, new Color(1, 1, 1, 0.99f), "Air Rim")));
        air.rim = rim.transform;

        // Has to come before the pins, since Pin asks this interface for a label and fails without
        // its label layer.
        var ui = WorldMapInterface.Build(session.Loop);
        new GameObject("Event Dialog").AddComponent<EventDialogBehavior>();
        new GameObject("Upcoming Contests").AddComponent<UpcomingContests>();
        new GameObject("Pad").AddComponent<Ui.PadControls>();
        // Added only when the launch supplies pad presses; otherwise the scene has no such object.
        if (session.Launch.PadPresses is { } presses) new GameObject("Pad Aid").AddComponent(new PadPressAid { presses = presses });
        // Hands the camera controller the layer that holds the labels, so they are handled as one
        // object and not pin by pin.
        planetCamera.citiesPins.Add(ui.labels.gameObject);
        // The sheet is made once from the flags of both kinds of city and shared by the pins. A
        // city without a flag passes null here, and Pin passes the same null when it asks for the
        // mesh.
        var materials = new PinMaterials(new PinFlagSheet(catalogue.cities.Concat(catalogue.eventCities).Select(c => c.flag?.texture)));
        // The object is filled in before it is attached, so its references are already set when
        // the component joins the scene. Both pin lists are made right here, which runs Pin for
        // the ordinary cities first and then for the events.
        var map = new PlanetUIController
        {
            cameraController = planetCamera,
            citiesDatabase = catalogue,
            cityDialog = ui.cityDialog,
            cityDialogTransform = ui.cityDialogTransform,
            cityImage = ui.cityImage,
            touchBlocker = ui.touchBlocker,
            hint = ui.hint,
            hintText = ui.hintText,
            cityBackground = ui.cityBackground,
            citiesHolder = ui.citiesHolder,
            platesContainer = ui.plates,
            dialogNameText = ui.dialogName,
            dialogProgressText = ui.dialogProgress,
            dialogMoneyText = ui.dialogMoney,
            cities = catalogue.cities.Select(c => Pin(c, false, layout, terrain, planet.transform, ui, materials)).ToList(),
            eventCities = catalogue.eventCities.Select(c => Pin(c, true, layout, terrain, planet.transform, ui, materials)).ToList(),
        };
        var controller = new GameObject("Planet UI Controller").AddComponent(map);
        // Takes both kinds of pin in one list, so event labels are spaced against city labels too.
        // It can only be made after the pins exist.
        new GameObject("Label Spacing").AddComponent(new PlanetLabelSpacing { pins = map.cities.Concat(map.eventCities).ToList() });
        return controller;
    }

    /// <summary>
    /// The false keeps the new object's local transform, so it sits at the parent's origin and
    /// follows its rotation, even though the planet has already been turned.
    /// </summary>
    static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    static Vector3 Direction(PlanetPin pin) => GlobeDirection.From(pin.latitude, pin.longitude);

    /// <summary>
    /// One set per built map, shared by its pins. Changing a material's colour here would recolour
    /// every pin that uses it, so a pin changes state by switching material.
    /// </summary>
    sealed class PinMaterials(PinFlagSheet flags)
    {
        public readonly PinFlagSheet flags = flags;
        public readonly Material open = new(ShaderKind.Lit, PlanetPinModel.Open, "Pin open");
        public readonly Material unlock = new(ShaderKind.Lit, PlanetPinModel.Unlockable, "Pin unlockable");
        public readonly Material locked = new(ShaderKind.Lit, PlanetPinModel.Locked, "Pin locked");
        public readonly Material eventCity = new(ShaderKind.Lit, PlanetPinModel.Event, "Pin event");
        public readonly Material pole = new(ShaderKind.Lit, name: "Pin pole");
    }

    /// <summary>
    /// Builds the marker under the planet first, then its label on the canvas, and links the two
    /// through the PlanetCity fields. It relies on the terrain and the interface being finished.
    /// </summary>
    static PlanetCity Pin(CityData data, bool isEvent, PlanetMapLayout layout, PlanetTerrain terrain, Transform planet, WorldMapInterface ui, PinMaterials materials)
    {
        var go = Child((isEvent ? "Event Pin " : "Pin ") + data.sceneName, planet);
        var trigger = go.AddComponent<SphereCollider>();
        // The touch area is a ball centred 60 % of the way up the pole, so it takes in more than
        // the ground under the pin.
        trigger.center = new Vector3(0f, PlanetPinModel.PoleHeight * 0.6f, 0f);
        trigger.radius = 0.55f;
        var city = go.AddComponent<PlanetCity>();
        city.cityId = data.id;
        city.isEvent = isEvent;
        city.trigger = trigger;
        var dir = Direction(layout.PinOf(data));
        // Lifts the pin to the terrain's height in its direction. A lift of 0 leaves it on the
        // base sphere, while a lift of 0.02 would place it at 1.02 times the radius.
        city.Place(dir, PlanetModel.Radius * (1f + PlanetTerrain.Lift(terrain.Height(dir))));
        Child("Pole", go.transform).AddComponent(new MeshRenderer(PlanetPinModel.Pole, materials.pole));
        // Head and foot both start with the locked material; the state materials handed over
        // further down let the city exchange it.
        city.indicator = Child("Head", go.transform).AddComponent(new MeshRenderer(PlanetPinModel.Head, materials.locked));
        city.foot = Child("Foot", go.transform).AddComponent(new MeshRenderer(PlanetPinModel.Foot, materials.locked));
        var flag = Child("Flag", go.transform);
        // The flag hangs 0.04 below the top of the pole, measured in the pin's own space.
        flag.transform.localPosition = new Vector3(0f, PlanetPinModel.PoleHeight - 0.04f, 0f);
        city.flagSheet = materials.flags;
        city.flagImage = flag.AddComponent(new MeshRenderer(materials.flags.MeshFor(data.flag?.texture), materials.flags.material));
        // The city's landmark stands small on the ground beside its pin.
        if (CityLayoutLoader.ShippedDressing.cities.TryGetValue(data.sceneName, out var look))
        {
            // Reached only when the shipped dressing knows the city's scene name; other cities
            // simply get no landmark.
            var landmark = Child("Landmark", go.transform);
            landmark.transform.localPosition = new Vector3(0.32f, 0f, 0.06f);
            // At a scale of 0.06 a model 13 units tall comes to 0.78 in the pin's space.
            landmark.transform.localScale = new Vector3(LandmarkScale);
            landmark.AddComponent(new MeshRenderer(LandmarkCatalogue.Model(look.landmark), materials.pole));
        }
        city.openMaterial = materials.open;
        city.unlockMaterial = materials.unlock;
        city.lockedMaterial = materials.locked;
        city.eventMaterial = materials.eventCity;
        city.lockSprite = PlanetIcons.Locked;
        city.unlockSprite = PlanetIcons.Unlocked;
        var pin = layout.PinOf(data);
        city.labelBelow = pin.labelBelow;
        // The label becomes a child of the interface's layer and not of the pin, so it does not
        // follow the pin by itself; the city is given its rectangle to place it.
        var label = ui.Label(data.name, pin.labelBelow);
        city.canvasTransform = label.rect;
        city.labelGroup = label.group;
        city.nameText = label.name;
        city.lockImage = label.badge;
        city.countdownText = label.countdown;
        // Event pins wait inactive until they are switched on. This reaches the marker under the
        // planet but not the label, which belongs to the canvas.
        if (isEvent) go.SetActive(false);
        return city;
    }
}
