using Tetherdash.Platform;

namespace Tetherdash.Game.Services;

/// <summary>
/// The game's only door to advertising, analytics, consent and leaderboard services. It paces
/// interstitials and keeps the analytics bookkeeping in the stored settings; the back ends do the rest.
/// Before <see cref="Install"/> (or after <see cref="Uninstall"/>) every call is answered safely:
/// nothing is shown, rewarded videos fail and interstitial callbacks run at once.
/// </summary>
public static class TessmarTools
{
    public const string KEY_APP_LAUNCH_COUNT = "Orlisk_AppLaunchCount";
    public const string KEY_COHORT = "Orlisk_Cohort";
    public const string KEY_GAME_COUNT = "Orlisk_GameCount";
    public const string KEY_HIGH_SCORE = "Orlisk_HighScore";

    /// <summary>Game time of the last interstitial at start-up.</summary>
    public const double FIRST_AD_TIME = 20.0;
    /// <summary>How far a completed rewarded video pushes the next interstitial back.</summary>
    public const double REWARDED_AD_DELAY = 20.0;

    static Engine? _engine;
    static IAnalyticsService? _analytics;
    static IAdvertisingService? _advertising;
    static ILeaderboardService? _leaderboard;
    static IConsentService? _consent;
    static double _lastAdTime = FIRST_AD_TIME;

    public static bool IsInstalled => _engine is not null;
    public static IAdvertisingService? Advertising => _advertising;
    public static ILeaderboardService? Leaderboard => _leaderboard;

    /// <summary>Game time of the last interstitial (or the start-up value).</summary>
    public static double LastAdTime => _lastAdTime;

    /// <summary>Connects the services of one launch and counts the launch.</summary>
    public static void Install(Engine engine, PublisherBackends? backends = null)
    {
        _engine = engine;
        _analytics = backends?.Analytics ?? new LocalAnalyticsLog(engine, LocalAnalyticsLog.DefaultPath(engine));
        _advertising = backends?.Advertising ?? new LocalAdvertising();
        _leaderboard = backends?.Leaderboard ?? new LocalLeaderboard(engine.Settings);
        _consent = backends?.Consent ?? new LocalConsent(engine);
        _lastAdTime = FIRST_AD_TIME;
        var settings = engine.Settings;
        settings.SetInt(KEY_APP_LAUNCH_COUNT, Saturating.Add(settings.GetInt(KEY_APP_LAUNCH_COUNT, 0, min: 0), 1));
    }

    public static void Uninstall()
    {
        (_analytics as IDisposable)?.Dispose();
        _engine = null;
        _analytics = null;
        _advertising = null;
        _leaderboard = null;
        _consent = null;
        _lastAdTime = FIRST_AD_TIME;
    }

    static double Now => _engine?.Time.TimeAsDouble ?? 0.0;

    // ----- banner -----

    public static void ShowBanner() => _advertising?.ShowBanner();
    public static void HideBanner() => _advertising?.HideBanner();

    // ----- interstitials -----

    public static bool IsInterstitialAvailable() => _advertising?.IsInterstitialAvailable ?? false;

    /// <summary>
    /// Shows an interstitial when enough time has passed since the last one; the callback always
    /// runs exactly once, after the advert closes or at once when pacing holds it back.
    /// </summary>
    public static void ShowInterstitial(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var ads = _advertising;
        if (ads is null || !ads.IsInterstitialAvailable || Now - _lastAdTime < TessmarPerformance.TimeDelayBetweenAds)
        {
            callback();
            return;
        }
        bool done = false;
        ads.ShowInterstitial(() =>
        {
            if (done) return;
            done = true;
            _lastAdTime = Now;
            callback();
        });
    }

    // ----- rewarded videos -----

    public static bool IsRewardedVideoAvailable() => _advertising?.IsRewardedVideoAvailable ?? false;

    /// <summary>Shows a rewarded video; the callback runs exactly once, with true only when it was watched.</summary>
    public static void ShowRewardedVideo(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var ads = _advertising;
        if (ads is null || !ads.IsRewardedVideoAvailable)
        {
            callback(false);
            return;
        }
        bool done = false;
        ads.ShowRewardedVideo(success =>
        {
            if (done) return;
            done = true;
            if (success) _lastAdTime += REWARDED_AD_DELAY;
            callback(success);
        });
    }

    public static void SubscribeOnRewardedVideoLoaded(Action<string> callback)
    {
        if (_advertising is not null) _advertising.RewardedVideoLoaded += callback;
    }

    public static void UnsubscribeOnRewardedVideoLoaded(Action<string> callback)
    {
        if (_advertising is not null) _advertising.RewardedVideoLoaded -= callback;
    }

    // ----- analytics -----

    /// <summary>A race countdown started; <paramref name="level"/> is the running stage number.</summary>
    public static void OnGameStarted(int level)
    {
        if (_engine is null) return;
        var settings = _engine.Settings;
        int count = Saturating.Add(settings.GetInt(KEY_GAME_COUNT, 0, min: 0), 1);
        settings.SetInt(KEY_GAME_COUNT, count);
        _analytics?.LogEvent("game_started", [new("level", level), new("game_count", count)]);
    }

    /// <summary>A stage ended.</summary>
    public static void OnGameFinished(bool isFinished, int score, int level, int place)
    {
        if (_engine is null) return;
        var settings = _engine.Settings;
        if (score > settings.GetFloat(KEY_HIGH_SCORE, 0f, 0f, float.MaxValue)) settings.SetFloat(KEY_HIGH_SCORE, score);
        _analytics?.LogEvent("game_finished",
            [new("finished", isFinished), new("score", score), new("level", level), new("place", place)]);
    }

    /// <summary>The publisher's test group; null or empty removes it.</summary>
    public static void SetCohort(string? cohort)
    {
        if (_engine is null) return;
        if (string.IsNullOrEmpty(cohort)) _engine.Settings.DeleteKey(KEY_COHORT);
        else _engine.Settings.SetString(KEY_COHORT, cohort);
    }

    public static string? GetCohort() =>
        _engine is { } e && e.Settings.HasKey(KEY_COHORT) ? e.Settings.GetString(KEY_COHORT, "") : null;

    // ----- leaderboard -----

    /// <summary>The lifetime star total; sent only while the leaderboard is active and signed in.</summary>
    public static void ReportScore(long totalScore)
    {
        var board = _leaderboard;
        if (board is { IsActive: true, IsSignedIn: true }) board.ReportScore(totalScore);
    }

    // ----- consent -----

    public static bool IsGdprApplicable() => _consent?.IsGdprApplicable ?? false;

    /// <summary>An advert or the consent settings are up: the game's screens leave the keyboard to them.</summary>
    public static bool IsShowingScreen() => (_advertising?.IsShowingAd ?? false) || (_consent?.IsShowingSettings ?? false);
    public static void ShowGDPRSettingsScreen() => _consent?.ShowSettingsScreen();
}
