using System.Text.Json;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Services;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Services;

/// <summary>The publisher facade over a bare engine (it is class-wide, so these run with the game's tests).</summary>
[Collection("Game")]
public sealed class TessmarToolsTests : IDisposable
{
    /// <summary>
    /// Serves as both data and log folder, so the analytics file is found here, and a fresh one per
    /// test keeps stored counts from carrying over.
    /// </summary>
    readonly string _dir = GameRun.NewTempFolder();
    readonly HeadlessHost _host;
    /// <summary>
    /// Kept in a field so that tests can switch availability and success after the facade has been
    /// installed with it.
    /// </summary>
    readonly LocalAdvertising _ads = new();

    public TessmarToolsTests()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = _dir, LogDirectory = _dir, LogToStandardError = false });
        // The pacing tests reason in plain seconds, so the scale is set rather than left at
        // whatever the engine starts with.
        _host.Engine.Time.TimeScale = 1f;
        TessmarTools.Install(_host.Engine, new PublisherBackends { Advertising = _ads });
    }

    public void Dispose()
    {
        GameStatics.Reset();
        GameRun.TryDelete(_dir);
    }

    double Now => _host.Engine.Time.TimeAsDouble;

    [Fact]
    public void Interstitials_are_paced_from_20_seconds_and_the_callback_always_runs_once()
    {
        // The facade's last ad time starts at 20, so with a delay of 20 the first interstitial is
        // due at 40. At 39.5 only 19.5 seconds have passed and the callback runs without an ad; at
        // 40.1 the ad is shown.
        TessmarPerformance.TimeDelayBetweenAds = 20f;
        int calls = 0;
        _host.RunFor(39.5);
        TessmarTools.ShowInterstitial(() => calls++);
        Assert.Equal((1, 0), (calls, _ads.InterstitialsShown));     // 20 s after the start value of 20

        _host.RunFor(0.6);
        TessmarTools.ShowInterstitial(() => calls++);
        Assert.Equal((2, 1), (calls, _ads.InterstitialsShown));
        // Showing an ad moves the reference time to now, which is why the immediate third request
        // runs its callback but shows nothing.
        Assert.Equal(Now, TessmarTools.LastAdTime, 6);

        TessmarTools.ShowInterstitial(() => calls++);
        Assert.Equal((3, 1), (calls, _ads.InterstitialsShown));

        // The delay is a setting.
        TessmarPerformance.TimeDelayBetweenAds = 5f;
        _host.RunFor(5.1);
        TessmarTools.ShowInterstitial(() => calls++);
        Assert.Equal((4, 2), (calls, _ads.InterstitialsShown));

        // Nothing to show: the game goes on at once.
        _ads.IsInterstitialAvailable = false;
        // Thirty seconds is far beyond the delay of 5, so only the missing ad can explain why the
        // shown count stays at 2.
        _host.RunFor(30);
        TessmarTools.ShowInterstitial(() => calls++);
        Assert.Equal((5, 2), (calls, _ads.InterstitialsShown));
    }

    [Fact]
    public void A_watched_rewarded_video_pushes_the_next_interstitial_back()
    {
        var results = new List<bool>();
        string? loaded = null;
        TessmarTools.SubscribeOnRewardedVideoLoaded(id => loaded = id);

        TessmarTools.ShowRewardedVideo(results.Add);
        // The clock has not been run in this test, so 40 comes from the reward and not from
        // elapsed time: the last ad time is put ahead of the present.
        Assert.Equal(40.0, TessmarTools.LastAdTime, 6);
        Assert.Equal(LocalAdvertising.LOCAL_VIDEO_ID, loaded);

        _ads.RewardedVideoSucceeds = false;
        TessmarTools.ShowRewardedVideo(results.Add);
        // A video that was shown but not completed reports false and leaves the pacing untouched;
        // only a success moves it.
        Assert.Equal(40.0, TessmarTools.LastAdTime, 6);

        _ads.IsRewardedVideoAvailable = false;
        Assert.False(TessmarTools.IsRewardedVideoAvailable());
        TessmarTools.ShowRewardedVideo(results.Add);
        Assert.Equal(new[] { true, false, false }, results);
        // Three requests gave three answers but two showings, since the unavailable video is
        // answered false without reaching the backend.
        Assert.Equal(2, _ads.RewardedVideosShown);
    }

    [Fact]
    public void Game_starts_and_ends_are_counted_and_logged_one_json_object_per_line()
    {
        var settings = _host.Engine.Settings;
        _host.RunFor(1.5);
        TessmarTools.OnGameStarted(3);
        TessmarTools.OnGameFinished(true, 30, 3, 1);
        TessmarTools.OnGameStarted(4);
        TessmarTools.OnGameFinished(false, 12, 4, 5);

        Assert.Equal(2, settings.GetInt(TessmarTools.KEY_GAME_COUNT, 0));
        // The second game scored 12, so 30 shows that a lower score does not overwrite the stored
        // one.
        Assert.Equal(30f, settings.GetFloat(TessmarTools.KEY_HIGH_SCORE, 0f));
        // One Install on an empty data folder counts as one launch; starting games does not add to
        // it.
        Assert.Equal(1, settings.GetInt(TessmarTools.KEY_APP_LAUNCH_COUNT, 0));

        var lines = File.ReadAllLines(Path.Combine(_dir, LocalAnalyticsLog.FILE_NAME));
        // Two starts and two finishes make four lines, and they must already be on disk here
        // because the file is read straight after the calls.
        Assert.Equal(4, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("game_started", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(1.5, first.RootElement.GetProperty("time").GetDouble(), 2);
        Assert.Equal(3, first.RootElement.GetProperty("args").GetProperty("level").GetInt32());
        using var last = JsonDocument.Parse(lines[3]);
        var args = last.RootElement.GetProperty("args");
        Assert.Equal((false, 12, 4, 5), (args.GetProperty("finished").GetBoolean(), args.GetProperty("score").GetInt32(),
            args.GetProperty("level").GetInt32(), args.GetProperty("place").GetInt32()));
    }

    [Fact]
    public void A_stored_high_score_that_is_not_a_number_gives_way_to_the_next_score()
    {
        var settings = _host.Engine.Settings;
        // A comparison with NaN is false, so a plain "score > stored" test would keep NaN for
        // good. The stored value has to be recognised as unusable before 30 can replace it.
        settings.SetFloat(TessmarTools.KEY_HIGH_SCORE, float.NaN);
        TessmarTools.OnGameFinished(true, 30, 3, 1);
        Assert.Equal(30f, settings.GetFloat(TessmarTools.KEY_HIGH_SCORE, 0f));
        // A negative count is treated as zero before adding one, giving 1 and not -6.
        settings.SetInt(TessmarTools.KEY_GAME_COUNT, -7);
        TessmarTools.OnGameStarted(4);
        Assert.Equal(1, settings.GetInt(TessmarTools.KEY_GAME_COUNT, 0));
    }

    [Fact]
    public void Analytics_are_kept_to_a_size_like_the_log()
    {
        var path = Path.Combine(_dir, "capped.jsonl");
        // 200 events are far more than 2000 bytes hold, so the log has to roll over to the ".1"
        // file, probably several times.
        var analytics = new LocalAnalyticsLog(_host.Engine, path) { MaxFileBytes = 2000 };
        for (int i = 0; i < 200; i++) analytics.LogEvent("game_started", [new("level", i), new("game_count", i)]);

        var previous = path + ".1";
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        // The lower bound shows that the file was nearly full when it was rolled over, and the
        // upper bound that the limit was applied before writing past it.
        Assert.InRange(new FileInfo(previous).Length, 1500, 2000);
        var last = File.ReadAllLines(path)[^1];
        using var doc = JsonDocument.Parse(last);
        Assert.Equal(199, doc.RootElement.GetProperty("args").GetProperty("level").GetInt32());
        // Each line must parse by itself, so a rollover may fall between events but not inside
        // one.
        Assert.All(File.ReadAllLines(previous), line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void The_cohort_is_stored_and_removed_and_consent_does_not_apply_on_the_desktop()
    {
        TessmarTools.SetCohort("fast_start");
        Assert.Equal("fast_start", TessmarTools.GetCohort());
        TessmarTools.SetCohort(null);
        Assert.Null(TessmarTools.GetCohort());
        // Null removes the key instead of storing an empty value, so a missing cohort and a
        // cleared one look the same.
        Assert.False(_host.Engine.Settings.HasKey(TessmarTools.KEY_COHORT));
        Assert.False(TessmarTools.IsGdprApplicable());
        TessmarTools.ShowGDPRSettingsScreen();
    }

    [Fact]
    public void The_local_leaderboard_keeps_the_best_lifetime_total()
    {
        TessmarTools.ReportScore(120);
        TessmarTools.ReportScore(90);
        // The later, lower total of 90 must not replace 120.
        Assert.Equal(120, ((LocalLeaderboard)TessmarTools.Leaderboard!).BestTotal);
    }

    [Fact]
    public void Without_services_every_call_is_answered_safely()
    {
        TessmarTools.Uninstall();
        // Starts as null so that false can only come from the callback having run, not from a
        // default value.
        bool? rewarded = null;
        int closed = 0;
        TessmarTools.ShowBanner();
        TessmarTools.ShowInterstitial(() => closed++);
        TessmarTools.ShowRewardedVideo(ok => rewarded = ok);
        TessmarTools.OnGameStarted(1);
        TessmarTools.ReportScore(5);
        // With nothing installed, callers waiting on a callback still get one: the interstitial
        // closes once and the video reports no reward. The other calls only have to return without
        // throwing.
        Assert.Equal((1, false), (closed, rewarded));
        Assert.False(TessmarTools.IsInterstitialAvailable());
    }
}
