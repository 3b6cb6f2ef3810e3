using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Bots;

/// <summary>A bot whose grabs and releases are only counted, racing towards rings the test lays out.</summary>
public sealed class ProbeBot : PlayerBotController
{
    public int grabs, releases;
    public Queue<Vector3> rings = new();
    public int ringLookups;

    public override void StartSwing() => grabs++;
    public override void EndSwing() => releases++;

    protected override Vector3 GetTargetRing(Vector3 _pos)
    {
        ringLookups++;
        return rings.Count > 0 ? rings.Dequeue() : LevelTrack.END_POINT;
    }
}

/// <summary>The difficulty table and the decision logic of a bot: when it grabs, when it lets go, where it aims.</summary>
[Collection("Game")]
public sealed class BotDecisionTests : IDisposable
{
    readonly HeadlessHost _host = new(new EngineOptions { Seed = 3 });
    readonly ProbeBot _bot;

    public BotDecisionTests()
    {
        FakeRaycastTool.Init(TrackLocationType.BIG_CITY_FLAT, AnimationCurve.Linear(0f, 0f, 1f, -1f)); // ground at 1.6
        _bot = _host.Engine.Scene.Create("bot").AddComponent<ProbeBot>();
        _bot.char_body = _host.Engine.Scene.Create("character").Transform;
        _bot.bot_ground_accuracy = 1f;
    }

    public void Dispose() => GameStatics.Reset();

    // Race n, then k and a for the difficulty values 35 / 50 / 70 / 80.
    [Theory]
    [InlineData(1, new[] { 0.425f, 0.5f, 0.7f, 0.8f }, new[] { 0.675f, 0.6f, 0.4f, 0.3f })]
    [InlineData(2, new[] { 0.5f, 0.5f, 0.7f, 0.8f }, new[] { 0.45f, 0.45f, 0.25f, 0.15f })]
    [InlineData(3, new[] { 0.575f, 0.575f, 0.7f, 0.8f }, new[] { 0.225f, 0.225f, 0.1f, 0f })]
    [InlineData(4, new[] { 0.6f, 0.6f, 0.7f, 0.8f }, new[] { 0.05f, 0.05f, 0f, 0f })]
    [InlineData(5, new[] { 0.6f, 0.6f, 0.7f, 0.8f }, new[] { 0f, 0f, 0f, 0f })]
    [InlineData(9, new[] { 0.6f, 0.6f, 0.7f, 0.8f }, new[] { 0f, 0f, 0f, 0f })]
    public void Difficulty_rises_with_the_race_and_aiming_is_exact_from_the_fifth(int race, float[] k, float[] a)
    {
        int[] values = [35, 50, 70, 80];
        for (int i = 0; i < values.Length; i++)
        {
            var (bk, ba) = PlayerBotController.GetDifficulty(race, values[i], true);
            Assert.Equal(k[i], bk, 4);
            Assert.Equal(a[i], ba, 4);
        }
        // Without the second-generation tuning: the plain percentage, never below 0.35, and no aiming error.
        foreach (var (value, plain) in new[] { (20, 0.35f), (80, 0.8f) })
        {
            var (pk, pa) = PlayerBotController.GetDifficulty(race, value, false);
            Assert.Equal(plain, pk, 4);
            Assert.Equal(0f, pa);
        }
    }

    /// <summary>Puts the bot at <paramref name="pos"/> moving at <paramref name="vc"/>, the human racer at <paramref name="mp"/>, and runs one decision.</summary>
    void Decide(BotAIState state, Vector3 pos, Vector3 vc, Vector3 mp, Vector3 ring)
    {
        _bot.bot_state = state;
        _bot.char_body!.Position = pos;
        _bot.char_pos = _bot.player_pos = pos;
        _bot.bot_vc = vc;
        _bot.mp_pos = mp;
        _bot.mp_vc = Vector3.Zero;
        _bot.ring_pos = ring;
        _bot.Brain_AI();
    }

    static readonly Vector3 Level = new(0f, 0f, 40f);

    [Theory]
    // Height above the ground, diving, ring and human racer above the predicted path (the ring 20 ahead:
    // a margin of 6 + 20/50 × 7 = 8.8), the loser assist, the last release was into a ring; grab?
    [InlineData(10.5f, false, 0f, 0f, false, false, true)]    // ground within 11 below level flight
    [InlineData(10.5f, false, 0f, 0f, true, false, true)]     // ... even while waiting to fall
    [InlineData(30f, true, 0f, 0f, true, false, true)]        // a dive reaches the ground further down
    [InlineData(30f, false, 0f, 0f, false, false, false)]     // nothing calls for a grab
    [InlineData(30f, false, 9f, 0f, false, false, true)]      // the ring is above the margin
    [InlineData(30f, false, 8.5f, 0f, false, false, false)]   // ... just below it
    [InlineData(30f, false, 9f, 0f, true, false, false)]      // no climbing for rings while waiting to fall
    [InlineData(30f, false, 0f, 3.5f, false, false, true)]    // the human racer will be more than 3 higher
    [InlineData(30f, false, 0f, 3.5f, true, false, false)]    // ... not while waiting to fall
    [InlineData(30f, false, 0f, 3.5f, false, true, false)]    // ... nor right after letting go into a ring
    public void A_ready_bot_grabs_for_the_ground_a_ring_above_or_a_higher_human_racer(
        float height, bool diving, float ringAbove, float humanAbove, bool waitForFall, bool releasedToRing, bool grabs)
    {
        _bot.isWaitForFall = waitForFall;
        _bot.isReleaseToRing = releasedToRing;
        var vc = diving ? new Vector3(0f, -40f, 20f) : Level;
        var pos = new Vector3(0f, FakeRaycastTool.FLAT_GROUND_HEIGHT + height, 100f);
        float path = pos.Y + vc.Y; // the bot's predicted height 1 s ahead
        Decide(BotAIState.CHECK_GROUND, pos, vc, new Vector3(0f, path + humanAbove, 90f), new Vector3(0f, path + ringAbove, 120f));
        Assert.Equal(grabs ? 1 : 0, _bot.grabs);
        Assert.Equal(grabs ? BotAIState.NON : BotAIState.CHECK_GROUND, _bot.bot_state);
        if (grabs) Assert.False(_bot.isReleaseToRing);
    }

    [Fact]
    public void A_grab_for_the_ground_keeps_the_bot_swinging_until_it_has_risen_again()
    {
        var pos = new Vector3(0f, FakeRaycastTool.FLAT_GROUND_HEIGHT + 8f, 100f);
        Decide(BotAIState.CHECK_GROUND, pos, Level, pos, pos + new Vector3(0f, -30f, 60f));
        Assert.Equal(pos.Y - 13f, _bot.ground_dange_zone);

        // The ring is far below, but the predicted path is still in the danger zone: hold on.
        Decide(BotAIState.SWINGIN, pos with { Y = pos.Y - 14f }, Level, pos, pos + new Vector3(0f, -30f, 60f));
        Assert.Equal(0, _bot.releases);
        Decide(BotAIState.SWINGIN, pos, Level, pos, pos + new Vector3(0f, -30f, 60f));
        Assert.Equal(1, _bot.releases);
        Assert.True(_bot.isReleaseToRing);
        Assert.Equal(PlayerBotController.IDLE_DANGER_ZONE, _bot.ground_dange_zone);
        Assert.Equal(BotAIState.NON, _bot.bot_state);
        Assert.InRange(_bot.bot_ground_shift, -5, 4);
    }

    [Theory]
    // Ring height and human racer's height against the bot's predicted height of 50 (shift 0), the grab was for a ring, release?
    [InlineData(45f, 50f, false, true)]   // ring below the path: fly into it
    [InlineData(60f, 50f, false, false)]  // ring above, human racer level: keep swinging
    [InlineData(60f, 46f, false, true)]   // climbing more than 3 above the human racer: let go
    [InlineData(60f, 46f, true, false)]   // ... unless the grab was made to reach the ring
    public void A_swinging_bot_lets_go_for_a_ring_below_or_not_to_climb_above_the_human_racer(float ringY, float humanY, bool swingToRing, bool releases)
    {
        _bot.bot_z_move_shift = 0f;
        _bot.ground_dange_zone = PlayerBotController.IDLE_DANGER_ZONE;
        _bot.isSwingToRing = swingToRing;
        Decide(BotAIState.SWINGIN, new Vector3(0f, 50f, 100f), new Vector3(0f, 0f, 40f), new Vector3(0f, humanY, 100f), new Vector3(0f, ringY, 160f));
        Assert.Equal(releases ? 1 : 0, _bot.releases);
        Assert.Equal(releases && ringY < 50f, _bot.isReleaseToRing);
    }

    [Fact]
    public void The_target_ring_is_renewed_only_once_passed_with_one_aiming_error_per_ring()
    {
        _bot.target_ring_pos_accuracy = 1f;
        _bot.bot_state = BotAIState.NON;
        _bot.rings = new Queue<Vector3>([new Vector3(0f, 40f, 200f), new Vector3(0f, 40f, 400f)]);
        _bot.ring_pos = new Vector3(0f, 40f, 50f);
        var errors = new List<float>();
        for (float z = 0f; z <= 420f; z += 5f)
        {
            _bot.char_pos = _bot.player_pos = new Vector3(0f, 40f, z);
            _bot.Brain_AI();
            if (z is 55f or 205f) errors.Add(_bot.ring_pos.Y - 40f);
            if (z is 100f or 300f) Assert.Equal(40f + errors[^1], _bot.ring_pos.Y); // unchanged while ahead
        }
        Assert.Equal(3, _bot.ringLookups); // at 55, at 205, at 405
        Assert.All(errors, e => Assert.InRange(MathF.Abs(e), 15f, 54f));
        Assert.InRange(_bot.bot_ground_accuracy, 0.2f, 1f);

        // Exact aim: no error at all.
        _bot.target_ring_pos_accuracy = 0f;
        _bot.rings.Enqueue(new Vector3(0f, 40f, 600f));
        _bot.ring_pos = new Vector3(0f, 40f, 0f);
        _bot.Brain_AI();
        Assert.Equal(40f, _bot.ring_pos.Y);
    }

    [Fact]
    public void Without_the_second_generation_tuning_rings_are_aimed_at_exactly()
    {
        Constants.IS_BOTS_AI_2_0 = false;
        _bot.target_ring_pos_accuracy = 1f;
        _bot.bot_ground_accuracy = 1f;
        _bot.rings.Enqueue(new Vector3(0f, 40f, 600f));
        _bot.ring_pos = Vector3.Zero;
        _bot.char_pos = new Vector3(0f, 40f, 10f);
        _bot.Brain_AI();
        Assert.Equal(new Vector3(0f, 40f, 600f), _bot.ring_pos);
        Assert.Equal(1f, _bot.bot_ground_accuracy);
    }

    [Fact]
    public void A_bot_out_of_the_race_ignores_the_countdown_grab()
    {
        _bot.isOutOfRace = true;
        _bot.FirstSwing();
        _host.RunFor(1f);
        Assert.True(_bot.isFinished);
        Assert.Equal(0, _bot.grabs);

        _bot.isOutOfRace = false;
        _bot.bot_state = BotAIState.SWINGIN;
        _bot.FirstSwing();
        Assert.False(_bot.isFinished);
        Assert.Equal(BotAIState.NON, _bot.bot_state);
        _host.RunFor(0.3f);
        Assert.Equal(1, _bot.grabs);
        Assert.InRange(_bot.bot_z_move_shift, -8, 7);
    }

    [Fact]
    public void A_first_generation_crash_respawns_the_bot_above_and_behind_with_a_flash_and_a_kick()
    {
        var scene = _host.Engine.Scene;
        var ball = scene.Create("ball");
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        _bot.phys_ball = body;
        _bot.phys_body = ball;
        _bot.is_VX_2_0 = false;
        _bot.isFinished = false;
        _bot.isActive = true;
        _bot.player_pos = new Vector3(1f, 20f, 300f);
        _bot.UpdateUpgratedParams(); // ring boost force y 3.6 without upgrades

        _bot.Rag_ObstacleCollision();
        Assert.True(_bot is { isDead: true, isActive: false, isWaitForFall: false });
        _bot.Rag_ObstacleCollision(); // a second hit while down changes nothing
        _host.RunFor(2.0);
        Assert.True(_bot.isDead);

        _host.RunFor(0.15);
        var p = new Vector3(1f, 70f, 290f);
        Assert.True(_bot is { isDead: false, isActive: true, isRespawned: true });
        Assert.Equal(p, _bot.char_body!.Position);
        Assert.True(Vector3.Distance(new Vector3(0f, 10.8f, 40f), body.Velocity * body.Mass) < 1e-3f, $"kick {body.Velocity}"); // (x, 3 y, 4 z) of the ring boost force
        Assert.True(Vector3.Distance(p + new Vector3(0f, -3f, 3f), ball.Transform.Position) < 3f, $"ball at {ball.Transform.Position}"); // flown on a little since

        // 5.5 flashes, then back to plain; no crash counts while they run.
        _bot.Rag_ObstacleCollision();
        Assert.False(_bot.isDead);
        int steps = 0;
        while (_bot.isRespawned && steps < 500) { _bot.RespawnColorFlash(); steps++; }
        Assert.Equal(139, steps);

        // After the finish a crash is final.
        _bot.isFinished = true;
        _bot.Rag_ObstacleCollision();
        _host.RunFor(3.0);
        Assert.True(_bot is { isDead: true, isActive: false });
    }
}
