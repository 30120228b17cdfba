/*
 * Checks the chest room's rules for keys, prize and closing by adding the room to a running city
 * and calling its buttons' handlers. A visit starts with three keys, each opening one chest, and
 * one extra key can be claimed after they are spent. Whether this is the first visit is kept in
 * LocalPreferences and not in the room, and it decides if the prize waits for the last key. A
 * chest's Content is positive for coins and -1 for the prize.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

public sealed class ChestRoomTests : IDisposable
{
    readonly CityFixture fx = new();

    public void Dispose() => fx.Dispose();

    ChestRoomController NewRoom(float prizeChance = 0.1f)
    {
        // The chance is set before the component is added, and a frame is run before opening so
        // that the room has had a chance to start up.
        var room = new GameObject("Chest Room").AddComponent(new ChestRoomController { mainPrizeChance = prizeChance });
        fx.Host.RunFrames(1);
        room.OpenChestRoomDev();
        return room;
    }

    /// <summary>
    /// Calls the handler without a pointer, so a second tap on an opened chest has to be turned
    /// away by the game's own logic and not by a blocked button.
    /// </summary>
    static void Tap(ChestUIBehaviour chest) => chest.buttonRef!.onClick.Invoke();

    [Fact]
    public void The_first_visit_finds_coins_in_the_first_two_chests_and_the_prize_with_the_last_key()
    {
        var room = NewRoom(prizeChance: 1f);    // even a sure chance waits for the last key on the first visit
        var chests = room.chestsBehavioursArray;
        Tap(chests[4]);
        Tap(chests[0]);
        Assert.True(chests[4].Content > 0 && chests[0].Content > 0);
        // The total starts from DevCoins: chests holding 20 and 30 would make it DevCoins plus 50.
        Assert.Equal(ChestRoomController.DevCoins + chests[4].Content + chests[0].Content, room.coinsAmount);
        Assert.Equal((ChestRoomController.DevCoins + chests[4].Content + chests[0].Content).ToString(), room.coinsText!.text);
        // Two opened chests do not yet use up the first visit. The third, which takes the last
        // key, does.
        Assert.False(LocalPreferences.WasChestRoomLaunched());
        Tap(chests[8]);
        Assert.Equal(-1, chests[8].Content);
        Assert.True(room.isTopPrizeOwned);
        Assert.True(LocalPreferences.WasChestRoomLaunched());

        // Out of keys: the extra key once, and after the prize every chest holds coins.
        Assert.Equal(0, room.keysLeft);
        Assert.True(room.extraKeysButton!.gameObject.activeSelf);
        room.GetExtraKeysButton();
        Tap(chests[2]);
        // The chance is still 1 here, yet the chest holds coins, because the prize is already
        // owned.
        Assert.True(chests[2].Content > 0);
    }

    [Fact]
    public void The_extra_key_is_one_on_the_left_given_once_and_the_room_closes_itself_after_it()
    {
        var room = NewRoom();
        var chests = room.chestsBehavioursArray;
        for (int i = 0; i < 3; i++) Tap(chests[i]);
        room.CloseChestRoomButton();              // nothing is left, but the extra key is still on offer: it may close
        Assert.False(ChestRoomController.IsChestRoomOpened);

        // Opening again begins a new visit: the keys are back and the same three chests can be
        // opened once more.
        room.OpenChestRoomDev();
        for (int i = 0; i < 3; i++) Tap(chests[i]);
        room.GetExtraKeysButton();
        room.GetExtraKeysButton();                // only once
        Assert.Equal(1, room.keysLeft);
        // The colour tells a held key from a spent one, so the left image must differ from the
        // middle one while middle and right match.
        Assert.NotEqual(room.middleKeyImage!.color, room.leftKeyImage!.color);
        Assert.Equal(room.middleKeyImage.color, room.rightKeyImage!.color);
        Assert.False(room.extraKeysButton!.interactable);
        Tap(chests[3]);
        Assert.Equal(0, room.keysLeft);
        // The two runs bracket the delay: the room is still open 0.2 seconds before it is up and
        // closed 0.2 seconds after.
        fx.Run(ChestRoomController.CloseDelaySeconds - 0.2);
        Assert.True(ChestRoomController.IsChestRoomOpened);
        fx.Run(0.4);
        Assert.False(ChestRoomController.IsChestRoomOpened);
    }

    [Fact]
    public void The_close_button_does_nothing_while_keys_remain_and_an_opened_chest_takes_no_second_key()
    {
        var room = NewRoom();
        var chest = room.chestsBehavioursArray[0];
        Tap(chest);
        Tap(chest);
        // Three keys less one: the second tap on the same chest costs nothing.
        Assert.Equal(2, room.keysLeft);
        room.CloseChestRoomButton();
        Assert.True(ChestRoomController.IsChestRoomOpened);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void After_the_first_prize_the_chance_decides(float chance, bool prize)
    {
        // With the first visit marked as done, the wait for the last key no longer applies, so a
        // chance of 0 or 1 settles the very first chest.
        LocalPreferences.MarkChestRoomLaunched();
        var room = NewRoom(chance);
        Tap(room.chestsBehavioursArray[0]);
        Assert.Equal(prize, room.chestsBehavioursArray[0].Content == -1);
    }

    [Fact]
    public void The_room_is_only_in_a_city_with_the_development_aids()
    {
        // No room is added in this test, so the null instances show that the fixture's city does
        // not bring one by itself.
        Assert.Null(ChestRoomController.instance);
        Assert.Null(StoreUIController.instance);
    }
}
