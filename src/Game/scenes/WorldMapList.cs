using System.Numerics;
using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>
/// The map until the planet arrives: the catalogue's cities in a list with their lock state and
/// an enter button for each open one.
/// </summary>
public static class WorldMapList
{
    public static void Build()
    {
        var canvas = UiKit.Canvas("World Map Canvas", 0, out _);
        UiKit.Fill("Background", canvas.transform).gameObject.AddComponent<Image>().color = UiPalette.Ink;
        UiKit.Label("Title", canvas.transform, UiKit.Top, new Vector2(1200, 120), new Vector2(0, -90), "WORLD MAP", 72, UiPalette.Accent, TextAnchor.MiddleCenter, UiKit.Centre);
        var catalogue = FirebaseController.Catalogue;
        var save = FirebaseController.GameSave;
        var scenes = GameLoop.Current.Scenes;
        for (int i = 0; i < catalogue.cities.Count && i < 8; i++)
        {
            var data = catalogue.cities[i];
            bool open = save != null && i < save.cities.Length && save.cities[i].isEnabled;
            var row = UiKit.Panel("City " + i, canvas.transform, UiKit.Top, new Vector2(1100, 96), new Vector2(0, -200 - i * 110), UiPalette.Panel, UiPalette.SmallRadius, UiKit.Top);
            UiKit.Label("Name", row.transform, new Vector2(0, 0.5f), new Vector2(600, 80), new Vector2(40, 0), data.name, 42, open ? UiPalette.Text : UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            if (!open)
            {
                UiKit.Label("Locked", row.transform, new Vector2(1, 0.5f), new Vector2(260, 80), new Vector2(-40, 0), "LOCKED", 36, UiPalette.TextMuted, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
                continue;
            }
            string scene = data.sceneName;
            var enter = UiKit.Button("Enter", row.transform, new Vector2(1, 0.5f), new Vector2(220, 72), new Vector2(-24, 4), UiPalette.Go, UiPalette.GoShade, () => Enter(scene), new Vector2(1, 0.5f));
            UiKit.Label("Label", UiKit.Face(enter).transform, scenes.HasScene(scene) ? "ENTER" : "SOON", 34, UiPalette.Text);
            enter.interactable = scenes.HasScene(scene);
        }
    }

    static void Enter(string scene)
    {
        if (!GameLoop.Current.Scenes.HasScene(scene))
        {
            Log.Warning($"[WorldMap] the city scene '{scene}' is not in this build");
            return;
        }
        SceneLoader.Load(scene);
    }
}
