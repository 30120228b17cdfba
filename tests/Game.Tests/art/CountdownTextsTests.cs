using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.Art;

public class CountdownTextsTests
{
    [Theory]
    [InlineData(7.45f, "7s 400ms")]
    [InlineData(0.05f, "0s 0ms")]
    [InlineData(59.99f, "59s 900ms")]
    [InlineData(60f, "60s 0ms")]
    [InlineData(60.5f, "1m 0s")]
    [InlineData(125.9f, "2m 5s")]
    [InlineData(-3f, "0s 0ms")]
    public void A_countdown_reads_as_the_sales_point_writes_it_to_the_tenth_of_a_second(float remaining, string text)
    {
        Assert.Equal(text, CountdownTexts.Text(CountdownTexts.Key(remaining)));
        // The same shown time is the same text, not a new string each time it is asked for.
        Assert.Same(CountdownTexts.Text(CountdownTexts.Key(remaining)), CountdownTexts.Text(CountdownTexts.Key(remaining)));
        // Past a minute the sales point shows whole seconds, and so does the label.
        if (remaining > 60f) Assert.Equal(SalesPointController.CountdownText(remaining), text);
    }
}
