namespace Glintwhistle.Server.Tests.Support;

public static class Wait
{
    /// <summary>Polls <paramref name="condition"/> until it holds, failing with <paramref name="what"/> after <paramref name="seconds"/> of real time.</summary>
    public static async Task Until(Func<Task<bool>> condition, string what, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < until, $"waited {seconds} s for {what}");
            await Task.Delay(25);
        }
    }
}
