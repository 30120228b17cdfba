/*
 * Plays a whole city through close-ups, once by tapping a repair point with its real buy dialog
 * and once with a delegate in the dialog's place. Neither test calls Unfocuse: the camera has to
 * notice that the dialog is no longer open. Each remembers the starting position, waits a little
 * longer than FlySeconds for each flight, and checks pose, focus and taps together.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Cameras;

/// <summary>A close-up must always end: when the dialog it was for never opens or goes away, the camera comes back by itself.</summary>
public class CloseUpTests
{
    [Fact]
    public void Tapping_a_repair_point_on_offer_holds_the_close_up_while_its_buy_dialog_is_open_and_returns_camera_and_input_when_it_closes()
    {
        // With one repair point open, the next one, index 1, is the one on offer.
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Run(3);
        var cam = CameraController.instance!;
        var offered = city.Repair(1);
        Assert.True(offered.CanBuy, "the second repair point is on offer");

        // The offered point is in the service area, so the view has to move there before it can be
        // tapped.
        GameUIController.instance!.SwapShops();
        city.Run(5);
        // Pan until the offered point's bay is in the middle of the view.
        var bayBox = offered.transform.Find("Bay")!.gameObject.GetComponent<BoxCollider>()!;
        var bay = bayBox.transform.TransformPoint(bayBox.center);
        // Stops once the bay is within 200 pixels of the middle, or after ten drags.
        for (int i = 0; i < 10 && Math.Abs(CameraController.MainCamera!.WorldToScreenPoint(bay).X - Screen.width / 2f) > 200; i++)
        {
            float dx = CameraController.MainCamera!.WorldToScreenPoint(bay).X - Screen.width / 2f;
            // Dragging left pans right, so a bay 700 pixels right of the middle gives a drag from
            // 800 to 300, capped at 500 pixels. The position is projected anew after each pan has
            // settled.
            city.Host.Drag(new Vector2(800, 360), new Vector2(800 - Math.Clamp(dx, -500, 500), 360));
            city.Host.FlushInput();
            city.Run(1);
        }
        var screen = CameraController.MainCamera!.WorldToScreenPoint(bay);
        // The loop may also end by running out of tries, so the bay must be shown to be on screen
        // before the tap.
        Assert.InRange(screen.X, 0, Screen.width);
        Assert.InRange(screen.Y, 0, Screen.height);
        var before = cam.transform.position;
        float sizeBefore = CameraController.MainCamera!.orthographicSize;

        city.Host.Tap(new Vector2(screen.X, screen.Y));
        city.Host.FlushInput();
        var dialog = BuyPedestalUIController.instance!;
        Assert.True(dialog.IsOpen, "the buy dialog opened for the point on offer");
        Assert.Same(offered, dialog.SalesPoint);
        city.Run(CameraController.FlySeconds + 0.5);
        Assert.True(cam.focused, "the close-up holds while the dialog is open");
        Assert.False(InputController.instance!.TakesTaps, "taps do not reach the city behind the dialog");
        Assert.Equal(CameraController.CloseUpSize, CameraController.MainCamera!.orthographicSize, 3);

        dialog.Close();
        city.Run(CameraController.FlySeconds + 0.5);
        Assert.False(dialog.IsOpen);
        Assert.False(cam.focused, "the close-up ended with the dialog");
        Assert.True(InputController.instance!.TakesTaps, "taps reach the city again");
        Assert.True(Vector3.Distance(before, cam.transform.position) < 0.05f, $"the camera came back to {before}, it is at {cam.transform.position}");
        Assert.Equal(sizeBefore, CameraController.MainCamera!.orthographicSize, 2);
        // The dimmed background is a separate object from the dialog, so a closed dialog alone
        // does not prove that it is gone.
        Assert.False(GameUIController.instance.blackBackground!.gameObject.activeSelf, "the city is not left dimmed");

        // Drags pan again and the area switch still takes the camera over to the showroom.
        float x = cam.desiredPosition.X;
        city.Host.Drag(new Vector2(700, 360), new Vector2(600, 360));
        city.Host.FlushInput();
        Assert.NotEqual(x, cam.desiredPosition.X);
        GameUIController.instance.SwapShops();
        city.Run(6);
        // Zero decimals compare rounded whole units, enough to tell that the camera has arrived at
        // the showroom's bound.
        Assert.Equal(cam.shopMaxY, cam.transform.position.Z, 0);
    }

    [Fact]
    public void A_close_up_lasts_while_its_dialog_is_open_and_flies_back_when_the_dialog_goes_without_a_word()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 0);
        city.Run(3);
        var cam = CameraController.instance!;
        var start = cam.transform.position;
        bool dialogOpen = true;
        // The lambda captures the local variable, so the camera sees its current value each time
        // it asks.
        cam.FocuseOnPedestal(city.Pedestal(0), () => dialogOpen);
        city.Run(3);
        Assert.True(cam.focused, "the close-up holds while its dialog is open");
        Assert.False(InputController.instance!.TakesTaps);
        Assert.Equal(CameraController.CloseUpSize, CameraController.MainCamera!.orthographicSize, 3);

        // Changing the flag is the only signal given; the camera must find out by asking the
        // delegate again.
        dialogOpen = false;
        city.Run(CameraController.FlySeconds + 0.3);
        Assert.False(cam.focused);
        Assert.True(InputController.instance!.TakesTaps);
        Assert.True(Vector3.Distance(start, cam.transform.position) < 0.05f);
    }
}
