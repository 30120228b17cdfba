namespace Glintwhistle.Game.Monetisation;

/// <summary>The kinds of break the game can show.</summary>
public enum AdFormat { Banner, Interstitial, RewardedVideo }
