/*
 * Checks the messages shown over a race: the praise for a near miss, a pool of six rising numbers
 * for stars and money, and the finish message. Each is triggered directly on the MessageManager or
 * by way of the score, then the host runs for fractions of a second so that scale, position and
 * fading can be read at known moments. The managers are reached through static properties, so a
 * game has to be launched before Messages is used.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;

namespace Tetherdash.Tests.Game.UI;

/// <summary>The praise, the floating numbers and the finish message, in a live race.</summary>
[Collection("Game")]
public sealed class RaceMessagesTests
{
    static MessageManager Messages => Managers.Messages;

    /// <summary>
    /// Equal speeds and a fixed seed give each test the same race to start from. The caller
    /// disposes the run.
    /// </summary>
    static GameRun LiveRace(int seed = 7)
    {
        var run = new GameRun(seed: seed).Launch();
        run.SetSpeeds(100, 100, 100, 100, 100);
        run.StartRace();
        return run;
    }

    /// <summary>The overlay of a 1280 × 720 window is this many times as wide as the 1080 reference.</summary>
    static float Wide(GameRun run) => Managers.UI.inGame_UI!.world_rect.Width / 1080f;

    [Fact]
    public void A_near_miss_praises_beside_the_racer_and_a_second_one_restarts_the_praise()
    {
        using var run = LiveRace();
        var praise = Messages.perfect_mess!;
        Messages.ShowNearMiss();
        Assert.Contains(praise.Text, new[] { "NEAR", "BRAVE!", "FEARLESS" });
        Assert.Equal(new Vector2(-300f * Wide(run), 200f), praise.RectTransform.AnchoredPosition);
        // The praise grows from nothing: its scale is zero in the frame it is shown and 0.92 after
        // 0.35 s.
        Assert.Equal(Vector3.Zero, praise.Transform.LocalScale);
        run.Host.RunFor(0.35);
        Assert.Equal(0.92f, praise.Transform.LocalScale.X, 4);
        Assert.Equal(Messages.default_color, praise.Color);

        // 0.8 s in, another near miss: the praise starts over and stays a full second from now.
        run.Host.RunFor(0.45);
        Messages.ShowNearMiss();
        // This is 1.9 s after the first miss but 1.1 s after the second. The praise is gone 1.4 s
        // after it starts, so it can be visible here only because it started over.
        run.Host.RunFor(1.1);
        Assert.True(praise.GameObject.ActiveSelf && Messages.isPerfectMess);
        run.Host.RunFor(0.3);
        Assert.False(praise.GameObject.ActiveSelf || Messages.isPerfectMess);
    }

    [Fact]
    public void Seven_stars_in_a_second_reuse_the_first_floating_number_from_its_start()
    {
        using var run = LiveRace();
        var numbers = Messages.earning_mess;
        Assert.Equal(6, numbers.Length);
        // Six stars 0.12 s apart take 0.72 s, well within the 2 s a number lives, so the whole
        // pool is in use when the seventh arrives.
        for (int i = 0; i < 6; i++)
        {
            run.Score.AddRaceStars(1);
            run.Host.RunFor(0.12);
        }
        Assert.All(numbers, n => Assert.True(n.isShow));
        float startY = MessageManager.STARS_Y;
        // At 450 in 2 s, 0.72 s lifts the number by about 162, just over the 150 asked for.
        Assert.True(numbers[1].r_transform!.AnchoredPosition.Y > startY + 150f);   // the first, risen for 0.72 s

        run.Score.AddRaceStars(1);
        // The first star used slot 1, not slot 0. With all six slots taken, the seventh star
        // returns to slot 1 and cuts that number's rise short.
        Assert.Equal(1, Messages.current_mess_id);
        var first = numbers[1];
        Assert.Equal(startY, first.r_transform!.AnchoredPosition.Y);
        // Stars sit left of the centre by 0.35 of the overlay's width, with a sideways scatter
        // from -15 to +14. On a width of 1080 that is -393 to -364.
        Assert.InRange(first.r_transform.AnchoredPosition.X, -0.35f * 1080f * Wide(run) - 15f, -0.35f * 1080f * Wide(run) + 14f);
        Assert.Equal("+1", first.label!.Text);
        Assert.Equal(Messages.msg_colors[0], first.label.Color);
        Assert.Equal("7", Managers.UI.inGame_UI!.race_scores!.Text);

        // Each number rises 450 in 2 s, fading out from 1.4 s.
        run.Host.RunFor(1.5);
        Assert.True(first.isStartHide);
        run.Host.RunFor(0.6);
        Assert.False(first.isShow || first.GameObject.ActiveSelf);
    }

    [Fact]
    public void Money_floats_on_the_other_side_a_little_lower_for_every_pickup_in_a_row()
    {
        using var run = LiveRace();
        // The last argument is the count in a row, and each step lowers the start by 35: for 2 it
        // is -70 - 550 = -620.
        Messages.ShowEarningMess(5, true, 1, 2f);
        var number = Messages.earning_mess[1];
        Assert.Equal("+5 $", number.label!.Text);
        Assert.Equal(-35f * 2f - 550f, number.r_transform!.AnchoredPosition.Y);
        Assert.InRange(number.r_transform.AnchoredPosition.X, 0.35f * 1080f * Wide(run) - 15f, 0.35f * 1080f * Wide(run) + 14f);
        Assert.Equal(Messages.msg_colors[2], number.label.Color);
    }

    [Fact]
    public void The_finish_hides_the_praise_and_the_rising_number_but_the_finish_message_stays_its_time()
    {
        using var run = new GameRun().Launch();
        run.Track.length = 300;
        run.SetSpeeds(150, 100, 100, 100, 100);
        run.StartRace();
        // The praise and the star start about 0.3 s before the finish, so both are still up when
        // it comes.
        run.Host.RunFor(1.7);                        // the finish is 2 s away
        Messages.ShowNearMiss();
        run.Score.AddRaceStars(1);
        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 10));
        Assert.True(Messages.isPerfectMess);
        var finish = Messages.finish_mess!;
        Assert.True(finish.GameObject.ActiveSelf);
        Assert.Equal("<SIZE=60><COLOR=#FFFFFF>YOU PLACED</COLOR></SIZE><SIZE=80> #1</SIZE>", finish.Text);
        // By itself a number starts to fade at 1.4 s. This one is only about 0.3 s old, so the
        // finish made it fade.
        Assert.True(Messages.earning_mess[Messages.current_mess_id].isStartHide);

        run.Host.RunFor(0.4);
        // About 0.7 s after it was shown the praise is gone, though undisturbed it lasts over a
        // second.
        Assert.False(Messages.isPerfectMess || Messages.perfect_mess!.GameObject.ActiveSelf);
        Assert.Equal(1.35f, finish.Transform.LocalScale.X, 3);
        run.Host.RunFor(1.5);
        Assert.False(finish.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Places count from 0, so place 0 prints as #1. Winning stage 4 says victory, while a second
    /// place there or a win on stage 3 gives the ordinary text.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "en", "<color=#ffffff>VICTORY</color>\n<size=130>#1</size>")]
    [InlineData(4, 1, "en", "<SIZE=60><COLOR=#FFFFFF>YOU PLACED</COLOR></SIZE><SIZE=80> #2</SIZE>")]
    [InlineData(3, 0, "en", "<SIZE=60><COLOR=#FFFFFF>YOU PLACED</COLOR></SIZE><SIZE=80> #1</SIZE>")]
    [InlineData(1, 0, "ru", "<color=#ffffff>ПОБЕДА</color>\n<size=130>#1</size>")]
    [InlineData(1, 1, "ru", "<SIZE=60><COLOR=#FFFFFF>ТВОЁ МЕСТО</COLOR></SIZE><SIZE=80> #2</SIZE>")]
    // A language the table does not have: the upper-cased fallback, "{#}" replaced.
    [InlineData(1, 2, "de", "<SIZE=60><COLOR=#FFFFFF>YOU PLACED</COLOR></SIZE><SIZE=80> #3</SIZE>")]
    public void The_finish_message_says_victory_only_for_the_last_stage_won(int stage, int place, string language, string text)
    {
        using var run = new GameRun().Launch();
        UserGameData.current_race_stage = stage;
        Managers.Game.SetState<GamePlayState>();
        run.Engine.Phrases.Language = language;
        // The Russian victory is tried on stage 1, which is not the last, so the race is marked as
        // final by hand.
        if (language == "ru" && place == 0) run.Score.isFinalRace = true;
        Messages.OnFinish(place);
        Assert.Equal(text, Messages.finish_mess!.Text);
    }

    [Fact]
    public void Messages_switched_off_by_the_studio_show_nothing()
    {
        using var run = LiveRace();
        // The three kinds of message are then requested in turn, the number by way of the score,
        // to show that the switch covers each route.
        Messages.CTA_Setup_Messages(false);
        Messages.ShowNearMiss();
        run.Score.AddRaceStars(1);
        Messages.OnFinish(0);
        Assert.False(Messages.perfect_mess!.GameObject.ActiveSelf || Messages.finish_mess!.GameObject.ActiveSelf);
        Assert.All(Messages.earning_mess, n => Assert.False(n.isShow));
    }

    [Fact]
    public void Showing_messages_never_moves_the_race_s_generator()
    {
        // Returns the generator's next value after a race start, with or without messages. Had the
        // choice of word or the sideways scatter drawn from it, the two values would differ and a
        // seed would no longer give the same race. The using ends the first run before the second
        // one launches.
        int NextDraw(bool praise)
        {
            using var run = LiveRace(seed: 3);
            if (praise)
                for (int i = 0; i < 5; i++)
                {
                    Messages.ShowNearMiss();
                    Messages.ShowEarningMess(1, false, 0, 0f);
                }
            return run.Engine.Random.Range(0, int.MaxValue);
        }
        Assert.Equal(NextDraw(false), NextDraw(true));
    }
}
