using System.Numerics;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

/// <summary>
/// A human racer of the real template in a world of its own, without the race around it: one frame is one
/// physics step of 0.02 s at time scale 1, and every step the racer is stepped as the race world steps it.
/// Boxes tagged as track pieces can be put in its way. Like a launch, it starts from the game's class-wide start values.
/// </summary>
public sealed class RacerFixture<T> where T : PlayerController, new()
{
    public const float Step = 0.02f;

    public RacerFixture(TrackLocationType ground = TrackLocationType.BIG_CITY_FLAT)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(new EngineOptions
        {
            Seed = 5, DataDirectory = GameRun.NewTempFolder(), ContentDirectory = GameRun.ContentFolder, LogToStandardError = false,
        }, Step);
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = Step;
        UserGameData.LoadData(Engine);
        FakeRaycastTool.Init(ground, AnimationCurve.Linear(0f, 0f, 1f, -1f));
        RacerAssembly.SetUpLayers(Engine.Physics);

        var skins = Engine.Scene.Create("skins").AddComponent<SpawnManager>();
        skins.InitSkinsBase();
        var root = new GameObject("race");
        Player = RacerAssembly.BuildHuman<T>(RacerContent.Load(Engine), root.Transform);
        Player.skin_controller!.spawner = skins;
        root.AddComponent<Stepper>().player = Player;
        Engine.Scene.Add(root);
        Player.Init(10f);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public T Player { get; }
    public PlayerMovingController Mover => Player.moving_controller!;
    public RagdollAnimationController Body => Player.ragdoll!;
    public Rigidbody Ball => Player.phys_ball!;
    public Transform Character => Mover.char_trancform!;

    /// <summary>Runs exactly <paramref name="n"/> physics steps.</summary>
    public void Steps(int n)
    {
        long target = Engine.Time.FixedStepCount + n;
        while (Engine.Time.FixedStepCount < target) Host.RunFrame();
    }

    public void RunFor(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>The racer in free flight at <paramref name="position"/> (its character), past the countdown swing.</summary>
    public void Fly(Vector3 position, Vector3 velocity)
    {
        var p = Player;
        p.isFirstTime = p.isWaitForFirstEnd = false;
        p.isActive = true;
        Character.Position = position;
        Ball.GameObject.SetActive(true);
        Ball.Position = position - new Vector3(0f, 3f, 0f);
        Ball.Velocity = velocity;
        Mover.move_mode = PlayerMoveMode.FLY;
        Mover.player_pos = position;
        Mover.player_vc = velocity;
        Mover.swing_length = 0f;
        Steps(1);
    }

    /// <summary>A box tagged as a solid track piece.</summary>
    public GameObject Piece(string name, Vector3 center, Vector3 size, string tag = RagdollAnimationController.OBSTACLE_TAG, bool trigger = false)
    {
        var go = Engine.Scene.Create(name);
        go.Tag = tag;
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>Steps the racer every physics step, as the race world does.</summary>
    sealed class Stepper : Component, IFixedUpdatable
    {
        public PlayerController? player;
        public void FixedUpdate() => player?.PlayerUpdateFixed();
    }
}

/// <summary>A human racer that notes what reaches it.</summary>
public sealed class ProbePlayer : PlayerController
{
    public readonly List<string> Calls = [];
    public override void Rag_StopFly() { Calls.Add("stop fly"); base.Rag_StopFly(); }
    public override void RingBoost(bool _isPerfect, int _ring_id, int _ring_type) { Calls.Add($"ring {_ring_id} {_ring_type}"); base.RingBoost(_isPerfect, _ring_id, _ring_type); }
    public override void Anim_FirstSwingEnd() { Calls.Add("first swing end at " + Time.TimeAsDouble.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)); base.Anim_FirstSwingEnd(); }
}
