/*
 * Checks that the first city's shipped economy holds ten sales points of each kind, with purchase
 * price, income and manager cost strictly rising from one to the next.
 */
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.City;

public sealed class EconomyCatalogueTests
{
    [Fact]
    public void The_shipped_economy_has_every_sales_point_and_rising_prices()
    {
        var city = EconomyCatalogue.LoadDefault().ForCity(0, false);
        Assert.Equal(10, city.Pedestals.Count);
        Assert.Equal(10, city.RepairPoints.Count);
        foreach (var kind in new[] { city.Pedestals, city.RepairPoints })
        {
            // The first point of each kind must be free; the loop therefore starts at 1.
            Assert.Equal(0, kind[0].MoneyToBuy);
            for (int i = 1; i < 10; i++)
            {
                Assert.True(kind[i].MoneyToBuy > kind[i - 1].MoneyToBuy, $"point {i} is not dearer than point {i - 1}");
                Assert.True(kind[i].BaseIncome > kind[i - 1].BaseIncome, $"point {i} does not pay more than point {i - 1}");
                Assert.True(kind[i].ManagerCost > kind[i - 1].ManagerCost);
            }
        }
    }
}
