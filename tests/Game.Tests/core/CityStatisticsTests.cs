using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>The statistics counters and the income history, kept by real play of the first city.</summary>
public sealed class CityStatisticsTests
{
    static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Sales_repairs_levels_managers_and_time_played_are_counted_as_the_city_plays()
    {
        using var fx = new CityFixture(pedestals: 2, repairs: 1, level: 5);
        int sold = 0, repaired = 0;
        fx.City.SalePaid += _ => sold++;
        fx.City.RepairPaid += _ => repaired++;

        fx.Money = 1e9;
        var sheet = UpdateUIController.instance!;
        sheet.ShowPedestalPanel(fx.Pedestal(1));
        sheet.Update10();
        sheet.LevelUpPedestal();
        sheet.HidePedestalPanel();
        fx.Run(1);
        // Three managers hired from the managers list, by taps on their buttons.
        ManagersShopUIBehavior.ShowPanel();
        fx.Run(0.5);
        var shop = ManagersShopUIBehavior.instance!;
        void Hire(ManagerPanelBehavior row, string which)
        {
            Tap(row.buyButton!.rectTransform);
            Assert.True(row.Hired, which + " was hired");
        }
        void Tap(RectTransform target)
        {
            fx.Host.Tap(target.GetScreenRect().center);
            fx.Host.FlushInput();
            fx.Run(0.7);
        }
        Hire(shop.salesPanels[0], "the first pedestal's manager");
        Hire(shop.salesPanels[1], "the second pedestal's manager");
        Tap(shop.repairTab!.rectTransform);
        Hire(shop.repairPanels[0], "the repair point's manager");
        shop.Hide();
        double played = fx.City.Record.stats!.secondsPlayed;
        Assert.InRange(played, 4, 6);
        fx.Run(120);

        var stats = fx.City.Record.stats!;
        Assert.True(sold > 10 && repaired > 3, $"the managers sold {sold} and repaired {repaired} in two minutes");
        Assert.Equal((sold, repaired, sold + repaired), ((int)stats.sales, (int)stats.repairs, (int)stats.customersServed));
        Assert.Equal((10L, 3L), (stats.levelsBought, stats.managersHired));
        Assert.Equal(fx.City.Wallet.EarnedOverall, stats.earnedAllTime, 6);
        Assert.InRange(stats.secondsPlayed - played, 119.9, 120.1);
    }

    [Fact]
    public void A_prestige_a_reset_and_a_welcome_back_are_counted_and_the_run_earnings_go_into_the_best_run()
    {
        var clock = new ManualClock(Start);
        using var fx = new CityFixture(pedestals: 2, repairs: 1, managers: true, level: 10, clock: clock);
        fx.Run(1);
        fx.City.Wallet.Money += 3_000_000;
        double run = fx.City.Wallet.EarnedOverall;
        Assert.True(fx.City.Prestige.Sell(GameController.instance!.ResetProgress));
        fx.Run(2); // the city reloads at x2
        var stats = fx.City.Record.stats!;
        Assert.Equal((1L, run), (stats.prestiges, stats.bestRun));
        Assert.Equal(IncomeHistory.PrestigeMark, fx.City.Record.history!.hour.pendingMarks & IncomeHistory.PrestigeMark);

        // A shorter second run leaves the best run as it was; earnings overall keep both.
        fx.City.Wallet.Money += 1000;
        GameController.instance!.ResetProgress();
        fx.Run(2);
        Assert.Equal((1L, run), (stats.prestiges, stats.bestRun));
        Assert.True(stats.earnedAllTime >= run + 1000);

        // Away five hours: the time away is counted on the return, the payment once it is collected.
        fx.City.Wallet.Gold = 30;
        fx.Host.Scenes.LoadScene("Berlin");
        fx.Run(0.5);
        clock.Advance(TimeSpan.FromHours(5));
        fx.Host.Scenes.LoadScene("NewYork");
        Assert.True(fx.RunUntil(() => WelcomeBackUIController.instance is { IsOpen: true }, 10), "waited for the welcome-back dialog");
        stats = fx.City.Record.stats!;
        Assert.InRange(stats.secondsAway, 18000, 18001);
        // Berlin was on screen all that time: the game itself was not left.
        Assert.InRange(fx.Save.stats?.secondsAway ?? 0, 0, 1);
        Assert.Equal(0, stats.largestWelcomeBack);
        // The dialog says how long, in the game's short time form, in the language in use.
        var dialog = WelcomeBackUIController.instance!;
        Assert.Equal("You were away for 5 h 0 min", dialog.AwayText);
        GameSession.Of(fx.Host.Loop).Words.ChangeLanguage(ProjectLanguages.German);
        Assert.Equal("Du warst " + UIController.FloatToTime(GameSession.Of(fx.Host.Loop).Words, 18000f) + " weg", dialog.AwayText);
        GameSession.Of(fx.Host.Loop).Words.ChangeLanguage(ProjectLanguages.English);
        double offered = dialog.reward;
        dialog.SpendGold();
        Assert.True(fx.RunUntil(() => WelcomeBackUIController.instance!.Closed, 10), "waited for the payment");
        Assert.Equal(3 * offered, stats.largestWelcomeBack);
        Assert.Equal(OfflineEarnings.GoldPrice, fx.Save.stats!.spentWelcomeBack);

        // The shop's free gold, due again after the five hours, is counted as free gold.
        fx.Run(1);
        ShopUIController.ShowPanel();
        fx.Run(0.5);
        int gold = fx.City.Wallet.Gold;
        ShopUIController.instance!.CollectFreeGold();
        Assert.True(fx.RunUntil(() => fx.City.Wallet.Gold > gold, 10), "waited for the free gold");
        Assert.Equal(fx.City.Wallet.Gold - gold, fx.Save.stats.earnedFreeGold);
        Assert.Equal(0, fx.Save.stats.earnedPurchases);

        // Three hours with no city at all (the game closed): both this city's and the game's time away.
        fx.Host.Scenes.Register("Nowhere", _ => { });
        fx.Host.Scenes.LoadScene("Nowhere");
        fx.Run(0.5);
        clock.Advance(TimeSpan.FromHours(3));
        fx.Host.Scenes.LoadScene("NewYork");
        fx.Run(0.5);
        Assert.InRange(fx.City.Record.stats!.secondsAway, 18000 + 10800, 18000 + 10801);
        Assert.InRange(fx.Save.stats.secondsAway, 10800, 10801);
    }

    [Fact]
    public void An_older_save_starts_its_counters_from_what_it_already_tells()
    {
        using var fx = new CityFixture(beforeLoad: _ => { });
        var record = fx.City.Record;
        record.stats = null;
        record.earnedOverall = 5000;
        record.prestigeMultiplier = 3;
        var stats = fx.City.Statistics.Stats;
        Assert.Equal((5000d, 2L, 0L), (stats.earnedAllTime, stats.prestiges, stats.sales));
        Assert.Same(stats, record.stats);

        // Made by the first payment (a welcome-back on entry, say), the counters hold it once.
        record.stats = null;
        fx.City.Wallet.Money += 700;
        Assert.Equal(5700, record.stats!.earnedAllTime);
    }

    [Fact]
    public void The_history_samples_once_a_period_of_play_holds_the_income_earned_and_stays_a_bounded_ring()
    {
        // Quarter-second frames, so hours of play run in a test's time.
        using var fx = new CityFixture(pedestals: 3, repairs: 2, managers: true, level: 12, frameTime: 0.25f);
        double hourPeriod = IncomeHistory.PeriodOf(HistoryRange.Hour), dayPeriod = IncomeHistory.PeriodOf(HistoryRange.Day);
        fx.Run(hourPeriod * 3 - 1);
        var history = fx.City.Record.history!;
        Assert.Equal(2, history.hour.Count);
        fx.Run(1.5);
        Assert.Equal(3, history.hour.Count);
        Assert.Equal(IncomeHistory.Short(fx.City.Wallet.Money), history.hour.money[^1], 6);
        // The three periods' income, each times its length, is what the city earned in them: all it earned until the last sample.
        var stats = fx.City.Record.stats!;
        double earned = history.hour.income.Sum() * hourPeriod;
        Assert.True(earned > 0);
        Assert.Equal(history.hour.earnedAtStart, earned, earned * 2e-3);

        // A purchase marks the period it falls in, in every span, and only that one.
        fx.Money = 1e12;
        UpdateUIController.instance!.ShowPedestalPanel(fx.Pedestal(0));
        UpdateUIController.instance.LevelUpPedestal();
        UpdateUIController.instance.HidePedestalPanel();
        fx.Run(hourPeriod);
        Assert.Equal((IncomeHistory.PurchaseMark, 0), (history.hour.marks[^1], history.hour.marks[^2]));
        Assert.Equal(IncomeHistory.PurchaseMark, history.day.pendingMarks);

        // Past a full ring the oldest samples go: still as many as the ring holds, the newest last.
        fx.Run(IncomeHistory.Samples * hourPeriod);
        Assert.Equal(IncomeHistory.Samples, history.hour.Count);
        Assert.Equal(IncomeHistory.Samples, history.hour.income.Length);
        Assert.DoesNotContain(IncomeHistory.PurchaseMark, history.hour.marks);
        Assert.Equal((int)(stats.secondsPlayed / dayPeriod), history.day.Count);
        Assert.Empty(history.week.income);
    }

    [Fact]
    public void A_full_history_of_every_span_with_the_longest_numbers_stays_a_few_kilobytes()
    {
        var history = new IncomeHistory();
        var random = new Random(7);
        for (int i = 0; i < IncomeHistory.Samples * 3; i++)
        {
            history.Mark(i % 5 == 0 ? IncomeHistory.AllMarks : 0);
            history.Advance(IncomeHistory.PeriodOf(HistoryRange.Week), 1.234567e300 * (1 + i) * random.NextDouble(), 9.87654321e299 * random.NextDouble());
        }
        foreach (var r in IncomeHistory.Ranges) Assert.Equal(IncomeHistory.Samples, history.Span(r).Count);
        int bytes = System.Text.Encoding.UTF8.GetByteCount(Glintwhistle.Engine.JsonFields.ToJson(history));
        Assert.True(bytes <= 4 * 1024, $"a full history is {bytes} bytes");
    }
}
