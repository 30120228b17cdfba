using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// Advertising's names: the modules the game ships and the log tag. The advertising itself is each
/// game's <see cref="Advertising"/> (<c>Session.Advertising</c>); the two calls here are the usual
/// names for the running game's.
/// </summary>
public static class AdsManager
{
    public const string Tag = "[AdsManager]: ";
    public const string DisableModuleName = "Disable";
    public const string SponsorBreakModuleName = "SponsorBreak";
    public const int RetryAttemptDefaultValue = 1;

    /// <summary>The names the shipped settings file may choose: "Disable" and the game's own modules.</summary>
    public static IReadOnlyCollection<string> ShippedModules { get; } = [DisableModuleName, SponsorBreakModuleName];

    /// <summary>Whether the running game can show a rewarded break now (see <see cref="Advertising.IsRewardBasedVideoLoaded"/>).</summary>
    public static bool IsRewardBasedVideoLoaded() => GameSession.Current.Advertising.IsRewardBasedVideoLoaded();

    /// <summary>Shows the running game's rewarded break (see <see cref="Advertising.ShowRewardBasedVideo"/>).</summary>
    public static void ShowRewardBasedVideo(Action<bool> callback, bool showErrorMessage) => GameSession.Current.Advertising.ShowRewardBasedVideo(callback, showErrorMessage);
}
