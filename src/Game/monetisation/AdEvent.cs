namespace Glintwhistle.Game.Monetisation;

/// <summary>What the advertising facade tells its listeners about the breaks.</summary>
public enum AdEvent
{
    BannerLoaded, BannerLoadFailed, BannerClicked,
    InterstitialLoaded, InterstitialLoadFailed, InterstitialDisplayed, InterstitialHidden,
    RewardedVideoLoaded, RewardedVideoLoadFailed, RewardedVideoDisplayed, RewardedVideoHidden, RewardedVideoClicked, RewardedVideoReceivedReward,
}
