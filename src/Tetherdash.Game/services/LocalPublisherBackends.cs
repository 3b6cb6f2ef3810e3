using System.Text;
using System.Text.Json;
using Tetherdash.Platform;

namespace Tetherdash.Game.Services;

/// <summary>
/// Desktop analytics: every event is appended to a local file as one JSON object per line, with the
/// event name, the game time and the arguments. Like the diagnostic log it is kept to a size: at
/// about 1 MB it moves to "analytics.jsonl.1" and begins afresh. A file that cannot be written is
/// reported once and the game goes on without it.
/// </summary>
public sealed class LocalAnalyticsLog : IAnalyticsService
{
    public const string FILE_NAME = "analytics.jsonl";

    readonly Engine _engine;
    bool _failed;

    public LocalAnalyticsLog(Engine engine, string path)
    {
        _engine = engine;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; init; } = RotatingFile.DefaultMaxBytes;

    public static string DefaultPath(Engine engine) => System.IO.Path.Combine(StateFolder.Resolve(engine), FILE_NAME);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> args)
    {
        if (_failed) return;
        string line = Format(name, _engine.Time.TimeAsDouble, args);
        try
        {
            RotatingFile.AppendLine(Path, line, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _engine.Log.Warning("analytics log cannot be written (" + Path + "): " + e.Message);
        }
    }

    /// <summary>One event as a single line of JSON: {"event":…,"time":…,"args":{…}}.</summary>
    public static string Format(string name, double gameTime, IReadOnlyList<KeyValuePair<string, object>> args)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteNumber("time", Math.Round(gameTime, 3));
            w.WriteStartObject("args");
            foreach (var (key, value) in args)
            {
                switch (value)
                {
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case null: w.WriteNull(key); break;
                    default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>
/// Desktop advertising stand-in, shown by <see cref="LocalAdScreens"/>: the banner is a strip at the
/// bottom of the screen; an interstitial is a card the player closes after a moment; a rewarded video
/// is a card with a short countdown, watched to its end (success) or closed early (failure). Two
/// stored settings, switched on the privacy screen, turn the cards off (rewards then come at once,
/// with success) and hide the banner. Without screens (or with the cards off) every advert is answered
/// at once, rewarded videos with <see cref="RewardedVideoSucceeds"/>: that is how tests play them.
/// </summary>
public sealed class LocalAdvertising : IAdvertisingService
{
    public const string LOCAL_VIDEO_ID = "local_rewarded";
    /// <summary>Stored setting: 1 (the default) shows the advert cards, 0 answers at once.</summary>
    public const string KEY_CARDS = "local_ad_cards";
    /// <summary>Stored setting: 1 (the default) draws the banner, 0 hides it.</summary>
    public const string KEY_BANNER = "local_ad_banner";

    readonly LocalAdScreens? _screens;
    readonly SettingsStore? _settings;

    public LocalAdvertising() { }

    public LocalAdvertising(LocalAdScreens screens, SettingsStore settings)
    {
        _screens = screens;
        _settings = settings;
        screens.ads = this;
    }

    /// <summary>The game asked for the banner (it is drawn while <see cref="BannerEnabled"/> too).</summary>
    public bool IsBannerVisible { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardedVideosShown { get; private set; }

    /// <summary>What a rewarded video answered at once says; tests set false to play a video that was cut short.</summary>
    public bool RewardedVideoSucceeds { get; set; } = true;

    public bool CardsEnabled
    {
        get => _settings?.GetInt(KEY_CARDS, 1) != 0;
        set => _settings?.SetInt(KEY_CARDS, value ? 1 : 0);
    }

    public bool BannerEnabled
    {
        get => _settings?.GetInt(KEY_BANNER, 1) != 0;
        set
        {
            _settings?.SetInt(KEY_BANNER, value ? 1 : 0);
            RefreshBanner();
        }
    }

    /// <summary>The banner strip is on the screen.</summary>
    public bool IsBannerDrawn => IsBannerVisible && BannerEnabled && _screens is not null;

    /// <summary>One of the stand-ins' cards (or the privacy screen) has the player's attention.</summary>
    public bool IsShowingAd => _screens is { HoldsKeyboard: true };

    bool ShowsCards => _screens is not null && CardsEnabled;

    public void ShowBanner()
    {
        IsBannerVisible = true;
        RefreshBanner();
    }

    public void HideBanner()
    {
        IsBannerVisible = false;
        RefreshBanner();
    }

    void RefreshBanner() => _screens?.SetBanner(IsBannerDrawn);

    public bool IsInterstitialAvailable { get; set; } = true;

    public void ShowInterstitial(Action onClosed)
    {
        InterstitialsShown++;
        if (ShowsCards) _screens!.ShowInterstitial(onClosed);
        else onClosed();
    }

    public bool IsRewardedVideoAvailable { get; set; } = true;

    public void ShowRewardedVideo(Action<bool> onClosed)
    {
        RewardedVideosShown++;
        if (ShowsCards)
        {
            _screens!.ShowRewarded(success =>
            {
                onClosed(success);
                RewardedVideoLoaded?.Invoke(LOCAL_VIDEO_ID);
            });
            return;
        }
        // Answered at once: with the cards off the reward simply comes.
        onClosed(RewardedVideoSucceeds);
        RewardedVideoLoaded?.Invoke(LOCAL_VIDEO_ID);
    }

    public event Action<string>? RewardedVideoLoaded;

    /// <summary>A rewarded video has come in (tests and the desktop's stand-in use it).</summary>
    public void LoadRewardedVideo()
    {
        IsRewardedVideoAvailable = true;
        RewardedVideoLoaded?.Invoke(LOCAL_VIDEO_ID);
    }
}

/// <summary>Desktop leaderboard: keeps the best lifetime star total in the stored settings.</summary>
public sealed class LocalLeaderboard : ILeaderboardService
{
    public const string KEY_BEST_TOTAL = "local_leaderboard_total_scores";

    readonly SettingsStore _settings;

    public LocalLeaderboard(SettingsStore settings) => _settings = settings;

    public bool IsActive => true;
    public bool IsSignedIn => true;

    public long BestTotal => _settings.GetInt(KEY_BEST_TOTAL, 0, min: 0);

    public void ReportScore(long score)
    {
        if (score <= BestTotal) return;
        _settings.SetInt(KEY_BEST_TOTAL, Saturating.ToInt(score));
    }
}

/// <summary>
/// Desktop consent: the game's own privacy screen, which says what the game keeps and sends (nothing
/// leaves the computer) and switches the advert cards and the banner. It is offered wherever it can
/// be drawn.
/// </summary>
public sealed class LocalConsent : IConsentService
{
    readonly Engine _engine;
    readonly LocalAdScreens? _screens;

    public LocalConsent(Engine engine, LocalAdScreens? screens = null)
    {
        _engine = engine;
        _screens = screens;
    }

    public bool IsGdprApplicable => _screens is not null;

    public bool IsShowingSettings => _screens is { current: LocalAdScreens.Card.Privacy };

    public void ShowSettingsScreen()
    {
        if (_screens is null) _engine.Log.Write("privacy settings: no screen to show them on");
        else _screens.ShowPrivacy();
    }
}
