using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>A player's thumb on the pad in the tests: presses, and the D-pad leaned towards what the player looks at.</summary>
static class PadSteering
{
    static PadControls Pad => PadControls.instance!;

    public static void Press(HeadlessHost host, PadButton button)
    {
        host.PressPad(button);
        host.FlushInput();
    }

    /// <summary>Leans the D-pad towards <paramref name="where"/> until the focus satisfies <paramref name="wanted"/>, as a player steers by eye.</summary>
    public static void FocusOn(HeadlessHost host, string what, Func<PadControls.Target, bool> wanted, Func<Vector2> where)
    {
        if (Pad.Focus.IsNone) Press(host, PadButton.DpadDown);
        bool vertical = false;
        var trail = new List<string>();
        for (int i = 0; i < 40 && !wanted(Pad.Focus); i++)
        {
            var from = Pad.FocusRect.center;
            var d = where() - from;
            // Along the longer way first; if the focus does not move, the other way.
            bool goVertical = vertical || MathF.Abs(d.Y) > MathF.Abs(d.X);
            var button = goVertical ? (d.Y < 0 ? PadButton.DpadUp : PadButton.DpadDown) : (d.X < 0 ? PadButton.DpadLeft : PadButton.DpadRight);
            var before = Pad.Focus;
            Press(host, button);
            trail.Add(button + ">" + Describe(Pad.Focus));
            vertical = Pad.Focus == before ? !goVertical : false;
        }
        Assert.True(wanted(Pad.Focus), $"the pad's focus reached {what}: it went {string.Join(", ", trail)} and rests on {Describe(Pad.Focus)}; it could reach {string.Join(", ", Pad.Targets().Select(Describe))}");
    }

    static string Describe(PadControls.Target t) => t.Control?.name ?? t.Point?.name ?? t.Spot?.name ?? "nothing";

    public static void FocusOnControl(HeadlessHost host, RectTransform control)
        => FocusOn(host, control.name, t => t.Control == control, () => control.GetScreenRect().center);

    public static void FocusOnPoint(HeadlessHost host, SalesPointController point)
    {
        var camera = CameraController.MainCamera!;
        FocusOn(host, point.name, t => t.Point == point, () =>
        {
            var p = camera.WorldToScreenPoint(point.transform.position);
            return new Vector2(p.X, p.Y);
        });
    }
}
