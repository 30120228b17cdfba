namespace Glintwhistle.Game.Monetisation;

/// <summary>How our own sponsor breaks run, in real seconds.</summary>
public sealed class SponsorBreakSettings
{
    /// <summary>A rewarded break pays once it has run this long.</summary>
    public float rewardedSeconds = 15f;
    /// <summary>An interstitial ends by itself after this long...</summary>
    public float interstitialSeconds = 5f;
    /// <summary>...and can be closed once it has run this long.</summary>
    public float interstitialClosableAfter = 3f;
    /// <summary>Time to get the next break ready after one was shown.</summary>
    public float loadSeconds = 1f;

    public void Validate(string path, string at)
    {
        Positive(path, $"{at}.rewardedSeconds", rewardedSeconds);
        Positive(path, $"{at}.interstitialSeconds", interstitialSeconds);
        if (!float.IsFinite(interstitialClosableAfter) || interstitialClosableAfter < 0 || interstitialClosableAfter > interstitialSeconds)
            throw new DataFileException(path, $"{at}.interstitialClosableAfter", $"is {interstitialClosableAfter}; it lies between 0 and interstitialSeconds ({interstitialSeconds})");
        if (!float.IsFinite(loadSeconds) || loadSeconds < 0)
            throw new DataFileException(path, $"{at}.loadSeconds", $"is {loadSeconds}; it must be 0 or more");
    }

    static void Positive(string path, string field, float value)
    {
        if (float.IsFinite(value) && value > 0) return;
        throw new DataFileException(path, field, $"is {value}; a break lasts more than 0 seconds");
    }
}
