namespace Glintwhistle.Game.Core;

/// <summary>What the player's gold was spent on.</summary>
public enum GoldUse { Money, SalesPoints, WelcomeBack }
