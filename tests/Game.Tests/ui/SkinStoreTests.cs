/*
 * Checks the skin store at two levels: StoreController, which keeps what is unlocked and selected,
 * and StoreUIController, which shows it in pages, tabs and a roulette. NewStore adds the interface
 * to the fixture's running city; a test then opens it, sends input or calls its buttons, and lets
 * frames pass before reading the page. The controller is tested without the interface, by building
 * it again over the same record file to stand for a restart.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// Each test has its own CityFixture, so what one test unlocks is not carried by the fixture into
/// the next.
/// </summary>
public sealed class SkinStoreTests : IDisposable
{
    readonly CityFixture fx = new();

    public void Dispose()
    {
        fx.Dispose();
    }

    StoreUIController NewStore()
    {
        var store = new GameObject("Skin Store").AddComponent<StoreUIController>();
        // The new component needs frames to get ready before a key or a call can reach it.
        fx.Host.RunFrames(2);
        return store;
    }

    [Fact]
    public void The_F_key_opens_the_store_only_with_the_development_aids()
    {
        var store = NewStore();
        fx.Host.PressKey(KeyCode.F);
        fx.Host.FlushInput();
        Assert.False(store.IsOpen);
        // The same key is pressed before and after this switch, so the switch alone accounts for
        // the difference.
        GameSession.Of(fx.Host.Loop).Launch.DevelopmentAids = true;
        fx.Host.PressKey(KeyCode.F);
        fx.Host.FlushInput();
        Assert.True(store.IsOpen);
        Assert.Equal(StoreProductType.CharacterSkin, store.CurrentProductType);
        Assert.Equal(StoreUIController.CoinsShown, store.coinsAmountText!.text);
        store.CloseStoreButton();
        Assert.False(store.IsOpen);
    }

    [Fact]
    public void The_first_launch_unlocks_and_selects_the_default_skins_and_a_restart_keeps_what_was_chosen()
    {
        var db = StoreDatabase.Shipped;
        var core = new StoreController(db);
        var defaults = db.GetDefaultSkinsIDs();
        Assert.All(defaults, id => Assert.True(core.IsProductUnlocked(id)));
        Assert.Contains(core.GetSelectedProductSkinID(StoreProductType.CharacterSkin), defaults);
        // A skin that is neither a default nor a dummy is the only kind that can still be bought
        // at this point.
        var other = db.characterSkins.First(p => !p.isDefault && !p.dummy);
        Assert.True(core.TryToBuyProduct(other));
        // A second purchase of the same skin is refused, and so is a dummy product, even though it
        // is in the list.
        Assert.False(core.TryToBuyProduct(other));
        Assert.False(core.TryToBuyProduct(db.characterSkins.First(p => p.dummy)));

        var again = new StoreController(db);
        Assert.True(again.IsProductUnlocked(other.id));
        // Buying also selects: no call chose this skin, yet the new controller reads it back as
        // the selected one.
        Assert.Equal(other.id, again.GetSelectedProductSkinID(StoreProductType.CharacterSkin));

        // An unreadable record is treated like a first launch: the bought skin is locked again and
        // a default is selected, without an exception.
        File.WriteAllText(AppPaths.File(StoreController.FileName), "not a record");
        var fresh = new StoreController(db);
        Assert.False(fresh.IsProductUnlocked(other.id));
        Assert.Contains(fresh.GetSelectedProductSkinID(StoreProductType.CharacterSkin), defaults);
    }

    [Fact]
    public void A_swipe_past_the_threshold_turns_the_page_and_a_short_one_or_one_past_the_end_does_not()
    {
        var store = NewStore();
        store.Open();
        fx.Host.RunFrames(2);
        Assert.Equal(0, store.currentPageIndex);
        Assert.True(store.pagesList.Count >= 2);

        // 40 units of travel stay under the threshold, while the 400 units of the last drag pass
        // it. The drag in between is just as long but goes the other way, where there is no page
        // before the first.
        fx.Host.Drag(new Vector2(600, 400), new Vector2(560, 400));   // short
        fx.Host.FlushInput();
        Assert.Equal(0, store.currentPageIndex);
        fx.Host.Drag(new Vector2(200, 400), new Vector2(600, 400));   // backwards on the first page
        fx.Host.FlushInput();
        Assert.Equal(0, store.currentPageIndex);
        fx.Host.Drag(new Vector2(600, 400), new Vector2(200, 400));
        fx.Host.FlushInput();
        fx.Host.RunFrames(10);
        Assert.Equal(1, store.currentPageIndex);
        Assert.Equal(-1020f, store.pagesHolder!.anchoredPosition.X, 1);
        Assert.Equal(1f, store.pageDotsImagesList[1].color.a);
    }

    [Fact]
    public void The_roulette_runs_over_the_locked_skins_of_the_page_and_unlocks_one()
    {
        var store = NewStore();
        store.Open();
        fx.Host.RunFrames(2);
        var locked = store.closedSkinsOnCurrentPageIndexes.ToList();
        Assert.True(locked.Count >= 2);
        var seen = new HashSet<int>();
        store.UnlockRandomButton();
        store.UnlockRandomButton();                // a second press while it runs starts nothing
        Assert.True(store.isAnimationRunning);
        // The bound of 240 frames keeps a roulette that never stops from hanging the test; the
        // assertion after the loop then fails.
        for (int i = 0; i < 60 * 4 && store.isAnimationRunning; i++)
        {
            fx.Host.RunFrames(1);
            // A negative index means that no skin is highlighted in this frame.
            if (store.HighlightedIndex >= 0) seen.Add(store.HighlightedIndex);
        }
        Assert.False(store.isAnimationRunning);
        Assert.True(seen.Count >= 2, "the highlight moves between skins");
        // The highlight may visit only skins that were locked at the start, so the list was copied
        // before the roulette changed it.
        Assert.Subset(locked.ToHashSet(), seen);
        // The highlight rests on the winner, and its index counts within the current page, not
        // within the whole catalogue.
        var won = store.skinsOnCurrentPageList[store.HighlightedIndex];
        Assert.True(won.IsUnlocked());
        Assert.Equal(won.id, store.Core!.GetSelectedProductSkinID(StoreProductType.CharacterSkin));
        // Exactly one skin was unlocked, which also shows that the second press did not start
        // another run.
        Assert.Equal(locked.Count - 1, store.closedSkinsOnCurrentPageIndexes.Count);
    }

    [Fact]
    public void The_tabs_switch_to_the_other_kind_of_skin()
    {
        var store = NewStore();
        store.Open();
        store.OnTabPressed(StoreProductType.EnvironmentSkin);
        Assert.Equal(StoreProductType.EnvironmentSkin, store.CurrentProductType);
        Assert.All(store.skinsOnCurrentPageList, p => Assert.Equal(StoreProductType.EnvironmentSkin, p.type));
    }
}
