using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using Tetherdash.Tests.Game.Core;

namespace Tetherdash.Tests.Game;

/// <summary>What one game leaves class-wide, and who may read the registry.</summary>
[Collection("Game")]
public sealed class GameStaticsTests
{
    [Theory]
    [InlineData(true)]  // a restart: the first game was shut down
    [InlineData(false)] // a run that broke off: the first game was never shut down
    public void A_second_game_in_the_process_starts_from_the_start_values(bool firstShutDown)
    {
        var first = new GameRun().Launch();
        GameRun? second = null;
        try
        {
            Constants.IS_INCREMENTAL = true;
            Constants.TRACKS_MAP_CONFIG = 9;
            TessmarPerformance.TimeDelayBetweenAds = 1f;
            UserGameData.user_name = "Ada";
            UserGameData.SaveLevelMap([4, 4, 4]);
            NicknameBase.NextRace();
            FakeRaycastTool.Init(TrackLocationType.RIVER_PORT, AnimationCurve.Linear(0f, 0f, 1f, -1f));
            PersistentSingletonTests.Probe.Instance(first.Engine);
            if (firstShutDown) first.Dispose();

            // Installed, and nothing of the game has run yet: all of it is back at its start.
            second = new GameRun();
            Assert.Equal((false, 5, 60f), (Constants.IS_INCREMENTAL, Constants.TRACKS_MAP_CONFIG, TessmarPerformance.TimeDelayBetweenAds));
            Assert.Equal((null, null), (UserGameData.user_name, UserGameData.level_map));
            Assert.Throws<InvalidOperationException>(UserGameData.SaveData); // no stores until the game loads its own
            Assert.Equal(0, NicknameBase.local_race_count);
            Assert.Equal(Enumerable.Range(0, NicknameBase.names.Length), NicknameBase.ids);
            Assert.Equal((false, 0f), (FakeRaycastTool.is_water, FakeRaycastTool.track_y_shift));
            Assert.Null(PersistentSingletons.Get(typeof(PersistentSingletonTests.Probe)));
            Assert.False(TessmarTools.IsInstalled);
            Assert.False(Managers.IsLiveIn(first.Engine));

            second.Launch();
            Assert.Equal("Player 1", UserGameData.user_name);
            Assert.Equal(TessmarTools.FIRST_AD_TIME, TessmarTools.LastAdTime);
            Assert.Same(second.World, Managers.World);
            var e = Assert.Throws<InvalidOperationException>(() => Managers.Of(first.Engine));
            Assert.Contains("does not own it", e.Message);
        }
        finally
        {
            // The live game first: any shutdown resets the class-wide state, whichever game it belongs to.
            second?.Dispose();
            if (!firstShutDown) first.Dispose();
        }
    }

    [Fact]
    public void The_registry_answers_only_for_the_engine_of_the_live_game()
    {
        string dir = GameRun.NewTempFolder();
        var bare = new HeadlessHost(new EngineOptions { DataDirectory = dir, ContentDirectory = GameRun.ContentFolder, LogToStandardError = false }).Engine;
        try
        {
            using (var run = new GameRun().Launch())
            {
                Assert.Same(run.World, Managers.Of(run.Engine).World);
                Assert.False(Managers.IsLiveIn(bare));
                var foreign = Assert.Throws<InvalidOperationException>(() => Managers.Of(bare));
                Assert.Contains("another engine's game", foreign.Message);
            }
            var none = Assert.Throws<InvalidOperationException>(() => Managers.Of(bare));
            Assert.Contains("not registered", none.Message);
        }
        finally { GameRun.TryDelete(dir); }
    }
}
