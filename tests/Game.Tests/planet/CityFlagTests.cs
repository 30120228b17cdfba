using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Tests.Planet;

public class CityFlagTests
{
    /// <summary>Points of the shipped flags, as fractions from the hoist and the top, and the colour each must show.</summary>
    public static TheoryData<string, float, float, string> Features() => new()
    {
        { "NewYork", 0.2f, 0.27f, "#3C3B6E" },   // the canton, between its stars
        { "NewYork", 0.7f, 0.04f, "#B22234" },   // the top stripe beside the canton
        { "NewYork", 0.7f, 0.1f, "#FFFFFF" },    // the second stripe
        { "NewYork", 0.7f, 0.96f, "#B22234" },   // the bottom stripe
        { "Tokyo", 0.5f, 0.5f, "#BC002D" },      // the disc
        { "Tokyo", 0.15f, 0.5f, "#FFFFFF" },     // the field around it
        { "Rio", 0.5f, 0.35f, "#002776" },       // the globe in the diamond
        { "Rio", 0.2f, 0.5f, "#FFDF00" },        // the diamond
        { "Rio", 0.05f, 0.05f, "#009C3B" },      // the field
        { "Sydney", 0.25f, 0.75f, "#FFFFFF" },   // the large star under the canton
        { "Sydney", 0.25f, 0.25f, "#CC142B" },   // the canton's cross
        { "Paris", 0.1f, 0.5f, "#0055A4" },
        { "EventLasVegas", 0.5f, 0.5f, "#F9D616" },
    };

    [Theory]
    [MemberData(nameof(Features))]
    public void The_shipped_flags_draw_their_cantons_discs_diamonds_and_stars_where_the_description_puts_them(string scene, float u, float v, string hex)
    {
        var city = CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities).Single(c => c.sceneName == scene);
        var tex = city.flag!.texture;
        var got = tex.GetPixel((int)(u * tex.width), (int)(v * tex.height));
        var want = Glintwhistle.Game.Art.ArtShapes.Hex(hex);
        Assert.True(MathF.Abs(got.r - want.r) + MathF.Abs(got.g - want.g) + MathF.Abs(got.b - want.b) < 0.06f, $"{scene} at ({u}, {v}) is {got}, not {hex}");
    }

    [Fact]
    public void The_star_field_leaves_a_star_in_each_place_and_field_between_them()
    {
        var city = CitiesDatabase.Shipped.cities.Single(c => c.sceneName == "NewYork");
        var canton = city.flag!.texture;
        // Across the middle of the canton's first row, white and blue alternate once for each of its six stars.
        int runs = 0;
        bool inStar = false;
        int y = (int)((0.01f + 0.52f / 18f) * canton.height);
        for (int x = 1; x < (int)(0.4f * canton.width); x++)
        {
            var c = canton.GetPixel(x, y);
            bool white = c.r > 0.8f && c.b > 0.8f;
            if (white && !inStar) runs++;
            inStar = white;
        }
        Assert.Equal(6, runs);
    }
}
