/*
 * Taps the world map's account button and checks that the city list slides aside while the sign-in
 * panel is open, then returns to its old place once the panel is hidden.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Planet;

public class MapAccountButtonTests
{
    [Fact]
    public void The_maps_account_button_opens_the_sign_in_panel_over_the_map_and_closing_it_brings_the_list_back()
    {
        using var map = new MapFixture();
        map.Host.RunSeconds(3);
        Assert.False(map.Loading.IsRunning);
        var list = map.Map.citiesHolder!;
        // Kept before the tap, since both later checks measure the list against this resting
        // position.
        float shown = list.anchoredPosition.X;

        map.Tap(MapFixture.Centre(GameObject.Find("Account")!.transform));
        map.Host.RunSeconds(1);

        var panel = SignInPanelBehavior.instance!;
        Assert.True(panel.IsOpen);
        Assert.True(list.anchoredPosition.X < shown - 100, "the city list slides away behind the panel");

        panel.Hide();
        map.Host.RunSeconds(1);
        Assert.False(panel.IsOpen);
        Assert.Equal(shown, list.anchoredPosition.X, 1f);
    }
}
