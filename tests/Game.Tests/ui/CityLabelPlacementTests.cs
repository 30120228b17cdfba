/*
 * Steps the camera through both areas by drags and examines the labels at each stop, in three
 * combinations of screen size and language. The local function Look asserts on the labels shown
 * and adds to three tallies held by the test. The asserts on those tallies at the end prove that
 * the sweep met the awkward cases, so the test cannot pass merely because no label was in view.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// The level, price and timer labels over the sales points while the player pans the whole
/// showroom and service area with the pointer: every label shown lies wholly on the screen and
/// clear of the HUD's buttons and counters.
/// </summary>
public sealed class CityLabelPlacementTests
{
    [Theory]
    [InlineData(1280, 720, ProjectLanguages.English)]
    [InlineData(1920, 1080, ProjectLanguages.German)]
    [InlineData(1920, 1080, ProjectLanguages.Japanese)]
    public void Labels_stay_on_the_screen_and_off_the_hud_across_the_whole_city(int width, int height, ProjectLanguages language)
    {
        using var city = new CityFixture(pedestals: 4, repairs: 2, width: width, height: height);
        city.Level.enabled = false;
        // The language changes before the frames are run, so the labels are measured with the new
        // words, whose widths differ.
        GameSession.Current.Words.ChangeLanguage(language);
        city.Host.RunFrames(HudEntrance.DelayFrames + 60);
        var labels = GameLoop.Current.Scenes.ActiveScene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<CityLabels>()).Single();
        var hud = GameUIController.instance!;
        var hudRects = new List<Rect>();
        var screen = new Rect(0, 0, width, height);
        int checkedLabels = 0, keptFromHud = 0, pushedIn = 0;

        void Look(string where)
        {
            // The list is shared by all the stops, so it is emptied before the HUD's present
            // rectangles are collected.
            hudRects.Clear();
            hud.SolidRects(hudRects);
            for (int i = 0; i < labels.Count; i++)
            {
                var at = CameraController.MainCamera!.WorldToScreenPoint(labels.WorldPointOf(i));
                bool pointOnScreen = at.Z > 0 && screen.Contains(new Vector2(at.X, at.Y));
                bool pointUnderHud = pointOnScreen && hudRects.Any(r => r.Contains(new Vector2(at.X, at.Y)));
                if (!labels.IsShown(i))
                {
                    // A hidden label breaks no rule. It is tallied only when its point lies under
                    // the HUD, as evidence that the label was kept away from there.
                    if (pointUnderHud) keptFromHud++;
                    continue;
                }
                var rect = labels.ScreenRectOf(i);
                string name = $"\"{labels.TextOf(i)}\" at {rect} {where}";
                // The edges are inclusive: on a screen 1280 wide, a label from 1180 to 1280 still
                // passes.
                Assert.True(rect.x >= 0 && rect.xMax <= width && rect.y >= 0 && rect.yMax <= height, $"{name} runs off the {width}x{height} screen");
                Assert.DoesNotContain(hudRects, r => r.Overlaps(rect));
                // The label is shown whole although its own point is off the screen, so it must
                // have been moved inwards.
                if (!pointOnScreen) pushedIn++;
                checkedLabels++;
            }
        }

        var cam = CameraController.instance!;
        foreach (bool service in new[] { false, true })
        {
            if (service)
            {
                Pointer.TapUi(city.Host, hud.toRepair!);
                city.Run(4);
            }
            // From one end of the area to the other, a drag at a time.
            city.Host.Drag(new Vector2(width * 0.3f, height * 0.6f), new Vector2(width * 0.9f, height * 0.6f));
            // The two drags together cover 1.2 screen widths, carrying the view to the end where
            // the sweep begins.
            city.Host.Drag(new Vector2(width * 0.3f, height * 0.6f), new Vector2(width * 0.9f, height * 0.6f));
            city.Host.FlushInput();
            city.Run(3);
            // Each step drags back 0.15 of the width, 192 pixels at 1280, so fourteen steps cover
            // 2.1 widths, well beyond the 1.2 dragged at the start.
            for (int step = 0; step < 14; step++)
            {
                Look($"in the {(service ? "service area" : "showroom")} with the camera at x {cam.transform.position.X:0.0}");
                city.Host.Drag(new Vector2(width * 0.7f, height * 0.6f), new Vector2(width * 0.55f, height * 0.6f));
                city.Host.FlushInput();
                city.Run(0.6);
            }
        }
        // Fourteen stops in each of two areas make 28 looks, so this asks for less than one label
        // per look on average.
        Assert.True(checkedLabels > 20, $"only {checkedLabels} labels looked at");
        Assert.True(keptFromHud > 0, "somewhere on the way a label's point lay under the HUD, and its label kept away");
        Assert.True(pushedIn > 0, "somewhere on the way a label of a point just off the screen was pushed in whole");
    }
}
