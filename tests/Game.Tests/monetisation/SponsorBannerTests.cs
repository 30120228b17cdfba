/*
 * Runs a city in the Tokyo scene and checks the sponsor strip's text, first in the starting
 * language, then after switching to German and to Japanese. The strip is fetched once it is active
 * and the same object is read after each switch, so the text has to change on the live strip. A
 * short run follows each switch before the text is read.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Monetisation;

/// <summary>The sponsor strip in a real city: it names the city the player is in, in the language in use.</summary>
public sealed class SponsorBannerTests
{
    static SponsorBanner? Strip => GameObject.FindObjectOfType<SponsorBanner>();

    [Fact]
    public void The_strip_names_the_city_it_is_shown_in_and_follows_a_change_of_language()
    {
        using var city = new CityFixture(scene: "Tokyo");
        Assert.True(city.RunUntil(() => Strip is { } s && s.gameObject.activeInHierarchy, 5), "the sponsor strip shows in the city");
        var strip = Strip!;
        string tokyo = GameController.instance!.Data.DisplayName(GameSession.Of(city.Host.Loop).Words);
        Assert.Equal(GameSession.Of(city.Host.Loop).Words.Format("sponsor_banner_line", strip.carName, tokyo), strip.Line);
        Assert.EndsWith("in our Tokyo showroom", strip.Line);

        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.German);
        city.Run(0.1);
        // The sentence is spelled out instead of formatted from the words, so a wrong German entry
        // fails here; only the city name is looked up.
        Assert.Equal($"Der {strip.carName} steht jetzt in unserem Autohaus in {GameController.instance!.Data.DisplayName(GameSession.Of(city.Host.Loop).Words)}", strip.Line);
        GameSession.Of(city.Host.Loop).Words.ChangeLanguage(ProjectLanguages.Japanese);
        city.Run(0.1);
        Assert.Equal(GameSession.Of(city.Host.Loop).Words.Format("sponsor_banner_line", strip.carName, GameController.instance!.Data.DisplayName(GameSession.Of(city.Host.Loop).Words)), strip.Line);
        Assert.Contains("ショールーム", strip.Line);
    }
}
