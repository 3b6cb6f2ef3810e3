/*
 * Builds racers from the real template in headless hosts and checks that their parts work
 * together. The first test drives a whole swing through RopeRacer: a call starts an animation, the
 * animation's events come back to the racer, and those events throw the rope and attach the ball.
 * The second makes two copies and checks that each refers to its own parts and materials. The last
 * lets the look-development scenes run on their own. Spawner, skin and Init calls come before the
 * first frame, because stepping uses the wired parts.
 */
using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using Tetherdash.Tools.LookDev;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class RacerTemplateTests
{
    /// <summary>
    /// Just enough of a racer to drive the body by calls: a grab plays the grab animation, whose events
    /// throw the rope and hang the ball on the hinge; a release lets go. The character follows the ball.
    /// </summary>
    sealed class RopeRacer : PlayerController, IFixedUpdatable
    {
        /// <summary>
        /// Must be set before the first physics step, since FixedUpdate uses it without a null
        /// check.
        /// </summary>
        public RacerParts Parts = null!;
        /// <summary>
        /// Only ever appended to, so the list gives both the order of the animation events and how
        /// many have arrived.
        /// </summary>
        public readonly List<string> Events = [];
        /// <summary>
        /// Offset from the hinge to the rope's far end. The ball turns about the hinge itself,
        /// while the drone and the drawn rope end sit this far to the side and ahead.
        /// </summary>
        public Vector3 hand_to_rope_shift = new(5, 0, 25);

        public override void StartSwing() => Parts.animation!.A_Fly_StartSwing(true);

        /// <summary>
        /// Lets go at once, without waiting for an animation event: the hinge and the drawn rope
        /// are both dropped within this call. Only the "ready" event comes later.
        /// </summary>
        public override void EndSwing(bool _isForced)
        {
            Parts.animation!.A_Fly_EndSwing(0);
            Parts.anchor!.Disconnect();
            Parts.rope!.Disconnect();
        }

        public override void Anim_ConnectAnchor()
        {
            // Connect returns the hinge point, and the rope is drawn to that point plus the
            // offset. The ball is not hanging yet; that waits for Anim_StartSwing.
            var to = Parts.anchor!.Connect() + hand_to_rope_shift;
            Parts.rope!.Connect(Parts.connection_hand_right!.Position, to);
            Events.Add("thrown");
        }

        public override void Anim_StartSwing()
        {
            Parts.anchor!.StartSwing();
            Events.Add("attached");
        }

        public override void Anim_ReadyToSwing() => Events.Add("ready");

        /// <summary>
        /// The body is moved to the ball before the rope is updated, so that the rope starts from
        /// where the hand is in this step and not in the last one.
        /// </summary>
        public void FixedUpdate()
        {
            var ball = Parts.phys_ball!;
            Parts.char_body!.Position = ball.Position + new Vector3(0, 2.7f, 0);
            Parts.anchor!.UpdateDronePos(hand_to_rope_shift);
            Parts.rope!.RopeUpdate(Parts.connection_hand_right!.Position);
        }
    }

    [Fact]
    public void A_racer_in_an_empty_world_throws_attaches_swings_forward_and_lets_go()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 3, DataDirectory = GameRun.NewTempFolder(), ContentDirectory = GameRun.ContentFolder, LogToStandardError = false });
        var engine = host.Engine;
        engine.Time.TimeScale = 1.35f;
        engine.Physics.Gravity = new Vector3(0, -25, 0);
        UserGameData.LoadData(engine);

        var spawner = engine.Scene.Create("skins").AddComponent<SpawnManager>();
        spawner.InitSkinsBase();
        var template = RacerFactory.CreateTemplate(RacerContent.Load(engine));
        var racerGo = engine.Scene.Instantiate(template);
        var parts = racerGo.GetComponent<RacerParts>()!;
        var racer = racerGo.AddComponent<RopeRacer>();
        racer.Parts = parts;
        // Routes the animation's events to this racer. Without it StartSwing would play the grab,
        // but nothing would throw or attach the rope.
        parts.animation_events!.racer = racer;
        parts.skin!.spawner = spawner;
        parts.skin.InitSkin(3, false);
        parts.animation!.Init();
        parts.anchor!.Init();
        parts.rope!.Init();

        var ball = parts.phys_ball!;
        // The template's ball starts inactive, so it is switched on before it is placed and given
        // its speed.
        ball.GameObject.SetActive(true);
        ball.Position = new Vector3(0, 50, 0);
        ball.Velocity = new Vector3(0, 0, 20);
        host.RunFrames(2);

        racer.StartSwing();
        Assert.True(host.RunUntil(() => parts.anchor.isConnected, 2), "the hand never caught the rope");
        Assert.Equal(["thrown", "attached"], racer.Events);
        var pivot = parts.anchor.Transform.Position;
        Assert.InRange(pivot.Y - 50f, 80f, 90f); // thrown 85 above where the ball was
        Assert.True(parts.rope.lr!.Enabled);
        // Taken at the moment of attachment, as the reference for the fixed-length check after two
        // seconds of swinging; that check allows 2 percent of this length.
        float rope = Vector3.Distance(ball.Position, pivot);
        host.RunFrames(2);
        Assert.True(parts.joint!.IsConnected);

        // The motor swings the ball forward under the pivot and up the other side, on a rope of fixed length.
        float startZ = ball.Position.Z;
        host.RunFor(2.0);
        Assert.True(ball.Position.Z > pivot.Z, $"ball z {ball.Position.Z}, pivot z {pivot.Z}, start z {startZ}");
        Assert.True(ball.Velocity.Z > 0);
        Assert.Equal(rope, Vector3.Distance(ball.Position, pivot), rope * 0.02f);
        // The drone waits at the pivot plus the hand's offset; the rope runs from the hand to it.
        Assert.True(Vector3.Distance(parts.drone!.Position, pivot + racer.hand_to_rope_shift) < 1f);
        Assert.True(Vector3.Distance(parts.rope.lr.GetPosition(0), parts.connection_hand_right!.Position) < 0.5f);

        racer.EndSwing(false);
        // Read before another frame runs, so it is the speed the ball leaves the rope with.
        var released = ball.Velocity;
        Assert.True(host.RunUntil(() => racer.Events.Count == 3, 2), "no ready event after the release");
        Assert.Equal(["thrown", "attached", "ready"], racer.Events);
        Assert.False(parts.joint.IsConnected);
        Assert.False(parts.rope.lr.Enabled);
        Assert.True(parts.anchor.isDroneFly);
        Assert.True(ball.Position.Z > pivot.Z && released.Z > 0);
        host.RunFor(0.5);
        var animator = parts.animator!;
        // The pose may still be cross-fading at this moment, so fly_idle counts either as the
        // current state or as the one being faded to.
        Assert.True(animator.CurrentStateName == "fly_idle" || animator.NextStateName == "fly_idle",
            $"{animator.CurrentStateName} at {animator.NormalizedTime:0.00}, fading to '{animator.NextStateName}'");
    }

    [Fact]
    public void Copies_of_the_template_are_independent_racers()
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = GameRun.NewTempFolder(), ContentDirectory = GameRun.ContentFolder, LogToStandardError = false });
        UserGameData.LoadData(host.Engine);
        var spawner = host.Engine.Scene.Create("skins").AddComponent<SpawnManager>();
        spawner.InitSkinsBase();
        var template = RacerFactory.CreateTemplate(RacerContent.Load(host.Engine));
        var a = host.Engine.Scene.Instantiate(template).GetComponent<RacerParts>()!;
        var b = host.Engine.Scene.Instantiate(template).GetComponent<RacerParts>()!;

        Assert.NotSame(a.anchor, b.anchor);
        // References inside a copy must lead to that copy's own parts. If they still led to the
        // template or the other racer, a swing by one would move the wrong ball or drone.
        Assert.Same(a.phys_ball, a.anchor!.body);
        Assert.Same(a.joint, a.anchor.joint);
        Assert.Same(b.drone, b.anchor!.drone);
        Assert.Equal(RacerCharacter.RightHand, a.connection_hand_right!.Name);
        Assert.False(a.char_trigger!.Enabled);
        Assert.True(a.char_collider!.IsTrigger);
        Assert.False(a.phys_ball!.GameObject.ActiveSelf);

        // Both racers share one spawner, so the separate materials checked below do not come from
        // separate spawners.
        a.skin!.spawner = b.skin!.spawner = spawner;
        a.skin.InitSkin(0, false);
        b.skin.InitSkin(5, false);
        // Changes only the first racer; the second must still read black, which a shared material
        // would not allow.
        a.skin.SetSkinEmission(Color.Red);
        // Each racer has its own body material; the skins differ in their meshes.
        Assert.NotSame(a.skin.mat_main_skin, b.skin.mat_main_skin);
        Assert.Equal(Color.Black, b.skin.mat_main_skin!.EmissionColor);
        Assert.NotSame(a.skin.skin_mr[3].Mesh, b.skin.skin_mr[3].Mesh);
        Assert.Same(a.skin.mat_main_skin, a.skin.skin_mr[0].Material);
        // Skin 3 has no hair: the piece is hidden; skin 0 wears its hair.
        a.skin.InitSkin(3, false);
        Assert.False(a.skin.hair_mr!.GameObject.ActiveSelf);
        a.skin.InitSkin(0, false);
        Assert.True(a.skin.hair_mr.GameObject.ActiveSelf);
        Assert.Same(a.skin.mat_main_skin, a.skin.hair_mr.Material);

        // The human's racer glows along its outline as drawn; a bot, or the same racer dressed as one, does not.
        static Color Rim(Material? m) => SurfaceLook.Resolve(m, null, Color.White).Rim;
        Assert.Equal(a.skin.player_rim, Rim(a.skin.hair_mr.Material));
        b.skin.InitSkin(2, true);
        Assert.Equal(Color.Clear, Rim(b.skin.mat_main_skin));
        // Same racer and same skin as in the glowing case, with only the second argument changed,
        // so the flag alone turns the rim off.
        a.skin.InitSkin(0, true);
        Assert.Equal(Color.Clear, Rim(a.skin.mat_main_skin));
    }
}

[Collection("Game")]
public class RacerTestSceneTests
{
    [Fact]
    public void The_window_scene_swings_from_rope_to_rope_with_each_release_pose()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = GameRun.NewTempFolder(), ContentDirectory = GameRun.ContentFolder, LogToStandardError = false });
        RacerTestScene.Register(host.Engine);
        host.Engine.Scenes.LoadNow(RacerTestScene.Name);
        var driver = host.Engine.Scene.FindObjectOfType<SwingDriver>()!;
        // Nothing here asks for a swing: the scene's driver has to throw and release by itself, at
        // least three times in 25 seconds.
        host.RunFor(25);
        Assert.True(driver.swing_count >= 3, $"only {driver.swing_count} swings");
        // Zero ignored requests means that the animator acted on each state change asked of it
        // during those swings.
        Assert.Equal(0, driver.parts!.animator!.IgnoredRequests);
        // The clip scenes build too.
        host.Engine.Scenes.LoadNow(RacerTestScene.ClipPrefix + "swim");
        host.RunFrames(3);
        // Counts the racers found after the second load, so one left over from the swing scene
        // would also break the total of 12.
        Assert.Equal(12, host.Engine.Scene.FindObjectsOfType<RacerParts>().Count);
    }
}
