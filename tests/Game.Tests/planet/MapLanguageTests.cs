/*
 * One map is kept open while each active language is applied in turn, and each dialog is opened,
 * measured and closed before the next. Texts that don't fit are gathered in a list and judged only
 * at the end, so one run reports them for all languages. A few texts are also compared with the
 * word tables, to show that the new language really reached the screen.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Tests.Ui;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Planet;

/// <summary>The world map in every language: its plates, city and event dialogs, the locked hint and the account panel fit their boxes.</summary>
public sealed class MapLanguageTests : IDisposable
{
    static readonly TimeSpan H = TimeSpan.FromHours(1);
    /// <summary>
    /// Eight pedestals give city 0 some progress to show and make city 1 unlockable, while city 2
    /// stays locked and can show its hint.
    /// </summary>
    readonly MapFixture fx = new(prepare: save =>
    {
        save.cities[0].isEnabled = true;
        save.cities[0].pedestalsEnabled = 8;
    });

    public void Dispose() => fx.Dispose();

    [Fact]
    public void In_every_language_and_text_size_the_map_and_its_dialogs_fit_their_boxes()
    {
        // A contest that is running, so the event dialog offers to enter.
        ContestSetup.Define(fx.Online, "cup", 1, -2 * H, -H, 5 * H, 6 * H);
        ContestSetup.Rivals(fx.Online, "cup", 3, 1000, 100);
        ContestSetup.Entry(fx.Online, "cup", 10);
        Assert.True(fx.Online.Load());
        fx.Map.InitUI();
        var overflows = new List<string>();
        // Lets opening movements settle for 0.6 seconds, then measures whatever is on screen,
        // labelled with its language and place.
        void Check(string language, string what)
        {
            fx.Host.RunSeconds(0.6);
            overflows.AddRange(TextFit.OverflowsAtEveryTextSize().Select(o => $"{language}, {what}: {o}"));
        }

        foreach (var language in MultilanguageSettings.Shipped.ActiveLanguages())
        {
            GameSession.Current.Words.ChangeLanguage(language);
            // Rebuilds the plates so that their texts are made in the new language.
            fx.Map.InitUI();
            Check(language.ToString(), "plates");
            Assert.Equal(Multilanguage.GetWord("plate_locked"), fx.Plate(2).lockText!.text);
            Assert.Equal(Multilanguage.GetWords(language)["city_tokyo"], fx.Plate(3).cityNameText!.text);

            fx.Map.ShowHint(fx.Plate(2).LockedHint);
            Check(language.ToString(), "locked hint");
            fx.Map.GotItButton();

            fx.Map.ShowCityDialog(PlanetUIController.Cities[0]);
            Check(language.ToString(), "city dialog");
            // Only the part before the first space is compared, so the check doesn't depend on the
            // rest of the line.
            Assert.Contains(GameSession.Current.Words.Format("map_city_progress", 8, 10, 0, 10).Split(' ')[0], fx.Map.dialogProgressText!.text);
            fx.Map.HideCityDialog();
            fx.Host.RunSeconds(0.6);

            var events = EventDialogBehavior.instance!;
            events.Show(PlanetUIController.EventCities[1]);
            // The standing changes the dialog's text, so it's measured only after that has
            // arrived.
            Assert.True(fx.Online.WaitFor(() => events.StandingArrived));
            Check(language.ToString(), "event dialog");
            Assert.Equal(events.EnterCaption, events.enterButtonText!.text);
            events.Hide();
            fx.Host.RunSeconds(0.6);

            SignInPanelBehavior.ShowPanel(fx.Map);
            Assert.True(SignInPanelBehavior.instance!.IsOpen, $"{language}: the account panel did not open");
            Check(language.ToString(), "account panel");
            Assert.Equal(Multilanguage.GetWord("signin_guest"), SignInPanelBehavior.instance.AccountStateText!.text);
            SignInPanelBehavior.instance.Hide();
            fx.Host.RunSeconds(0.6);
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows.Distinct()));
    }
}
