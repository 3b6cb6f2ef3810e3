/*
 * Checks camera moves described in JSON: playing, scrubbing, pose keys, and the errors for bad
 * files. A rig sets up a sequenced camera on a dolly path, a second camera to hand over to, and a
 * player that drives the first one. While it plays, the player advances with game time and writes
 * dolly position, lens and priority; setting the time and calling Evaluate applies a single moment
 * instead. Lowering the sequenced camera's priority is what gives the picture to the other camera.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Cameras;

public sealed class CameraSequenceTests
{
    /// <summary>
    /// Dolly and lens finish at 2 s, the priority drops at 2.5 s and the move ends at 3 s, so each
    /// stage can be checked apart from the others.
    /// </summary>
    const string Move = """
        {
          "duration": 3,
          "path": [[0, 0, 0], [0, 0, 10]],
          "dolly": [{ "time": 0, "value": 0 }, { "time": 2, "value": 1 }],
          "fov": [{ "time": 0, "value": 50 }, { "time": 2, "value": 70 }],
          "priority": [{ "time": 2.5, "value": 5 }]
        }
        """;

    /// <summary>
    /// The sequenced camera starts at priority 11 against 10, so it is shown until a key lowers it.
    /// ApplyPath comes last because it needs the sequence and the camera to be set; it also runs
    /// for sequences that have no path.
    /// </summary>
    static (CameraFixture F, VirtualCamera Cam, CameraSequencePlayer Player) Rig(string json)
    {
        var f = new CameraFixture();
        var track = f.Scene.Create("track").AddComponent<CameraPath>();
        var cam = f.Still("sequenced", Vector3.Zero, priority: 11);
        cam.GameObject.AddComponent<CameraDolly>().Path = track;
        f.Still("follow", new Vector3(0, 99, 0), priority: 10);
        var player = f.Scene.Create("director").AddComponent<CameraSequencePlayer>();
        player.Sequence = CameraSequence.Parse(json, "content/cameras/test.json");
        player.Camera = cam;
        player.ApplyPath();
        return (f, cam, player);
    }

    [Fact]
    public void Playing_moves_the_dolly_and_lens_in_game_time_then_hands_over_and_holds()
    {
        var (f, cam, player) = Rig(Move);
        f.Engine.Time.TimeScale = 0.5f;
        player.Play();
        f.RunReal(2.0); // one second of game time: halfway along the dolly
        // 2 s of real time at scale 0.5 is 1 s of the move: the dolly is at 0.5 of 10 units and
        // the lens halfway from 50 to 70.
        Assert.Equal(1.0, player.CurrentTime, 2);
        Assert.Equal(5f, cam.State.Position.Z, 1);
        Assert.Equal(60f, f.Camera.FieldOfView, 0);
        Assert.Same(cam, f.Brain.ActiveCamera);

        int finished = 0;
        player.Finished += () => finished++;
        // Adds 2.6 s of game time, 3.6 s in all. That passes both the hand-over and the end, so
        // the time must stop at 3 and Finished must be raised once only.
        f.RunReal(5.2);
        Assert.Equal(5, cam.Priority);
        Assert.Equal(new Vector3(0, 99, 0), f.Shown); // the view went to the other camera
        Assert.False(player.IsPlaying);
        Assert.Equal(3.0, player.CurrentTime);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Scrubbing_applies_the_moment_set_without_playing()
    {
        var (f, cam, player) = Rig(Move);
        player.CurrentTime = 1.0;
        player.Evaluate();
        f.Host.RunFrame();
        Assert.Equal(5f, cam.State.Position.Z, 1);
        Assert.Equal(11, cam.Priority); // before the hand-over
        // 1 + 10 = 11 lies past the end and is held at 3. That is also past the priority key at
        // 2.5, so the hand-over is applied although nothing played.
        player.CurrentTime += 10; // held at the end
        player.Evaluate();
        Assert.Equal(3.0, player.CurrentTime);
        Assert.Equal(5, cam.Priority);
        // Frames go by without Play, so the scrubbed time must not move.
        f.Host.RunFrames(5);
        Assert.Equal(3.0, player.CurrentTime);
    }

    [Fact]
    public void Pose_keys_place_the_camera_relative_to_the_anchor_with_their_ease()
    {
        const string json = """
            {
              "duration": 2,
              "poses": [
                { "time": 0, "position": [0, 2, -4], "rotation": [10, 0, 0], "fov": 40, "ease": "InOutCubic" },
                { "time": 2, "position": [4, 2, -4], "rotation": [10, 90, 0], "fov": 80 }
              ]
            }
            """;
        var (f, cam, player) = Rig(json);
        var anchor = f.Scene.Create("anchor").Transform;
        anchor.Position = new Vector3(0, 50, 100);
        player.Anchor = anchor;
        player.CurrentTime = 1.0;
        player.Evaluate();
        // InOutCubic is at exactly one half at half time, so the local position is (2, 2, -4).
        // Adding the anchor's (0, 50, 100) gives (2, 52, 96). The lens and the turn are halfway
        // too: 60 and 45.
        Assert.Equal(new Vector3(2, 52, 96), cam.Transform.Position);
        Assert.Equal(60f, cam.FieldOfView, 3);
        Assert.Equal(0f, Rot.Angle(cam.Transform.Rotation, Rot.Euler(10, 45, 0)), 1);
    }

    /// <summary>
    /// Each row breaks one rule and names the text that must point to it, with the index of the key
    /// where there is one. The last two rows cover an unknown field and JSON that is cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "duration": 0, "dolly": [{ "time": 0, "value": 0 }] }""", "duration must be > 0")]
    [InlineData("""{ "duration": 2 }""", "has no tracks")]
    [InlineData("""{ "duration": 2, "dolly": [{ "time": 3, "value": 0 }] }""", "dolly[0].time must be within 0..2")]
    [InlineData("""{ "duration": 2, "dolly": [{ "time": 1, "value": 0 }, { "time": 0.5, "value": 1 }] }""", "dolly[1].time must not come before")]
    [InlineData("""{ "duration": 2, "dolly": [{ "time": 0, "value": 0, "ease": "Wobbly" }] }""", "dolly[0].ease must be")]
    [InlineData("""{ "duration": 2, "fov": [{ "time": 0, "value": 400 }] }""", "fov[0].value must be within 1..179")]
    [InlineData("""{ "duration": 2, "priority": [{ "time": 0, "value": 2.5 }] }""", "priority[0].value must be a whole number")]
    [InlineData("""{ "duration": 2, "path": [[0, 0]], "dolly": [{ "time": 0, "value": 0 }] }""", "path[0] must be three numbers")]
    [InlineData("""{ "duration": 2, "poses": [{ "time": 0, "rotation": [0, 0, 0] }] }""", "poses[0].position is missing")]
    [InlineData("""{ "duration": 2, "dolly": [{ "time": "soon", "value": 0 }] }""", "dolly[0].time")]
    [InlineData("""{ "duration": 2, "dolly": [], "zoom": 3 }""", "zoom")]
    [InlineData("""{ "duration": 2, "dolly": [""", "content/cameras/bad.json")]
    public void A_bad_move_file_is_refused_with_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => CameraSequence.Parse(json, "content/cameras/bad.json"));
        // The file name leads the message whatever went wrong, even when the JSON can't be parsed.
        // For the cut-short row this is all that is required, as its expected text is the file
        // name.
        Assert.StartsWith("content/cameras/bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_game_s_own_camera_moves_load()
    {
        var content = new ContentLibrary(Path.Combine(Tetherdash.Tests.Game.GameRun.ContentFolder));
        foreach (var file in content.Files(CameraSequence.Folder))
        {
            var seq = CameraSequence.Load(content, Path.GetFileNameWithoutExtension(file));
            Assert.True(seq.Duration > 0);
        }
        // Without this, an empty or misplaced folder would let the loop above pass with nothing
        // loaded.
        Assert.NotEmpty(content.Files(CameraSequence.Folder));
    }
}
