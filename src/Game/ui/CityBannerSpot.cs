using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;

namespace Glintwhistle.Game.Ui;

/// <summary>Shows the sponsor strip while a city is on screen (when the advertising settings allow banners), naming that city.</summary>
public sealed class CityBannerSpot : GameBehaviour
{
    public Planet.CityData? city;

    protected override void OnEnable() => Session.Advertising.ShowBanner(city is { } here ? () => here.DisplayName(Session.Words) : null);
    protected override void OnDisable() => Session.Advertising.HideBanner();
}
