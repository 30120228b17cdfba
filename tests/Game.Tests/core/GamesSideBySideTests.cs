/*
 * Runs two headless games on two threads and checks that the money notation and the current
 * advertising call stay with the game that set them. Each thread makes its own data folder and
 * host, sets its session's choices, meets the other at a barrier, runs two frames and formats the
 * same amount. Results and exceptions go into arrays by thread index, and the assertions run after
 * both threads have been joined.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Globalization;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>Two games running at once in one process, each on a thread of its own: how one writes money and which dialog asked it for a break the other never sees.</summary>
public sealed class GamesSideBySideTests
{
    [Fact]
    public void Two_games_at_once_write_money_in_their_own_notation_and_keep_their_own_break_caller()
    {
        MoneyNotation[] chosen = [MoneyNotation.Scientific, MoneyNotation.Engineering];
        // The second game keeps null, so a call leaking over from the first would show.
        string?[] calls = ["bonus", null];
        var seen = new (string Money, string? Call)[2];
        var failures = new Exception?[2];
        using var bothChosen = new Barrier(2);

        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // The culture belongs to the thread, and pinning it keeps the decimal separator a
            // point whatever the machine's settings.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "gw-side-by-side-" + Guid.NewGuid().ToString("N"))).FullName;
            bool waited = false;
            try
            {
                using var game = new HeadlessHost(dataDir: dir);
                var session = GameSession.Of(game.Loop);
                session.MoneyStyle.Notation = chosen[i];
                session.Advertising.CurrentCall = calls[i];
                // Both games have made their choices before either writes any money.
                waited = true;
                if (!bothChosen.SignalAndWait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the other game did not make its choices within 30 s");
                game.RunFrames(2);
                seen[i] = (MoneyText.Format(12345), session.Advertising.CurrentCall);
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the whole process, so it is kept for
                // the assertion after the joins.
                failures[i] = e;
                // A game that fails before reaching the barrier withdraws from it, so the other
                // does not sit out its 30 seconds. One that has already arrived must not withdraw.
                if (!waited) bothChosen.RemoveParticipant();
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a game's thread did not end within 60 s");

        Assert.Equal([null, null], failures);
        // Scientific notation keeps one digit before the point, while engineering keeps the
        // exponent a multiple of three, so 12345 becomes 1.23e4 in one game and 12.3e3 in the
        // other.
        Assert.Equal(("1.23e4", "bonus"), seen[0]);
        Assert.Equal(("12.3e3", (string?)null), seen[1]);
    }
}
