using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Scenes;
using System.Diagnostics;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Gives a freshly built city its look. The builder lays out named, invisible objects and the
/// simulation keeps its visual state in plain fields; this puts the models on those objects by
/// name, adds the building, roads and street around them, and adds the small look components that
/// copy the state into materials and effects each frame. Nothing here changes what the city does.
/// </summary>
public static class CityDresser
{
    public const string LookName = "City Look";

    /// <summary>Dresses the city under <paramref name="cityRoot"/>; call once, at the end of the build.</summary>
    public static CityLook Dress(GameObject cityRoot, LevelController level, CityLayout layout, CityDressing dressing, CarCatalogue cars)
    {
        ArgumentNullException.ThrowIfNull(cityRoot);
        ArgumentNullException.ThrowIfNull(level);
        var profile = GameLoop.CurrentOrNull?.Profile;
        long mark = Stopwatch.GetTimestamp();
        var art = new ArtMaterials();
        var models = CarModels.BuildAll(cars, dressing.people.carTint, dressing.people.carTintAmount);
        Lap(profile, "dress: car models", ref mark);
        CarPictures.Apply(cars, models);

        Lap(profile, "dress: car pictures", ref mark);
        var cameraObject = GameObject.FindWithTag(Camera.MainCameraTag);
        if (cameraObject != null)
        {
            var camera = CityCameraPose.Attach(cameraObject, layout);
            camera.backgroundColor = dressing.light.sky;
            camera.fogDensity = dressing.light.fog;
        }
        var sun = GameObject.Create("Sun", cityRoot.transform);
        sun.transform.rotation = Rotation.Euler(dressing.light.sun[0], dressing.light.sun[1], 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = dressing.light.intensity;
        light.color = dressing.light.colour;
        light.ambientColor = dressing.light.ambient;

        CityGrounds.Build(cityRoot.transform, layout, dressing, art, level);

        Lap(profile, "dress: grounds", ref mark);
        var labels = CityLabels.Create(cityRoot.transform);
        for (int i = 0; i < level.pedestals.Length; i++)
            PedestalLook.Attach(level.pedestals[i], layout, dressing, art, labels);
        for (int i = 0; i < level.repairPoints.Length; i++)
            RepairPointLook.Attach(level.repairPoints[i], art, labels);
        AddCountdowns(labels, level);

        Lap(profile, "dress: sales point looks", ref mark);
        if (level.entranceCarpet != null)
        {
            var carpet = level.entranceCarpet.Find("Entrance Carpet")?.gameObject ?? level.entranceCarpet.gameObject;
            var material = art.Carpet(dressing.Carpet, new Color(0.95f, 0.78f, 0.3f));
            var look = GameObject.Create("Entrance Carpet Look", carpet.transform);
            // The carpet mesh runs along −z from its pivot; the entrance runs along +x.
            look.transform.localRotation = Rotation.Euler(0f, -90f, 0f);
            look.transform.localScale = new Vector3(4f / PedestalModels.CarpetWidth, 1f, 1f);
            look.AddComponent(new MeshRenderer(PedestalModels.Carpet, material));
            level.gameObject.AddComponent(new EntranceLook { level = level, material = material });
        }

        if (cityRoot.transform.Find("Promotion Sign")?.gameObject.GetComponent<PromotionSignBehavior>() is { } promotionSign)
            PromotionSignLook.Attach(promotionSign, art);

        Lap(profile, "dress: carpet and sign", ref mark);
        var lookObject = GameObject.Create(LookName, cityRoot.transform);
        var cityLook = lookObject.AddComponent(new CityLook());
        cityLook.Init(art, models, lookObject.transform, dressing.people.tops, level.path);
        Lap(profile, "dress: people and cars look", ref mark);
        if (level.managerController is { } manager)
        {
            ManagerDeskLook.Attach(manager, art, labels, SalesPointLook.SingleArrow, SalesPointLook.DoubleArrow);
            // The figure's look follows the city, not a draw: the city's random stream drives its
            // customers and cars, and dressing the desk must not shift what they do.
            int cityId = manager.context?.CityId ?? 0;
            if (cityLook.People != null) ManagerDeskLook.PlaceFigure(manager, cityLook.People.GetSalesperson(cityId % 2 == 1, cityId));
        }
        Lap(profile, "dress: manager", ref mark);
        return cityLook;
    }

    /// <summary>
    /// Makes ahead, on any thread, what dressing a city in <paramref name="dressing"/> draws from
    /// the shared stores: its cars' pictures. Changes nothing of the catalogue or of any game.
    /// </summary>
    public static void Prepare(CityDressing dressing, CarCatalogue cars)
    {
        ArgumentNullException.ThrowIfNull(dressing);
        CarPictures.Prepare(cars, CarModels.BuildAll(cars, dressing.people.carTint, dressing.people.carTintAmount));
    }

    /// <summary>With the loop's profile on, how long each step of the dressing took.</summary>
    static void Lap(FrameProfile? profile, string step, ref long mark)
    {
        if (profile == null) return;
        long now = Stopwatch.GetTimestamp();
        profile.Add(step, null, now - mark);
        mark = now;
    }

    /// <summary>
    /// Above the progress bar of every busy point, the time its sale or repair still takes ("7s 400ms",
    /// "2m 5s"). An idle point's text is empty, which hides the label and makes no string.
    /// </summary>
    static void AddCountdowns(CityLabels labels, LevelController level)
    {
        foreach (var p in level.pedestals)
            labels.Add($"Pedestal {p.CarType} Countdown", p.transform, PedestalCountdown, Countdown(p), () => true, () => false);
        foreach (var r in level.repairPoints)
            labels.Add($"Repair Point {r.id} Countdown", r.transform, RepairCountdown, Countdown(r), () => true, () => false);
    }

    static Func<string> Countdown(SalesPointController point)
    {
        var words = point.gameObject.Session.Words;
        string text = "";
        int shown = -1;
        return () =>
        {
            // A cycle that has not counted yet still holds the last one's zero: nothing to show.
            float left = point.counterRemaining;
            if (!point.IsEnabled || !point.progressFillCanvas || left <= 0f)
            {
                shown = -1;
                return text = "";
            }
            // Written only when the tenth of a second it shows changes.
            int key = CountdownTexts.Key(left);
            if (key == shown) return text;
            shown = key;
            return text = CountdownTexts.Text(words, key);
        };
    }

    static readonly Vector3 PedestalCountdown = new(0f, 3.3f, -2.4f);
    static readonly Vector3 RepairCountdown = new(0f, RepairPointLook.MarksHeight + 0.6f, -3f);
}
