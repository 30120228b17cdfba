using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;

namespace Glintwhistle.Game.Ui;

/// <summary>Shows the sponsor strip while a city is on screen (when the advertising settings allow banners).</summary>
public sealed class CityBannerSpot : GameBehaviour
{
    protected override void OnEnable() => AdsManager.ShowBanner();
    protected override void OnDisable() => AdsManager.HideBanner();
}
