/*
 * Drives the advert cards, banner and privacy screen through real clicks and key presses in a
 * launched game, and checks what each does to the race flow. Every test launches its own run,
 * reaches the card objects through the registry and moves time on by running frames, so each
 * assertion depends on the clicks and waits before it. The rewarded and interstitial tests check
 * that the game holds still under a card and goes on once it is gone. The privacy test launches
 * twice on one data folder to show that the switches persist.
 */
using Tetherdash.Game.Flow;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Services;

/// <summary>The desktop's publisher stand-ins as a player sees them: the cards, the banner strip and the privacy screen.</summary>
[Collection("Game")]
public sealed class LocalAdScreensTests
{
    static LocalAdScreens Screens(GameRun run) => run.Registry.Adv.screens!;
    static UiButton ButtonOf(RectTransform? rect) => rect!.GetComponent<UiButton>()!;
    /// <summary>
    /// Single makes the test fail unless the card holds exactly one button of this name.
    /// </summary>
    static UiButton Close(GameObject? card) => card!.GetComponentsInChildren<UiButton>(true).Single(b => b.Name == "CloseButton");
    /// <summary>
    /// Counts time in frames, 60 to the second and rounded up, so 1.5 s runs 90 frames.
    /// </summary>
    static void RunReal(GameRun run, double seconds) => run.Host.RunFrames((int)Math.Ceiling(seconds * 60));

    /// <param name="adCards">null keeps what the data folder has stored.</param>
    static GameRun Home(string? dir = null, bool? adCards = true)
    {
        var run = new GameRun(dir, adCards: adCards).Launch();
        run.WaitForCover();
        run.Host.RunFrame();
        return run;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_is_a_card_that_rewards_only_when_watched_to_the_end_of_its_countdown(bool watched)
    {
        using var run = Home();
        var screens = Screens(run);
        run.Click(ButtonOf(run.Menu.start_booster_button));
        Assert.Equal(LocalAdScreens.Card.Rewarded, screens.current);
        Assert.True(TessmarTools.IsShowingScreen());
        Assert.Equal("REWARD IN 5", screens.rewarded_countdown!.Text);
        Assert.False(screens.rewarded_close!.ActiveSelf);         // not in its first half second
        run.PressKey(Key.Enter);
        Assert.True(run.World.isTimerReady);                         // the home screen waits under the card

        if (watched)
        {
            // The extra 0.1 s carries the run past the end of the countdown. The booster is
            // checked only after the earned message has had its hold time too, when the card has
            // gone.
            RunReal(run, LocalAdScreens.REWARDED_TIME + 0.1);
            Assert.Equal("<sprite=4> REWARD EARNED", screens.rewarded_countdown.Text);
            RunReal(run, LocalAdScreens.REWARD_EARNED_HOLD);
            Assert.Equal(LocalAdScreens.Card.None, screens.current);
            Assert.Equal(MainMenu.SPEED_UP_BOOSTER, run.Player.RACE_SPEED_UP_BOOSTER);
            Assert.False(run.World.isTimerReady);
            return;
        }
        // The countdown shows whole seconds rounded up: about 1.5 s into a count from 5, some 3.5
        // s remain and it reads 4.
        RunReal(run, 1.5);
        Assert.Equal("REWARD IN 4", screens.rewarded_countdown.Text);
        run.Click(Close(screens.rewarded_card));
        Assert.Equal(LocalAdScreens.Card.None, screens.current);
        Assert.Equal(0f, run.Player.RACE_SPEED_UP_BOOSTER);
        Assert.True(run.Menu.isActive);
        Assert.Equal("VIDEO NOT FINISHED: NO BOOSTER", run.Menu.booster_mess!.Text);
    }

    [Fact]
    public void An_interstitial_is_a_card_closed_after_a_moment_and_not_shown_again_within_the_pacing()
    {
        using var run = new GameRun(adCards: true) { TrackLength = 700 }.Launch();
        TessmarPerformance.TimeDelayBetweenAds = 30f;
        run.Host.RunFor(45);                        // the last advert's start-up value is 20 s: the first may come after 50 s
        var screens = Screens(run);
        // Plays one stage with the player fastest and presses on to the next track, leaving any
        // card open for the caller. The count returned is the run's total, so a second 1 means
        // that no further card was shown.
        int Stage()
        {
            run.SetSpeeds(140, 100, 90, 80, 70);
            run.StartRace();
            run.RunToEndScreen();
            run.Click(ButtonOf(run.EndScreen.next_track_button));
            return run.Ads.InterstitialsShown;
        }

        Assert.Equal(1, Stage());
        Assert.Equal(LocalAdScreens.Card.Interstitial, screens.current);
        Assert.False(screens.CanClose);
        // Too early to close: Escape leaves the card up, and the game stays in its game-over state
        // until the card is closed.
        run.PressKey(Key.Escape);
        RunReal(run, 1);
        Assert.Equal(LocalAdScreens.Card.Interstitial, screens.current);
        Assert.IsType<GameOverState>(run.Registry.Game.State);
        Assert.True(run.Host.RunUntil(() => screens.CanClose, LocalAdScreens.INTERSTITIAL_CLOSE_DELAY));
        run.Click(Close(screens.interstitial_card));
        Assert.True(run.Host.RunUntil(() => run.Registry.Game.State is GamePlayState, 5));

        // The next stage ends well inside the 30 s: on at once.
        Assert.Equal(1, Stage());
        Assert.Equal(LocalAdScreens.Card.None, screens.current);
        Assert.True(run.Host.RunUntil(() => run.Registry.Game.State is GamePlayState, 5));
        // Two stages completed from stage 1 lead to stage 3, so neither the card nor its absence
        // skipped or repeated one.
        Assert.Equal(3, run.Score.current_race_stage);
    }

    [Fact]
    public void The_privacy_screen_opens_from_the_settings_and_its_switches_hide_the_banner_and_the_cards_for_good()
    {
        string dir = GameRun.NewTempFolder();
        try
        {
            // The braces end this run before the second launch opens the same folder.
            using (var run = Home(dir))
            {
                var screens = Screens(run);
                Assert.True(run.Ads.IsBannerDrawn);
                Assert.True(screens.banner!.ActiveSelf);

                var settings = run.Menu.settings_button!;
                run.Click(settings.settings_icon!.GetComponentInParent<UiButton>()!);
                run.Host.RunFor(SettingsButton.OPEN_TIME + 0.05);
                run.Click(settings.policy_button!.GetComponent<UiButton>()!);
                Assert.Equal(LocalAdScreens.Card.Privacy, screens.current);
                RunReal(run, LocalAdScreens.INPUT_GUARD);
                run.Click(screens.banner_toggle!);
                run.Click(screens.cards_toggle!);
                Assert.False(screens.banner.ActiveSelf);
                // The fallback is 1, so reading 0 shows that both switches were really stored.
                Assert.Equal((0, 0), (run.Engine.Settings.GetInt(LocalAdvertising.KEY_BANNER, 1), run.Engine.Settings.GetInt(LocalAdvertising.KEY_CARDS, 1)));
                run.PressKey(Key.Enter);
                Assert.Equal(LocalAdScreens.Card.None, screens.current);

                // Without the cards the reward comes at once.
                run.Click(ButtonOf(run.Menu.start_booster_button));
                Assert.Equal(LocalAdScreens.Card.None, screens.current);
                Assert.False(run.World.isTimerReady);
            }
            // Passing null lets the stored choice stand, where Home's default of true would set
            // the cards itself. This run is disposed on leaving the try block, before the folder
            // is deleted.
            using var again = Home(dir, adCards: null);
            // The banner still counts as visible to the game; the stored switch only stops it
            // being drawn.
            Assert.True(again.Ads.IsBannerVisible);
            Assert.False(again.Ads.IsBannerDrawn);
            Assert.False(again.Ads.CardsEnabled);
        }
        finally { GameRun.TryDelete(dir); }
    }
}
