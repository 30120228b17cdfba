using System.Collections;
using Glintwhistle.Engine;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// For "--view service": once the HUD is up, switches the city to its service area the way the
/// area switch does, so the camera's bounds, the switch's label and its arrow agree with the
/// view the city opened on.
/// </summary>
public sealed class ServiceViewStart : Behaviour
{
    protected override void Start() => StartCoroutine(SwitchOnceTheHudIsUp());

    IEnumerator SwitchOnceTheHudIsUp()
    {
        while (GameUIController.instance == null || CityLevel.Current == null) yield return null;
        // The HUD sets up its switch in its own first frame.
        yield return null;
        if (CityLevel.Current.IsShopOpen) GameUIController.instance?.SwapShops();
    }
}
