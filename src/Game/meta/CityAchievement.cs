namespace Glintwhistle.Game.Meta;

/// <summary>The achievements every regular city has, in their fixed order within the city's block.</summary>
public enum CityAchievement
{
    EARN_1K_COINS = 0,
    EARN_100K_COINS = 1,
    EARN_1B_COINS = 2,
    EARN_1AA_COINS = 3,
    EARN_1EE_COINS = 4,
    SERVE_1000_CUSTOMERS = 5,
    SERVE_1M_CUSTOMERS = 6,
    INVITE_1000_CUSTOMERS = 7,
    INVITE_1M_CUSTOMERS = 8,
    REPAIR_1000_CARS = 9,
    REPAIR_1M_CARS = 10,
    UPDATE_SEDAN_50 = 11,
    UPDATE_SEDAN_500 = 12,
    UNLOCK_ALL_PEDESTALS = 13,
    UNLOCK_ALL_REPAIR_POINTS = 14,
    UPDATE_SUPERCAR_50 = 15,
    UPDATE_SUPERCAR_500 = 16,
    UPDATE_MANAGER_50 = 17,
    UPDATE_MANAGER_500 = 18,
}
