namespace Glintwhistle.Game.Core;

/// <summary>Where the player's gold came from.</summary>
public enum GoldSource { Purchases, FreeGold, Rewards, Contests }
