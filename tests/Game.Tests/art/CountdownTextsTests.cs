/*
 * Checks how a remaining time becomes label text: Key turns the seconds into a key, and Text turns
 * the key into words of the current language. Both tests take those words from the session of the
 * host's loop, so a host is set up for each case.
 */
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Art;

public sealed class CountdownTextsTests : IDisposable
{
    readonly DeviceFolder device = new();
    readonly Glintwhistle.Engine.HeadlessHost host;

    /// <summary>
    /// The field initialiser has already made the device folder when this runs, and the host is
    /// built on it.
    /// </summary>
    public CountdownTextsTests() => host = device.NewHost();

    public void Dispose()
    {
        // The host goes first because it was made from the folder.
        host.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Time is cut down, not rounded: 59.99 gives 59.9. Exactly 60 still reads in seconds, 60.5 is
    /// the first case in minutes, and below zero the text stays at 0.0.
    /// </summary>
    [Theory]
    [InlineData(7.45f, "7.4 s")]
    [InlineData(0.05f, "0.0 s")]
    [InlineData(0.8f, "0.8 s")]
    [InlineData(59.99f, "59.9 s")]
    [InlineData(60f, "60.0 s")]
    [InlineData(60.5f, "1 min 0 s")]
    [InlineData(125.9f, "2 min 5 s")]
    [InlineData(-3f, "0.0 s")]
    public void A_countdown_reads_in_the_game_s_short_form_to_the_tenth_of_a_second(float remaining, string text)
    {
        Assert.Equal(text, CountdownTexts.Text(GameSession.Of(host.Loop).Words, CountdownTexts.Key(remaining)));
        // The same shown time is the same text, not a new string each time it is asked for.
        Assert.Same(CountdownTexts.Text(GameSession.Of(host.Loop).Words, CountdownTexts.Key(remaining)), CountdownTexts.Text(GameSession.Of(host.Loop).Words, CountdownTexts.Key(remaining)));
        // Past a minute the label shows whole seconds, as every other time of the game does.
        if (remaining > 60f) Assert.Equal(UIController.FloatToTime(GameSession.Of(host.Loop).Words, remaining), text);
    }

    [Fact]
    public void A_change_of_language_changes_the_units_of_the_countdown()
    {
        Assert.Equal("2 min 5 s", CountdownTexts.Text(GameSession.Of(host.Loop).Words, CountdownTexts.Key(125f)));
        // The same key was asked for just before, so text kept from the earlier language must not
        // be returned now.
        Multilanguage.CurrentLanguage = ProjectLanguages.Turkish;
        Assert.Equal("2 dk 5 sn", CountdownTexts.Text(GameSession.Of(host.Loop).Words, CountdownTexts.Key(125f)));
    }
}
