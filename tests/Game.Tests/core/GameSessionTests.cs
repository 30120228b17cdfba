/*
 * Checks that when one part of a session throws while ending, the host still ends the other part
 * and only then reports the failure. The test asks the session for HeldFile and then
 * StuckConnection, and because parts end in reverse order, the throwing one comes before the one
 * whose flag is checked.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Tests.Core;

public class GameSessionTests
{
    sealed class HeldFile : IDisposable
    {
        public bool closed;
        public void Dispose() => closed = true;
    }

    sealed class StuckConnection : IDisposable
    {
        public void Dispose() => throw new IOException("the connection would not close");
    }

    [Fact]
    public void A_part_that_fails_to_end_fails_the_host_after_every_other_part_has_ended()
    {
        var host = new HeadlessHost();
        var file = GameSession.Current.Part<HeldFile>();
        GameSession.Current.Part<StuckConnection>(); // made last, so ended first

        var e = Assert.Throws<InvalidOperationException>(host.Dispose);
        // The failure arrives wrapped twice: an InvalidOperationException outside, and inside it
        // an aggregate of what the parts threw.
        var parts = Assert.IsType<AggregateException>(e.InnerException);
        Assert.Equal("the connection would not close", Assert.IsType<IOException>(Assert.Single(parts.InnerExceptions)).Message);
        Assert.True(file.closed);
    }
}
