using System.Numerics;
using Tetherdash.Game.Presentation;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The race camera's obstruction handling on small sets of pieces, without a race.</summary>
[Collection("Game")]
public sealed class CameraObstructionTests
{
    sealed class Fixture
    {
        public readonly HeadlessHost Host = new(new EngineOptions { Seed = 1 }, frameSeconds: 1.0 / 60.0);
        public readonly GameObject Track;
        public readonly CameraObstruction Obstruction;
        public CameraObstacles Pieces => Obstruction.obstacles!;

        public Fixture(params (string Name, Mesh Mesh, Vector3 At)[] pieces)
        {
            Track = Host.Engine.Scene.Create("track");
            foreach (var (name, mesh, at) in pieces)
            {
                var go = new GameObject(name, Track.Transform);
                go.Transform.Position = at;
                go.AddComponent<MeshRenderer>().Mesh = mesh;
            }
            Obstruction = Host.Engine.Scene.Create("camera").AddComponent<CameraObstruction>();
            Obstruction.obstacles = new CameraObstacles(Track);
            Pieces.Place(0);
        }

        /// <summary>A frame of the camera wanting to be at <paramref name="wanted"/> with the racer at <paramref name="racer"/>.</summary>
        public Vector3 Frame(Vector3 wanted, Vector3 racer, float dt = 1f / 60f)
        {
            var look = Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0f);
            return Obstruction.Resolve(Pieces, wanted, look, racer, dt).Position;
        }
    }

    static readonly Vector3 Racer = new(0f, 2f, 10f);
    static readonly Vector3 Behind = Racer + new Vector3(0f, 3.5f, -6f);

    [Fact]
    public void A_wall_between_camera_and_racer_brings_the_camera_in_front_of_it_at_once_and_back_out_smoothly()
    {
        // A wall 1 thick and 8 high across the line, 4 behind the racer.
        var wall = ("wall", Meshes.Box(new Vector3(20f, 8f, 1f)), new Vector3(0f, 4f, 6f));
        var f = new Fixture(wall);
        Assert.True(f.Pieces.IsBlocked(Behind, Racer));

        var at = f.Frame(Behind, Racer);
        Assert.False(f.Pieces.IsBlocked(at, Racer));
        Assert.False(f.Pieces.IsInside(at));
        Assert.True(at.Z > 6.5f, $"the camera stayed at {at}");
        // The racer stays about where the view put it: the camera moved in along the line to it.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(Behind - Racer), Vector3.Normalize(at - Racer)), MathF.Cos(3f * MathX.Deg2Rad), 1f);

        // The wall goes: the camera eases back out, not in one jump.
        f.Track.Transform.GetChild(0).GameObject.SetActive(false);
        var next = f.Frame(Behind, Racer);
        Assert.True(Vector3.Distance(next, Behind) > 1f && Vector3.Distance(next, Racer) > Vector3.Distance(at, Racer));
        for (int i = 0; i < 120; i++) next = f.Frame(Behind, Racer);
        Assert.Equal(0f, Vector3.Distance(next, Behind), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_keeps_out_of_the_wall_while_watched_and_is_left_where_the_view_wants_it_when_not(bool watched)
    {
        var f = new Fixture(("wall", Meshes.Box(new Vector3(20f, 8f, 1f)), new Vector3(0f, 4f, 6f)));
        var subject = f.Host.Engine.Scene.Create("racer").Transform;
        subject.Position = Racer - new Vector3(0f, CameraObstruction.BODY_HEIGHT, 0f);
        f.Obstruction.subject = subject;
        f.Host.Engine.Rendering.IsWatched = watched;

        var wanted = CameraState.Default with { Position = Behind };
        var shown = f.Obstruction.Process(wanted, 1f / 60f).Position;
        if (watched) Assert.False(f.Pieces.IsBlocked(shown, Racer), $"the camera stayed behind the wall at {shown}");
        else Assert.Equal(Behind, shown);
    }

    [Theory]
    [InlineData(1f)]    // a billboard's panel, just where the view wants the camera
    [InlineData(6f)]    // a building the camera would be deep inside
    public void A_camera_wanted_inside_a_box_stays_outside_it_with_the_racer_in_sight(float size)
    {
        var box = ("box", Meshes.Box(new Vector3(size, size, size)), Behind);
        var f = new Fixture(box);
        Assert.True(f.Pieces.IsInside(Behind));

        for (int i = 0; i < 30; i++)
        {
            var at = f.Frame(Behind, Racer);
            Assert.False(f.Pieces.IsInside(at), $"frame {i}: inside at {at}");
            Assert.False(f.Pieces.IsBlocked(at, Racer), $"frame {i}: the racer is hidden from {at}");
        }
    }

    [Fact]
    public void A_thin_ring_round_the_camera_neither_holds_it_nor_hides_the_racer()
    {
        // A ring standing across the track (its hole along z) with the camera's place in its tube.
        var ring = ("ring", Meshes.Torus(3f, 0.4f), Vector3.Zero);
        var f = new Fixture(ring);
        var tube = new Vector3(0f, 3f, 0f);
        var racer = new Vector3(0f, 1.5f, 6f);
        Assert.True(f.Pieces.IsInside(tube));
        // Through the hole the way is clear.
        Assert.False(f.Pieces.IsInside(Vector3.Zero));
        Assert.False(f.Pieces.IsBlocked(new Vector3(0f, 0f, -4f), racer));

        var at = f.Frame(tube, racer);
        Assert.False(f.Pieces.IsInside(at));
        Assert.False(f.Pieces.IsBlocked(at, racer));
        Assert.True(Vector3.Distance(at, tube) < 1.5f, $"the camera left the view's place for {at}");
    }

    [Fact]
    public void A_racer_against_a_wall_is_filmed_from_above_it_rather_than_from_its_back()
    {
        // A low wall close behind the racer: coming in along the line would leave the camera at its back.
        var wall = ("wall", Meshes.Box(new Vector3(20f, 2.5f, 1f)), new Vector3(0f, 1.25f, 9f));
        var f = new Fixture(wall);
        var at = Behind;
        for (int i = 0; i < 90; i++) at = f.Frame(Behind, Racer);
        Assert.False(f.Pieces.IsBlocked(at, Racer));
        Assert.True(at.Y > Behind.Y + 1f, $"the camera did not rise: {at}");
        Assert.True(Vector3.Distance(at, Racer) > 3f, $"the camera is at the racer's back: {at}");
    }
}
