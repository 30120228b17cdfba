using System.Numerics;
using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The map until the planet arrives: the catalogue's cities in a list with their lock state and
/// an enter button for each open one, in a list that scrolls.
/// </summary>
public static class WorldMapList
{
    public static void Build()
    {
        var canvas = UiKit.Canvas("World Map Canvas", 0, out _);
        UiKit.Fill("Background", canvas.transform).gameObject.AddComponent<Image>().color = UiPalette.Ink;
        UiKit.Label("Title", canvas.transform, UiKit.Top, new Vector2(1200, 120), new Vector2(0, -90), "WORLD MAP", 72, UiPalette.Accent, TextAnchor.MiddleCenter, UiKit.Centre);
        WorldMapCityRows.Build(canvas.transform);
    }
}
