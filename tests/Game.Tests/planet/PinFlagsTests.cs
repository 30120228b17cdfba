using Glintwhistle.Engine;
using Glintwhistle.Game.Planet;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Planet;

/// <summary>
/// Every pin's flag is drawn from one sheet with one material, so the renderer draws them all in
/// one call; each still shows its own city's flag.
/// </summary>
public sealed class PinFlagsTests
{
    [Fact]
    public void Every_pin_shows_its_own_flag_from_one_sheet_under_one_material()
    {
        using var map = new MapFixture();
        var pins = GameObject.FindObjectsOfType<PlanetCity>().Where(p => p.flagImage != null).ToList();
        Assert.True(pins.Count >= 6, $"{pins.Count} pins");
        var material = pins[0].flagImage!.material!;
        Assert.All(pins, p => Assert.Same(material, p.flagImage!.material));
        var sheet = material.mainTexture!;

        foreach (var pin in pins)
        {
            var catalogue = CitiesDatabase.Shipped;
            var own = (pin.isEvent ? catalogue.eventCities : catalogue.cities).Single(c => c.id == pin.cityId).flag!.texture;
            var mesh = pin.flagImage!.mesh!;
            // Where the cloth's corners and middle land on the sheet shows the city's own flag there.
            var uv = mesh.uv;
            float u0 = uv.Min(t => t.X), u1 = uv.Max(t => t.X), v0 = uv.Min(t => t.Y), v1 = uv.Max(t => t.Y);
            foreach (var (fx, fy) in new[] { (0.1f, 0.1f), (0.5f, 0.5f), (0.9f, 0.3f), (0.3f, 0.9f) })
            {
                var onSheet = sheet.GetPixel((int)((u0 + (u1 - u0) * fx) * sheet.width), (int)((v0 + (v1 - v0) * fy) * sheet.height));
                Assert.Equal(own.GetPixel((int)(fx * own.width), (int)(fy * own.height)), onSheet);
            }
        }
    }
}
