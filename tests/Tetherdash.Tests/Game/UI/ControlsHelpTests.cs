/*
 * Follows a fresh save through its first race: the help text, the countdown that stops at 1 until
 * the player holds, and the next race, which does not stop. Home starts the game with or without
 * the help, and the tests then act through input and the start button and read the screen text,
 * the world and the pause menu. The last test runs one race both ways and compares the results as
 * text; it relies on game time standing still during the wait.
 */
using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The first race of a fresh save: the controls of the device in use, and a start that waits for a hold.</summary>
[Collection("Game")]
public sealed class ControlsHelpTests
{
    static string ScreenText(GameRun run) => run.Engine.Ui.Snapshot.AllText();
    static PauseMenu Pause(GameRun run) => run.Registry.UI.pause_UI!;

    static GameRun Home(bool fresh, bool sceneRacers = false)
    {
        var run = new GameRun(controlsHelp: fresh, sceneRacers: sceneRacers).Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        return run;
    }

    [Fact]
    public void A_fresh_save_shows_how_to_play_in_the_words_of_the_device_in_use()
    {
        using (var learned = Home(fresh: false))
            Assert.DoesNotContain("HOW TO PLAY", ScreenText(learned));

        using var run = Home(fresh: true);
        Assert.Contains("HOW TO PLAY", ScreenText(run));
        Assert.Contains("HOLD THE LEFT MOUSE BUTTON", ScreenText(run));
        Assert.Contains("ESC pauses", ScreenText(run));

        // The help follows the device used last: a key press turns the mouse wording into the
        // keyboard's, and a pad button turns that into the pad's.
        run.PressKey(Key.Down);
        Assert.Contains("HOLD SPACE", ScreenText(run));
        run.PressPad(GamepadButton.DpadUp);
        Assert.Contains("HOLD A", ScreenText(run));
        Assert.Contains("START pauses", ScreenText(run));

        run.Menu.OnStartButton();
        run.Host.RunFrame();
        Assert.DoesNotContain("HOW TO PLAY", ScreenText(run));
    }

    [Fact]
    public void The_first_race_waits_at_one_with_the_game_still_until_the_player_holds_and_then_never_again()
    {
        using var run = Home(fresh: true);
        run.Menu.OnStartButton();
        Assert.True(run.Host.RunUntil(() => run.Engine.IsGamePaused, 10), "the countdown did not wait");
        Assert.Equal(1, run.World.timer_step);
        Assert.True(Pause(run).isWaitingForHold && !Pause(run).isOpen);
        // Game time must be the same to the last digit after 300 frames, so the wait adds nothing
        // to the race's clock.
        double time = run.Engine.Time.TimeAsDouble;
        run.Host.RunFrames(300);
        Assert.Equal(time, run.Engine.Time.TimeAsDouble);
        Assert.Contains("HOLD THE LEFT MOUSE BUTTON TO SWING", ScreenText(run));

        run.Engine.Input.QueuePointer(0, true);
        run.Host.RunFrames(2);
        Assert.False(run.Engine.IsGamePaused);
        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 5), "the race did not begin");
        Assert.True(run.Registry.Input.isPress); // the start swing is kept
        Assert.Equal(1, UserGameData.controls_learned);
        // The file is read before the race is played to its end, so the lesson must be saved by
        // the time the race begins.
        Assert.Contains("\"ctl\"", File.ReadAllText(Path.Combine(run.DataDirectory, "save.json")));

        run.RunToGameOver();
        // With the pointer let go, the next race can begin only if it does not wait for a hold.
        run.Engine.Input.QueuePointer(0, false);
        run.NextRace();
        Assert.DoesNotContain("HOW TO PLAY", ScreenText(run));
        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 15), "the next stage did not begin");
        Assert.False(run.Engine.IsGamePaused);
    }

    /// <summary>Lets go of the pointer once game time reaches a moment, the same moment in every run.</summary>
    sealed class ReleaseAt : Component, IUpdatable
    {
        /// <summary>
        /// Set this before the first frame: left at 0, it would make Update release at once. Being
        /// game time, it is not shifted by a paused wait.
        /// </summary>
        public double at;
        /// <summary>
        /// Limits the release to one, so that a later hold is not undone on the next frame.
        /// </summary>
        bool _done;

        public void Update()
        {
            if (_done || Time.TimeAsDouble < at) return;
            _done = true;
            Input.QueuePointer(0, false);
        }
    }

    /// <summary>
    /// A newcomer who holds only after a long wait at "1" races exactly the race of a player who held
    /// before "1": the wait stands outside the race's time.
    /// </summary>
    [Fact]
    public void Waiting_for_the_newcomer_leaves_the_race_as_it_would_have_been()
    {
        string Race(bool fresh)
        {
            using var run = Home(fresh, sceneRacers: true);
            run.Engine.Scene.Create("Release").AddComponent<ReleaseAt>().at = run.Engine.Time.TimeAsDouble + 9;
            run.Menu.OnStartButton();
            if (fresh)
            {
                Assert.True(run.Host.RunUntil(() => Pause(run).isWaitingForHold, 10));
                run.Host.RunFrames(200);
            }
            else run.Host.RunFor(1.5); // in the countdown, before "1"
            run.Engine.Input.QueuePointer(0, true);
            run.RunToGameOver();
            var c = CultureInfo.InvariantCulture;
            var world = run.World;
            // Places, step count and coordinates in the round-trip format R go into one string, so
            // a single extra physics step or the smallest difference in a position fails the
            // comparison.
            return string.Join(" | ", world.playersData.Select(p => string.Create(c, $"{p.id} {p.race_place}")))
                + string.Create(c, $" | steps {run.Engine.Time.FixedStepCount} | player {world.player!.player_pos.X:R} {world.player.player_pos.Z:R}")
                + string.Concat(world.bots.Select(b => string.Create(c, $" | bot {b.player_pos.Z:R}")));
        }

        Assert.Equal(Race(fresh: false), Race(fresh: true));
    }
}
