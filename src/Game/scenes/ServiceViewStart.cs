using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Collections;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// For "--view service": once the HUD is up, switches the city to its service area the way the
/// area switch does, so the camera's bounds, the switch's label and its arrow agree with the
/// view the city opened on.
/// </summary>
public sealed class ServiceViewStart : GameBehaviour
{
    const int SettleFrames = 30;

    protected override void Start() => StartCoroutine(SwitchOnceTheHudIsUp());

    IEnumerator SwitchOnceTheHudIsUp()
    {
        // The switch is swapped once the HUD has slid in: its entrance would cut the swap's own tween short.
        while (GameUIController.In(Loop) is not { IsActive: true } || Session.CityLevel.Current == null) yield return null;
        for (int i = 0; i < SettleFrames; i++) yield return null;
        if (Session.CityLevel.Current?.IsShopOpen == true) GameUIController.In(Loop)?.SwapShops();
    }
}
