using Glintwhistle.Engine;
using Glintwhistle.Game.Meta;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Meta;

/// <summary>The device's achievement file names each achievement by its city and name, and still reads the files of earlier builds by their ids.</summary>
public sealed class AchievementKeyTests : IDisposable
{
    readonly DeviceFolder device = new("gw-achievement-keys-");
    readonly HeadlessHost host;

    public AchievementKeyTests() => host = device.NewHost();

    public void Dispose()
    {
        host.Dispose();
        device.Dispose();
    }

    [Fact]
    public void A_file_written_before_keys_reads_by_its_ids_and_a_new_one_by_its_keys()
    {
        // As earlier builds wrote it: ids only, 19 a city.
        BinaryRecordFile.Save(AchievementBook.FileName, new AchievementSaveContainer
        {
            achievementSave =
            [
                new AchievementSave { id = 19 + (int)CityAchievement.EARN_1K_COINS, isUnlocked = true, currentState = 1000 },
                new AchievementSave { id = 2 * 19 + (int)CityAchievement.SERVE_1000_CUSTOMERS, currentState = 4 },
            ],
        });
        var old = AchievementBook.Load(AchievementsDatabase.Shipped);
        Assert.True(old.IsAchievementUnlocked(AchievementBook.IdOf(1, CityAchievement.EARN_1K_COINS)));
        Assert.Equal(4, old.GetProgress(AchievementBook.IdOf(2, CityAchievement.SERVE_1000_CUSTOMERS)));

        // Written again, each entry carries its name; a key wins over an id that no longer fits.
        Assert.True(old.Save());
        var stored = BinaryRecordFile.Load<AchievementSaveContainer>(AchievementBook.FileName)!.achievementSave;
        Assert.Equal(["1:EARN_1K_COINS", "2:SERVE_1000_CUSTOMERS"], stored.Select(e => e.key));
        foreach (var entry in stored) entry.id += 5;
        var moved = AchievementBook.FromEntries(AchievementsDatabase.Shipped, stored);
        Assert.True(moved.IsAchievementUnlocked(AchievementBook.IdOf(1, CityAchievement.EARN_1K_COINS)));
        Assert.Equal(4, moved.GetProgress(AchievementBook.IdOf(2, CityAchievement.SERVE_1000_CUSTOMERS)));
    }

    [Theory]
    [InlineData("0:EARN_1K_COINS", true)]
    [InlineData("4:SERVE_1000_CUSTOMERS", true)]
    [InlineData("1:NOT_AN_ACHIEVEMENT", false)]
    [InlineData("1:3", false)]
    [InlineData("EARN_1K_COINS", false)]
    [InlineData("-1:EARN_1K_COINS", false)]
    [InlineData("x:EARN_1K_COINS", false)]
    public void A_key_names_a_city_and_an_achievement_or_nothing(string key, bool names)
    {
        Assert.Equal(names, AchievementSave.IdOf(key) != null);
        if (names) Assert.Equal(key, AchievementSave.KeyOf(AchievementSave.IdOf(key)!.Value));
    }
}
