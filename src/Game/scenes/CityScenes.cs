using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Registers a scene for every city of the catalogue, regular and event, each built from the
/// shared floor plan with the city's dressing, economy and the car themes. The data files are
/// read and checked once, when the scenes are registered, so a broken file stops the game at
/// start-up with a message naming it rather than when a player enters a city.
/// </summary>
public static class CityScenes
{
    public static void RegisterAll(SceneManager scenes, CitiesDatabase? catalogue = null)
    {
        catalogue ??= CitiesDatabase.Shipped;
        var layout = CityLayoutLoader.Shipped;
        var dressing = CityLayoutLoader.ShippedDressing;
        var economy = EconomyCatalogue.LoadDefault();
        var cars = CarCatalogue.LoadShipped();
        // The cities show sponsor banners and breaks: a broken advertising file stops the start too.
        _ = AdsData.Shipped;
        Register(scenes, catalogue.cities, false, layout, dressing, economy, cars);
        Register(scenes, catalogue.eventCities, true, layout, dressing, economy, cars);
    }

    static void Portrait(bool isSales, int id, CarCatalogue cars)
    {
        var theme = id < cars.Count ? cars[id] : null;
        ManagerPortraits.For(isSales, id, theme?.MainColor ?? UiPalette.Blue, theme?.AccentColor ?? UiPalette.Accent);
    }

    static void Register(SceneManager scenes, List<CityData> cities, bool isEvent, CityLayout layout, CityDressingFile dressing, EconomyCatalogue economy, CarCatalogue cars)
    {
        foreach (var city in cities)
        {
            if (!dressing.cities.TryGetValue(city.sceneName, out var look))
                throw new DataFileException(CityLayoutLoader.DressingFile, $"cities.{city.sceneName}", "is missing; every city of the catalogue needs its look");
            var sources = new CitySceneBuilder.Sources(layout, look, economy.ForCity(city.id, isEvent), cars);
            var data = city;
            scenes.Register(city.sceneName, _ =>
            {
                var session = GameSession.Of(scenes.Loop);
                var launch = session.Launch;
                if (launch.UnlockAll && session.Saves.GameSave is { } save)
                    CityDevelopmentAids.OpenEverything(save, data.id, isEvent);
                var controller = CitySceneBuilder.Build(session, data, isEvent, sources);
                CityDevelopmentAids.Apply(launch);
                if (launch.TutorialStep is int step && !isEvent)
                    new GameObject("Tutorial Preview").AddComponent(new TutorialStepPreview { step = step, city = controller.Context });
            }, prepare: () =>
            {
                CitySoundscape.For(look.sound);
                CityDresser.Prepare(look, cars);
                // The managers' shop shows every sales point's manager from the city's first frame.
                for (int i = 0; i < layout.pedestals.Length; i++) Portrait(true, i, cars);
                for (int i = 0; i < layout.repairPoints.Length; i++) Portrait(false, i, cars);
            });
        }
    }
}
