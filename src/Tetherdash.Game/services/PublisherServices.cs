namespace Tetherdash.Game.Services;

/// <summary>Analytics back end: one event with its arguments.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> args);
}

/// <summary>Advertising back end: banner, interstitials and rewarded videos.</summary>
public interface IAdvertisingService
{
    bool IsBannerVisible { get; }
    void ShowBanner();
    void HideBanner();

    bool IsInterstitialAvailable { get; }
    /// <summary>Shows an interstitial; <paramref name="onClosed"/> is called once when it closes.</summary>
    void ShowInterstitial(Action onClosed);

    bool IsRewardedVideoAvailable { get; }
    /// <summary>Shows a rewarded video; <paramref name="onClosed"/> is called once, true when watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> onClosed);

    /// <summary>Raised with an id whenever a rewarded video has loaded.</summary>
    event Action<string>? RewardedVideoLoaded;

    /// <summary>An advert is up and has the player's attention (the game's own screens wait).</summary>
    bool IsShowingAd { get; }
}

/// <summary>Leaderboard back end.</summary>
public interface ILeaderboardService
{
    bool IsActive { get; }
    bool IsSignedIn { get; }
    void ReportScore(long score);
}

/// <summary>Privacy-consent back end.</summary>
public interface IConsentService
{
    bool IsGdprApplicable { get; }
    void ShowSettingsScreen();

    /// <summary>The consent settings are up.</summary>
    bool IsShowingSettings { get; }
}

/// <summary>The back ends behind <see cref="TessmarTools"/>; a null entry uses the desktop one.</summary>
public sealed record PublisherBackends
{
    public IAnalyticsService? Analytics { get; init; }
    public IAdvertisingService? Advertising { get; init; }
    public ILeaderboardService? Leaderboard { get; init; }
    public IConsentService? Consent { get; init; }
}

/// <summary>Settings of the publisher services.</summary>
public static class TessmarPerformance
{
    /// <summary>Hide the banner while a race runs (it comes back on the end screen).</summary>
    public static bool hide_banner_during_gamplay;
    /// <summary>
    /// Minimum seconds of game time between two interstitials: about one break every second stage (a
    /// stage with its countdown takes some 30 s of game time).
    /// </summary>
    public static float TimeDelayBetweenAds;

    static TessmarPerformance() => Reset();

    public static void Reset()
    {
        hide_banner_during_gamplay = false;
        TimeDelayBetweenAds = 60f;
    }
}
