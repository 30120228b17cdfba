/*
 * Builds small cities with a chosen number of open points, lets them run, and checks what the art
 * and label layers made of the game state: models on pooled objects, material values, light
 * colours, and the text, picture and place of the labels. Several tests switch the level
 * controller off and drive a point by hand, so that the change under test is the one they made.
 * The labels share one index: pedestals first, then repair points, then countdowns.
 * AssertOnTheirPoints holds the placement rule for the window size test.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Art;

public class CityDresserTests
{
    /// <summary>
    /// A missing child gives null, and null &gt; 0 is false, so it counts as no model. Inactive
    /// renderers are included because pooled objects waiting for use must be dressed too.
    /// </summary>
    static bool HasModel(GameObject go, string child)
        => go.transform.Find(child)?.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length > 0;

    [Fact]
    public void Every_point_car_customer_and_worker_of_a_busy_city_wears_a_model()
    {
        using var city = new CityFixture(pedestals: 10, repairs: 10, managers: true);
        city.Run(20);

        foreach (var p in city.Level.pedestals)
        {
            Assert.NotNull(p.GetComponent<PedestalLook>());
            Assert.True(HasModel(p.gameObject, "Top"), $"{p.name} has no disc");
            Assert.NotEmpty(p.signTransform!.gameObject.GetComponentsInChildren<MeshRenderer>());
        }
        foreach (var r in city.Level.repairPoints)
        {
            Assert.NotNull(r.GetComponent<RepairPointLook>());
            Assert.NotEmpty(r.movingPart!.gameObject.GetComponentsInChildren<MeshRenderer>());
        }
        // Objects a pool makes when it grows are dressed in the frame they appear.
        var cars = city.Level.CarsPool!;
        // Asks for two more cars of type 0 than the pool starts with for a type, which forces it
        // to grow.
        for (int i = 0; i < CitySceneBuilder.CarsPerType + 2; i++) cars.GetMultiPooledComponentByIndex(0, new PooledObjectSettings(true));
        city.Host.RunFrames(1);
        int carCount = 0;
        for (int t = 0; t < cars.TemplateCount; t++)
            foreach (var car in cars.ObjectsOf(t))
            {
                carCount++;
                Assert.True(HasModel(car, CityLook.BodyChild), $"{car.name} has no body");
            }
        // Growth shows in the total: it must exceed the starting number for the car types taken
        // together.
        Assert.True(carCount > cars.TemplateCount * CitySceneBuilder.CarsPerType, "the cars pool never grew, so growth was not checked");
        var customers = city.Level.CustomersPool!.ObjectsOf(0);
        // At least one customer must be in use by now; the check after it covers the waiting ones
        // as well.
        Assert.Contains(customers, c => c.activeSelf);
        Assert.All(customers, c => Assert.True(HasModel(c, CityLook.PersonChild), $"{c.name} has no person"));
        var workers = city.Level.SalesPersonsPool!;
        for (int t = 0; t < workers.TemplateCount; t++)
            Assert.All(workers.ObjectsOf(t), w => Assert.True(HasModel(w, CityLook.PersonChild)));
    }

    [Fact]
    public void A_sale_floats_a_cash_note_and_bursts_once()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 0);
        // With the level switched off, the sale made below is the only one the look should count.
        city.Level.enabled = false;
        var pedestal = city.Pedestal(0);
        var look = pedestal.GetComponent<PedestalLook>()!;
        city.Run(3);
        pedestal.Sale(city.CustomerAt(pedestal));
        // The sale alone shows no cash; the note waits for the tap that follows.
        Assert.Equal(0, look.CashShown);

        pedestal.ClickedOn(pedestal.transform.position);
        city.Host.RunFrames(2);

        Assert.Equal(1, look.CashShown);
        Assert.Contains(pedestal.GetComponentsInChildren<FloatingCash>(), c => c.isShowing);
        Assert.True(look.burst.isPlaying);
        // The carpet ripple starts where the tap fell.
        Assert.InRange(look.carpet.GetFloat("_Radius"), 0.001f, 0.999f);
        city.Run(2);
        // CashShown is a running count, not the number of notes in the air: it stays at 1 after
        // the note has gone, which also shows that no second one was started.
        Assert.Equal(1, look.CashShown);
        Assert.DoesNotContain(pedestal.GetComponentsInChildren<FloatingCash>(), c => c.isShowing);
    }

    [Fact]
    public void Materials_follow_the_state_of_their_point()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Level.enabled = false;
        city.Run(2);
        var pedestal = city.Pedestal(0);
        var look = pedestal.GetComponent<PedestalLook>()!;
        // Only one repair bay is opened here, so index 2 is still closed while index 0 is open.
        var closed = city.Repair(2).GetComponent<RepairPointLook>()!;
        var open = city.Repair(0).GetComponent<RepairPointLook>()!;

        pedestal.StartFlashUpgrade();
        city.Host.RunFrames(1);
        Assert.Equal(1f, look.sign.GetFloat("_Emission"));
        pedestal.StopFlashUpgrade();
        city.Host.RunFrames(1);
        Assert.Equal(0f, look.sign.GetFloat("_Emission"));

        // The open pedestal's cloth has dissolved; the locked ones keep theirs.
        Assert.True(look.cloth.GetFloat("_Amount") <= 0f);
        // For the cloth, 1 is whole and 0 or less is gone. Pedestal 5 lies beyond the single open
        // one, so its cloth must be whole.
        Assert.Equal(1f, city.Pedestal(5).GetComponent<PedestalLook>()!.cloth.GetFloat("_Amount"));

        // A material written by anything else gets its point's state back the next frame.
        look.sign.SetFloat("_Emission", 0.5f);
        // Half values match neither state, so the checks below pass only if the look writes both
        // materials again in the next frame.
        look.cloth.SetFloat("_Amount", 0.5f);
        city.Host.RunFrames(1);
        Assert.Equal(0f, look.sign.GetFloat("_Emission"));
        Assert.True(look.cloth.GetFloat("_Amount") <= 0f);

        // An open bay shows its theme's picture, a closed one the locked picture.
        Assert.NotSame(open.entrance.mainTexture, closed.entrance.mainTexture);
        Assert.Same(city.Repair(0).CarInfo!.RepairEntranceTexture, open.entrance.mainTexture);
    }

    [Fact]
    public void Bollards_up_turn_the_lights_red_and_down_green()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Level.enabled = false;
        city.Run(2);
        var point = city.Repair(0);
        var look = point.GetComponent<RepairPointLook>()!;
        Assert.Equal(Color.green, look.LightColour);

        point.obstraction.RaiseBollards();
        // The bollards get 2.5 seconds to come up before red is expected, whereas green is
        // expected one frame after the order to lower them.
        city.Run(2.5);
        Assert.Equal(Color.red, look.LightColour);

        point.obstraction.LowerBollards();
        city.Host.RunFrames(1);
        Assert.Equal(Color.green, look.LightColour);
    }

    [Fact]
    public void Level_labels_show_the_point_text_near_the_point_on_screen()
    {
        using var city = new CityFixture(pedestals: 2, repairs: 1);
        city.Run(1);
        var labels = GameObject.FindObjectOfType<CityLabels>()!;
        // Level 2 given here reads LEVEL 3 on the label.
        city.Pedestal(1).LevelUp(2, free: true);
        city.Host.RunFrames(1);

        // Pedestal 1 is in the opening view; the service area is not.
        Assert.Equal("LEVEL 3", labels.TextOf(1));
        Assert.True(labels.IsShown(1));
        // Repair labels follow the pedestals' in the index, so the first one is at the pedestal
        // count.
        int firstRepair = city.Level.pedestals.Length;
        Assert.False(labels.IsShown(firstRepair));

        // The pedestal on offer comes into view once the camera pans along the showroom.
        CameraController.instance!.Drag(new System.Numerics.Vector2(-1000, 0));
        // The drag does not have to take full effect at once; the camera gets 90 frames to bring
        // pedestal 2 into view.
        city.Host.RunFrames(90);
        Assert.True(labels.IsShown(2));
        Assert.Equal("UNLOCK 105", labels.TextOf(2));
    }

    [Fact]
    public void Labels_show_the_car_picture_the_lock_of_a_point_for_sale_and_the_countdown_of_a_busy_one()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1, managers: true);
        var labels = GameObject.FindObjectOfType<CityLabels>()!;
        var pedestal = city.Pedestal(0);
        var theme = pedestal.CarInfo!;
        Assert.NotNull(theme.CarImage);
        Assert.Equal(CarPictures.Width, theme.CarImage!.texture.width);
        city.Host.RunFrames(2);
        Assert.Same(theme.CarImage, labels.PictureOf(0));

        // Pedestal 1 is on offer and in the opening view: its label carries the lock.
        Assert.Equal("UNLOCK 15", labels.TextOf(1));
        Assert.Same(Glintwhistle.Game.Ui.Kit.UiIcons.Lock, labels.PictureOf(1));

        // While the managed pedestal's sale runs, its countdown shows over it and counts down.
        Assert.True(city.RunUntil(() => pedestal.IsSelling && pedestal.counterRemaining < pedestal.Preset.saleDuration - 0.5f, 30));
        city.Host.RunFrames(1);
        // Countdown labels come after the labels of the pedestals and repair points, so this is
        // the first of them, the one for pedestal 0.
        int countdown = city.Level.pedestals.Length + city.Level.repairPoints.Length;
        Assert.True(labels.IsShown(countdown));
        string shown = labels.TextOf(countdown);
        // Matches only the form in seconds and tenths, so the sale must have no more than a minute
        // left at this point.
        var parts = System.Text.RegularExpressions.Regex.Match(shown, @"^(\d+)\.(\d) s$");
        Assert.True(parts.Success, shown);
        // The time left, to the tenth of a second it is in.
        float seconds = int.Parse(parts.Groups[1].Value) + int.Parse(parts.Groups[2].Value) / 10f;
        // The text is cut down to the tenth, not rounded: 7.45 left reads 7.4, up to 0.1 below the
        // true value. One more frame, 1/60 s, is allowed for the label being drawn from a slightly
        // different moment.
        Assert.InRange(seconds, pedestal.counterRemaining - 0.1f - 1f / 60f, pedestal.counterRemaining + 1e-3f);
        // A tenth of a second later it shows the next tenth.
        city.Host.RunFrames(7);
        Assert.NotEqual(shown, labels.TextOf(countdown));
        Assert.True(city.RunUntil(() => !pedestal.progressFillCanvas, 30));
        city.Host.RunFrames(1);
        Assert.False(labels.IsShown(countdown));
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 2560, 1080)]
    public void Labels_sit_on_their_world_points_at_every_window_size_and_after_a_resize(int width, int height, int resizedWidth, int resizedHeight)
    {
        // The cases cover a window that grows, one that shrinks, and one that becomes wider in
        // shape.
        using var city = new CityFixture(pedestals: 1, repairs: 1, width: width, height: height);
        city.Run(2);
        var labels = GameObject.FindObjectOfType<CityLabels>()!;
        int firstRepair = city.Level.pedestals.Length;

        // The opening view shows the first pedestal's level and the next pedestal on offer.
        AssertOnTheirPoints(labels, new[] { 0, 1 }, "in the showroom");
        Assert.Equal("UNLOCK 15", labels.TextOf(1));

        city.Resize(resizedWidth, resizedHeight);
        city.Host.RunFrames(1);
        AssertOnTheirPoints(labels, new[] { 0, 1 }, $"after resizing to {resizedWidth}x{resizedHeight}");

        // Over in the service area the repair point's level label shows under its lift.
        GameUIController.instance!.SwapShops();
        // Five seconds for the camera to reach the service area before positions are compared.
        city.Run(5);
        AssertOnTheirPoints(labels, new[] { firstRepair }, "in the service area");
        Assert.Equal("LEVEL 1", labels.TextOf(firstRepair));
    }

    /// <summary>
    /// Checks that the labels in mustShow are visible, then tests the place of each visible label,
    /// listed or not. Camera and window size are read afresh, so it can be called again after a
    /// resize or a camera move.
    /// </summary>
    static void AssertOnTheirPoints(CityLabels labels, int[] mustShow, string where)
    {
        var camera = CameraController.MainCamera!;
        foreach (int i in mustShow) Assert.True(labels.IsShown(i), $"label {i} ('{labels.TextOf(i)}') is not shown {where} at {Screen.width}x{Screen.height}");
        int shown = 0;
        for (int i = 0; i < labels.Count; i++)
        {
            if (!labels.IsShown(i)) continue;
            shown++;
            var expected = camera.WorldToScreenPoint(labels.WorldPointOf(i));
            var point = new System.Numerics.Vector2(expected.X, expected.Y);
            var drawn = labels.RectOf(i).GetScreenRect();
            var whole = labels.ScreenRectOf(i);
            // On its point, or, for a point too near the edge for the whole label, pushed in just far enough to be whole.
            bool onPoint = System.Numerics.Vector2.Distance(point, drawn.center) < 1f;
            // Three things must hold: the whole label is on screen, it is no more than its own
            // size away from its point, and the point really is near an edge. With the label at x
            // = 0 and 100 wide, the point must lie left of 0 + 50 + 1 = 51; a label moved aside in
            // mid-screen fails.
            bool pushedIn = whole.x >= 0 && whole.xMax <= Screen.width && whole.y >= 0 && whole.yMax <= Screen.height
                && MathF.Abs(point.X - drawn.center.X) <= drawn.width && MathF.Abs(point.Y - drawn.center.Y) <= drawn.height
                && (point.X < whole.x + drawn.width / 2f + 1f || point.X > whole.xMax - drawn.width / 2f - 1f || point.Y < whole.y + drawn.height / 2f + 1f || point.Y > whole.yMax - drawn.height / 2f - 1f);
            Assert.True(onPoint || pushedIn,
                $"label {i} ('{labels.TextOf(i)}') {where} at {Screen.width}x{Screen.height}: drawn at {drawn.center}, its point is at ({expected.X:F1}, {expected.Y:F1})");
            // Some slack past the edges, 80 across and 40 up and down, applies to the centre of
            // the label.
            Assert.True(drawn.center.X >= -80 && drawn.center.X <= Screen.width + 80 && drawn.center.Y >= -40 && drawn.center.Y <= Screen.height + 40,
                $"label {i} is shown off screen at {drawn.center}");
        }
        Assert.True(shown >= mustShow.Length);
    }
}
