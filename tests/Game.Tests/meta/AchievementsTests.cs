/*
 * Checks city achievements at two levels: an AchievementBook driven directly with progress, and a
 * whole city running headless in a CityFixture. In the city tests money goes into the wallet or a
 * pedestal is levelled, the book's progress moves, the tracker pays a reward once, and the HUD
 * notice and list window show the state. Progress lives in a device file, while the collected
 * flags live in the player's save. AchievementManager.Reset therefore comes before any step that
 * must read that file again, because it makes the manager load a new book.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Meta;

public sealed class AchievementsTests
{
    static AchievementsDatabase Db => AchievementsDatabase.Shipped;

    /// <summary>
    /// Yields the indices 0 to PerCity - 1, which serve both as CityAchievement values and as
    /// positions in Db.achievements, so the theory covers a city's whole list.
    /// </summary>
    public static TheoryData<int> EveryAchievement()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < AchievementBook.PerCity; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryAchievement))]
    public void Each_achievement_unlocks_at_its_target_and_not_one_short(int index)
    {
        var book = new AchievementBook(Db);
        // The id includes the city, while the target below is looked up by the index within a
        // city; using city 1 keeps the two numbers apart.
        int id = AchievementBook.IdOf(1, (CityAchievement)index);
        double need = Db.achievements[index].requiredState;
        // Relies on the enum's order: entries up to REPAIR_1M_CARS grow by increments, and those
        // after it are set to an absolute value such as a level.
        bool counted = index <= (int)CityAchievement.REPAIR_1M_CARS;
        // One short: a unit below the target, or a sliver below for targets too large for a unit to show.
        double shortBy = need > 1e12 ? need * 1e-9 : 1;
        // With a target of 1000 this adds 999 and the later step adds 1. At 1e27 a double cannot
        // show a difference of 1, so the gap becomes 1e18.
        if (counted) book.IncrementProgress(id, need - shortBy);
        else book.SetProgress(id, (int)need - 1);
        Assert.False(book.IsAchievementUnlocked(id));
        if (counted) book.IncrementProgress(id, shortBy);
        else book.SetProgress(id, (int)need);
        Assert.True(book.IsAchievementUnlocked(id));
        Assert.Equal(1f, book.ProgressValue(id));
        // Once unlocked nothing moves it any more.
        book.SetProgress(id, 0);
        // Progress was just set to 0, so this holds only if unlocking is remembered apart from the
        // current progress.
        Assert.True(book.IsAchievementUnlocked(id));
    }

    [Fact]
    public void Income_counts_into_every_money_achievement_and_unlocks_the_first()
    {
        var book = new AchievementBook(Db);
        book.IncrementProgress(AchievementBook.IdOf(0, CityAchievement.EARN_1K_COINS), 1500);
        Assert.True(book.IsAchievementUnlocked(AchievementBook.IdOf(0, CityAchievement.EARN_1K_COINS)));
        Assert.False(book.IsAchievementUnlocked(AchievementBook.IdOf(0, CityAchievement.EARN_100K_COINS)));
    }

    /// <summary>
    /// Earns through the wallet rather than the book, so the tests also cover the link from money
    /// to achievement progress.
    /// </summary>
    static void Earn(CityFixture fx, double amount) => fx.City.Wallet.Money += amount;

    [Fact]
    public void Collecting_pays_the_reward_once_and_stays_collected_and_reached_after_a_restart()
    {
        int reward = Db.achievements[0].reward;
        using (var fx = new CityFixture())
        {
            fx.Run(0.5);
            Earn(fx, 1000);
            var tracker = fx.City.AchievementTracker!;
            // No frame has run since the money was added, so the progress has to be visible at
            // once.
            Assert.True(tracker.IsUnlocked(0));
            int gold = fx.City.Wallet.Gold;
            Assert.True(tracker.Collect(0));
            Assert.False(tracker.Collect(0));
            Assert.False(tracker.Collect(1));          // not reached
            Assert.Equal(gold + reward, fx.City.Wallet.Gold);
            Assert.True(fx.Save.cities[0].collectedAchievements![0]);

            // Leaving the city writes the progress to the device; a restart reads it back.
            fx.Host.Scenes.LoadScene("NewYork");
            // Loading the same scene again leaves the city and enters it anew; the frames let the
            // change of scene happen before the book is dropped.
            fx.Host.RunFrames(2);
            AchievementManager.Reset(fx.Session);
            fx.Host.Scenes.LoadScene("NewYork");
            fx.Host.RunFrames(2);
            Assert.True(fx.City.AchievementTracker!.IsUnlocked(0));
            // The 1000 earned also counted towards the 100K target, and this partial progress came
            // back from the file.
            Assert.Equal(1000, fx.City.Achievements.GetProgress(AchievementBook.IdOf(0, CityAchievement.EARN_100K_COINS)));
            // The reward stays spent because the collected flag is in the save, which the reset of
            // the book does not touch.
            Assert.False(fx.City.AchievementTracker.Collect(0));
            Assert.Equal(gold + reward, fx.City.Wallet.Gold);
        }
    }

    [Fact]
    public void A_damaged_achievements_file_is_kept_aside_and_progress_starts_again()
    {
        using var fx = new CityFixture();
        var path = AppPaths.File(AchievementBook.FileName);
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21]);
        AchievementManager.Reset(fx.Session);
        var book = AchievementManager.Book(fx.Session);
        Assert.Equal(0, book.GetProgress(0));
        // The unreadable bytes remain under another name, which leaves the normal path free for
        // the save below.
        Assert.True(File.Exists(path + ".unreadable"));
        book.IncrementProgress(0, 10);
        Assert.True(book.Save());
        AchievementManager.Reset(fx.Session);
        Assert.Equal(10, AchievementManager.Book(fx.Session).GetProgress(0));
    }

    [Fact]
    public void An_achievements_file_that_cannot_be_written_neither_crashes_nor_stops_the_city()
    {
        using var fx = new CityFixture();
        var path = AppPaths.File(AchievementBook.FileName);
        File.Delete(path);
        Directory.CreateDirectory(path);   // something in the way: the file cannot be replaced
        // Reset after the directory is in place, so that loading meets the obstacle as well as
        // saving.
        AchievementManager.Reset(fx.Session);
        fx.Host.Scenes.LoadScene("NewYork");
        fx.Host.RunFrames(2);
        Earn(fx, 5000);
        Assert.False(fx.City.Achievements.Save());
        Assert.True(fx.City.AchievementTracker!.Collect(0));
        fx.Run(3);
        Assert.True(fx.Save.cities[0].collectedAchievements![0]);
        // This delete is not recursive, so it would throw if anything had been written inside the
        // directory.
        Directory.Delete(path);
    }

    [Fact]
    public void The_window_lists_reached_ones_first_and_collected_last_and_the_hud_announces_a_reached_one()
    {
        using var fx = new CityFixture();
        fx.Run(2.5);
        var tracker = fx.City.AchievementTracker!;
        Earn(fx, 100_000);                         // the first two money achievements
        // Collecting the first leaves the second as the only reached one still to be collected, so
        // the notice and the top row must both show id 1.
        tracker.Collect(0);
        Assert.True(fx.RunUntil(() => GameUIController.instance!.IsAchievementNotificationActive, 3));
        Assert.Equal(Db.achievements[1].Title(GameSession.Of(fx.Host.Loop).Words), GameUIController.instance!.Achievement);

        var window = AchievementsUIController.instance!;
        window.Show();
        fx.Run(1);
        var rows = window.scrollView!.rows;
        Assert.Equal(1, rows[0].gameObject.GetComponent<AchievementPanel>()!.Id);
        Assert.Equal(0, rows[^1].gameObject.GetComponent<AchievementPanel>()!.Id);
        var row1 = rows[0].gameObject.GetComponent<AchievementPanel>()!;
        Assert.True(row1.collectButton!.interactable);
        // The second row is the first unreached one: it is listed, but its button cannot be
        // pressed.
        Assert.False(rows[1].gameObject.GetComponent<AchievementPanel>()!.collectButton!.interactable);
        int gold = fx.City.Wallet.Gold;
        row1.CollectReward();
        Assert.Equal(gold + Db.achievements[1].reward, fx.City.Wallet.Gold);
        Assert.False(row1.collectButton.gameObject.activeSelf);
    }

    /// <summary>The money targets in the list's descriptions are written as money is written now, and follow a change of notation or language.</summary>
    [Fact]
    public void The_money_targets_in_the_list_follow_the_money_notation_and_the_language()
    {
        using var fx = new CityFixture();
        // Fixes the culture so that the thousands separator in "1,000" does not depend on the
        // machine.
        using var culture = new Ui.CultureScope("en-US");
        fx.Run(2.5);
        var window = AchievementsUIController.instance!;
        window.Show();
        fx.Run(1);
        // Finds the row by id because its position changes with what is reached and collected.
        string Described(int id) => window.scrollView!.rows.Select(r => r.gameObject.GetComponent<AchievementPanel>()!).Single(p => p.Id == id).description!.text;
        int billion = (int)CityAchievement.EARN_1B_COINS;
        Assert.Equal("Earn 1B in this city", Described(billion));
        Assert.Equal("Serve 1,000 customers and cars", Described((int)CityAchievement.SERVE_1000_CUSTOMERS));

        // The notation is chosen in the settings, with the list closed; the list opened again writes it.
        window.Hide();
        fx.Run(1);
        GameSession.Of(fx.Host.Loop).MoneyStyle.Notation = MoneyNotation.Scientific;
        window.Show();
        fx.Run(1);
        Assert.Equal("Earn 1e3 in this city", Described((int)CityAchievement.EARN_1K_COINS));
        Assert.Equal("Earn 1e9 in this city", Described(billion));
        Assert.Equal("Earn 1e27 in this city", Db.achievements[(int)CityAchievement.EARN_1EE_COINS].Description(GameSession.Of(fx.Host.Loop).Words));

        // The window stays open here, unlike for the notation, so the rows must rewrite themselves
        // when the language changes.
        GameSession.Current.Words.ChangeLanguage(Language.ProjectLanguages.Japanese);
        fx.Run(1);
        Assert.Equal("この街で 1e9 稼ぐ", Described(billion));
    }

    /// <summary>The notice's button opens the list on the reached achievement, whose row collects it: the first tap already.</summary>
    [Fact]
    public void Collect_on_the_notice_leads_to_the_reward_in_two_taps()
    {
        using var fx = new CityFixture();
        fx.Host.RunFrames(HudEntrance.DelayFrames + 30);
        Earn(fx, 1000);
        Assert.True(fx.RunUntil(() => GameUIController.instance!.IsAchievementNotificationActive, 5), "the HUD announces the reached achievement");
        // Waits out the notice's transition, since the tap is aimed at where the button is on
        // screen at that moment.
        fx.Run(GameUIController.TransitionTime + 0.1);
        var hud = GameUIController.instance!;
        fx.Host.Tap(hud.collectButton!.rectTransform.GetScreenRect().center);
        fx.Host.FlushInput();
        var window = AchievementsUIController.instance!;
        Assert.True(window.IsOpen, "the first tap on COLLECT opens the list");
        // Gives the list time to settle before the row's button is located for the second tap.
        fx.Run(1);
        var row = window.scrollView!.rows[0].gameObject.GetComponent<AchievementPanel>()!;
        Assert.Equal(0, row.Id);
        int gold = fx.City.Wallet.Gold;
        fx.Host.Tap(row.collectButton!.rectTransform.GetScreenRect().center);
        fx.Host.FlushInput();
        Assert.Equal(gold + Db.achievements[0].reward, fx.City.Wallet.Gold);
    }

    [Fact]
    public void Levelling_the_first_car_through_the_upgrade_sheet_moves_its_level_achievements()
    {
        using var fx = new CityFixture();
        fx.Run(0.5);
        var pedestal = fx.Pedestal(0);
        fx.City.Wallet.Money = 1e12;
        var sheet = UpdateUIController.instance!;
        // The sheet must be shown for this pedestal first, as LevelUpPedestal takes no argument
        // and acts on the one shown.
        sheet.ShowPedestalPanel(pedestal);
        sheet.LevelUpPedestal();
        // Progress equals the pedestal's level itself, not the number of upgrades bought.
        Assert.Equal(pedestal.Level, fx.City.Achievements.GetProgress(AchievementBook.IdOf(0, CityAchievement.UPDATE_SEDAN_50)));
    }
}
