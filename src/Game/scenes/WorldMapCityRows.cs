/*
 * Turns the city catalogue into scroll rows. Build creates the scroll view and passes it what Rows
 * makes, one row per catalogue city, locked or open according to the game save; an open row's
 * button leads through Enter to the scene loader. Rows are made once per Build, so a later change
 * of the save does not alter a list already built.
 */
using System.Numerics;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The map list's cities as rows of a scrolling list: every city of the catalogue, however many
/// there are, with its name and either an enter button or its lock.
/// </summary>
public static class WorldMapCityRows
{
    static readonly Vector2 RowSize = new(1100, 96);

    public static VerticalScrollView Build(Transform canvas)
    {
        var list = UiKit.Rect("Cities", canvas, UiKit.Top, new Vector2(1100, 820), new Vector2(0, -200), UiKit.Top).gameObject.AddComponent<VerticalScrollView>();
        list.spacing = 14;
        list.Init(Rows(), true);
        return list;
    }

    static List<ScrollViewRow> Rows()
    {
        var catalogue = FirebaseController.Catalogue;
        var save = FirebaseController.GameSave;
        var scenes = GameLoop.Current.Scenes;
        var rows = new List<ScrollViewRow>();
        for (int i = 0; i < catalogue.cities.Count; i++)
        {
            var data = catalogue.cities[i];
            // Catalogue and save are matched by index, so both must list the cities in the same
            // order. No save, or one shorter than the catalogue, means locked: with 5 catalogue
            // cities and 3 saved ones, rows 3 and 4 are locked.
            bool open = save != null && i < save.cities.Length && save.cities[i].isEnabled;
            var row = GameObject.WithTransform<RectTransform>("City " + i).AddComponent<ScrollViewRow>();
            var card = UiKit.Panel("Card", row.transform, UiKit.Centre, RowSize, Vector2.Zero, UiPalette.Panel, UiPalette.SmallRadius);
            row.children.Add(card.rectTransform);
            rows.Add(row);
            UiKit.Label("Name", card.transform, new Vector2(0, 0.5f), new Vector2(600, 80), new Vector2(40, 0), data.name, 42, open ? UiPalette.Text : UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            if (!open)
            {
                UiKit.Label("Locked", card.transform, new Vector2(1, 0.5f), new Vector2(260, 80), new Vector2(-40, 0), "LOCKED", 36, UiPalette.TextMuted, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
                continue;
            }
            string scene = data.sceneName;
            var enter = UiKit.Button("Enter", card.transform, new Vector2(1, 0.5f), new Vector2(220, 72), new Vector2(-24, 4), UiPalette.Go, UiPalette.GoShade, () => Enter(scene), new Vector2(1, 0.5f));
            UiKit.Label("Label", UiKit.Face(enter).transform, scenes.HasScene(scene) ? "ENTER" : "SOON", 34, UiPalette.Text);
            // An unlocked city whose scene is absent keeps its button, labelled SOON, but it
            // cannot be pressed.
            enter.interactable = scenes.HasScene(scene);
        }
        return rows;
    }

    static void Enter(string scene)
    {
        // Checked again at the press, since the row's state dates from when it was built; an
        // absent scene leaves the player on the map.
        if (!GameLoop.Current.Scenes.HasScene(scene))
        {
            Log.Warning($"[WorldMap] the city scene '{scene}' is not in this build");
            return;
        }
        SceneLoader.Load(scene);
    }
}
