/*
 * Pins the texts of the UIController time formatters: the short duration, and the countdown, clock
 * and short countdown of a remaining time. Each test gets its own device folder and a headless
 * host made from it, and the words for the units come from that host's session. The last theory
 * switches the language first and then formats the same two durations as the English rows.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Every time the game writes is in one short form, with the units of the language in use.</summary>
public sealed class TimeTextTests : IDisposable
{
    readonly DeviceFolder device = new();
    readonly Glintwhistle.Engine.HeadlessHost host;

    /// <summary>
    /// The device field is initialised before this body runs, which is why the host can be made
    /// from it here.
    /// </summary>
    public TimeTextTests() => host = device.NewHost();

    Words Words => GameSession.Of(host.Loop).Words;

    /// <summary>
    /// The host goes first because it was made from the device folder.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// The rows mark the edges. 0.02 keeps hundredths, where one decimal would read 0.0; a negative
    /// time reads as zero; 59 still has a decimal while 60 turns into minutes. 3725 is 1 h 2 min 5
    /// s, and its seconds are dropped as the third unit.
    /// </summary>
    [Theory]
    [InlineData(3.5f, "3.5 s")]
    [InlineData(0.25f, "0.2 s")]
    [InlineData(0.8f, "0.8 s")]
    [InlineData(7.45f, "7.4 s")]
    [InlineData(1f, "1.0 s")]
    [InlineData(0.02f, "0.02 s")]
    [InlineData(125f, "2 min 5 s")]
    [InlineData(3725f, "1 h 2 min")]
    [InlineData(90000f, "1 d 1 h")]
    [InlineData(0f, "0.0 s")]
    [InlineData(-1f, "0.0 s")]
    [InlineData(59f, "59.0 s")]
    [InlineData(60f, "1 min 0 s")]
    public void Durations_show_tenths_under_a_minute_then_their_two_largest_units(float seconds, string text)
    {
        Assert.Equal(text, UIController.FloatToTime(Words, seconds));
    }

    /// <summary>
    /// Columns are the span, then its countdown, clock and short countdown. Only the countdown
    /// carries days, and under a day it takes the clock's form. A negative span reads as zero in
    /// all three.
    /// </summary>
    public static TheoryData<TimeSpan, string, string, string> Spans => new()
    {
        { new TimeSpan(2, 3, 4, 0), "2 d 3 h 4 min", "03:04:00", "3 h 4 min 0 s" },
        { new TimeSpan(0, 3, 4, 5), "03:04:05", "03:04:05", "3 h 4 min 5 s" },
        { new TimeSpan(0, 0, 4, 5), "00:04:05", "00:04:05", "4 min 5 s" },
        { new TimeSpan(0, 0, 0, 9), "00:00:09", "00:00:09", "9 s" },
        { TimeSpan.FromSeconds(-30), "00:00:00", "00:00:00", "0 s" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Remaining_times_read_in_the_three_interface_styles(TimeSpan span, string countdown, string clock, string shortCountdown)
    {
        Assert.Equal(countdown, UIController.CountdownText(Words, span));
        Assert.Equal(clock, UIController.ClockText(span));
        Assert.Equal(shortCountdown, UIController.ShortCountdownText(Words, span));
    }

    [Theory]
    [InlineData(ProjectLanguages.German, "2 Min. 5 s", "1 Std. 2 Min.")]
    [InlineData(ProjectLanguages.Russian, "2 мин 5 с", "1 ч 2 мин")]
    [InlineData(ProjectLanguages.Japanese, "2分5秒", "1時間2分")]
    public void The_units_are_the_language_s_own(ProjectLanguages language, string minutes, string hours)
    {
        // Set before formatting and after the constructor has started the host.
        Multilanguage.CurrentLanguage = language;
        Assert.Equal(minutes, UIController.FloatToTime(Words, 125f));
        Assert.Equal(hours, UIController.FloatToTime(Words, 3725f));
    }
}
