using System.Text;
using System.Text.Json;
using Tetherdash.Platform;

namespace Tetherdash.Game.Services;

/// <summary>
/// Desktop analytics: every event is appended to a local file as one JSON object per line, with the
/// event name, the game time and the arguments. A file that cannot be written is reported once and
/// the game goes on without it.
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

    public static string DefaultPath(Engine engine) => System.IO.Path.Combine(StateFolder.Resolve(engine), FILE_NAME);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> args)
    {
        if (_failed) return;
        string line = Format(name, _engine.Time.TimeAsDouble, args);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(Path, line + "\n", Encoding.UTF8);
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
/// Desktop advertising stand-in: the banner is a state the screens draw; interstitials and rewarded
/// videos are always available and answered at once (rewarded videos with success).
/// </summary>
public sealed class LocalAdvertising : IAdvertisingService
{
    public const string LOCAL_VIDEO_ID = "local_rewarded";

    public bool IsBannerVisible { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardedVideosShown { get; private set; }

    /// <summary>What a rewarded video answers; tests set false to play a video that was cut short.</summary>
    public bool RewardedVideoSucceeds { get; set; } = true;

    public void ShowBanner() => IsBannerVisible = true;
    public void HideBanner() => IsBannerVisible = false;

    public bool IsInterstitialAvailable { get; set; } = true;

    public void ShowInterstitial(Action onClosed)
    {
        InterstitialsShown++;
        onClosed();
    }

    public bool IsRewardedVideoAvailable { get; set; } = true;

    public void ShowRewardedVideo(Action<bool> onClosed)
    {
        RewardedVideosShown++;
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

    public long BestTotal => _settings.GetInt(KEY_BEST_TOTAL, 0);

    public void ReportScore(long score)
    {
        if (score <= BestTotal) return;
        _settings.SetInt(KEY_BEST_TOTAL, (int)Math.Min(score, int.MaxValue));
    }
}

/// <summary>Desktop consent: no consent regime applies, so no settings screen is offered.</summary>
public sealed class LocalConsent : IConsentService
{
    readonly Engine _engine;

    public LocalConsent(Engine engine) => _engine = engine;

    public bool IsGdprApplicable => false;

    public void ShowSettingsScreen() => _engine.Log.Write("privacy settings are not used on the desktop");
}
