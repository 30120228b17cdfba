/*
 * Checks the size, stance and paint of the generated car meshes on their own, with no city
 * running. The tests share one array, built once from the shipped catalogue, so an index means the
 * same car in the models, in their bounds and in the catalogue. No test changes the array.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.Art;

public class CarModelsTests
{
    static readonly CarModel[] Models = CarModels.BuildAll(CarCatalogue.LoadShipped());

    [Fact]
    public void Every_car_stands_on_its_wheels_with_the_pivot_under_the_rear_axle()
    {
        Assert.Equal(CityShape.PointsPerKind, Models.Length);
        foreach (var m in Models)
        {
            var b = m.mesh.bounds;
            Assert.InRange(b.min.Y, -0.01f, 0.01f);
            // The body's middle is centerOffset ahead of the pivot, and the front wheels twice that.
            Assert.InRange(b.center.Z, m.centerOffset - 0.15f, m.centerOffset + 0.15f);
            Assert.Equal(2f * m.centerOffset, m.frontWheels.Z, 3);
            Assert.InRange(b.center.X, -0.05f, 0.05f);
            Assert.True(m.mesh.vertexCount < 2500, $"{m} is heavy for a software rasteriser");
        }
    }

    [Fact]
    public void Silhouettes_differ_from_the_city_car_to_the_supercar()
    {
        var sizes = Models.Select(m => m.mesh.bounds.size).ToArray();
        // Height and length are rounded to two decimals before they are compared, so a smaller
        // difference counts as the same silhouette. Width plays no part.
        Assert.Equal(sizes.Length, sizes.Select(s => (MathF.Round(s.Y, 2), MathF.Round(s.Z, 2))).Distinct().Count());
        Assert.Equal(0, Array.IndexOf(sizes, sizes.MinBy(s => s.Z)));
        Assert.True(sizes[9].Y < sizes.Take(9).Min(s => s.Y), "the supercar sits lowest");
        Assert.True(sizes[6].Y > sizes[3].Y && sizes[4].Z > sizes[3].Z, "the SUV is taller and the pickup longer than the saloon");
    }

    [Fact]
    public void Cars_are_painted_in_their_theme_colour()
    {
        var catalogue = CarCatalogue.LoadShipped();
        for (int i = 0; i < Models.Length; i++)
            Assert.Contains(catalogue[i].MainColor, Models[i].mesh.colors);
        // An index of 10 has to be refused, not wrapped round to another car.
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.Build(10, Color.red, Color.blue));
    }
}
