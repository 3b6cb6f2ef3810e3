/*
 * Checks the reader that turns JSON text into animation clips and state machines. Clips are read
 * first and passed by name to the controller reader, which looks up in them the clip each state
 * mentions. One test reads a sound pair of documents and compares the resulting objects; the
 * others feed in broken text and require a ContentException that begins with the file's name and
 * says what is wrong and, for most faults, where.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Animation;

public class AnimationJsonTests
{
    /// <summary>
    /// Each key is a time followed by x, y and z, so [0.3, -120, 0, 10] is a rotation at 0.3 s. The
    /// first clip leaves out "loop" and must come back as not looping.
    /// </summary>
    const string Clips = """
        { "clips": [
          { "name": "grab", "length": 0.6, "events": [ { "time": 0.2, "name": "ShootRope" } ],
            "bones": { "arm_r": { "rot": [[0, 0, 0, 0], [0.3, -120, 0, 10]], "interpolation": "linear" } } },
          { "name": "swing", "length": 1.2, "loop": true, "bones": { "hips": { "pos": [[0, 0, 1, 0]] } } }
        ] }
        """;

    /// <summary>
    /// The three transitions differ in form on purpose: "*" for any state with a fade in seconds,
    /// an exit time with a fade relative to the clip, and a list of conditions in place of a single
    /// one.
    /// </summary>
    const string Machine = """
        { "name": "racer", "default": "swing",
          "parameters": { "isSwinging": "bool", "isRightSwing": "trigger", "fly_idle_pose": "int" },
          "states": [ { "name": "swing", "clip": "swing" }, { "name": "grab", "clip": "grab", "speed": 1.2 } ],
          "transitions": [
            { "from": "*", "to": "grab", "when": "isRightSwing", "fade": 0.05 },
            { "from": "grab", "to": "swing", "exit": 0.9, "fade_normalized": 0.2 },
            { "from": "swing", "to": "swing", "when": ["!isSwinging", "fly_idle_pose == 2"] }
          ] }
        """;

    [Fact]
    public void Clips_and_machines_read_back_as_written()
    {
        var clips = AnimationJson.ReadClips(Clips, "clips.json").ToDictionary(c => c.Name);
        Assert.False(clips["grab"].IsLooping);
        Assert.True(clips["swing"].IsLooping);
        Assert.Equal(KeyInterpolation.Linear, clips["grab"].Tracks[0].Rotation!.Interpolation);
        Assert.Equal("ShootRope", clips["grab"].Events[0].Name);

        var machine = AnimationJson.ReadController(Machine, "racer.json", clips);
        Assert.Equal("swing", machine.DefaultState.Name);
        Assert.Equal(1.2f, machine.FindState("grab")!.Speed);
        Assert.True(machine.HasParameter("fly_idle_pose", AnimatorParameterType.Int));
        // A transition from "*" is kept apart from those of the named states, so each of the three
        // lookups here must find exactly one.
        var any = Assert.Single(machine.AnyStateTransitions);
        Assert.Equal(0.05f, any.Duration);
        var exit = Assert.Single(machine.TransitionsFrom(machine.FindState("grab")!));
        Assert.True(exit.HasExitTime);
        // The fade was written as "fade_normalized", so its 0.2 is a fraction and not a fixed time
        // in seconds.
        Assert.False(exit.FixedDuration);
        var back = Assert.Single(machine.TransitionsFrom(machine.FindState("swing")!));
        // The "!" becomes IfNot, and "== 2" becomes Equals with 2 as its threshold. Both
        // conditions must come back in the order written.
        Assert.Equal([new AnimatorCondition("isSwinging", ConditionMode.IfNot), new AnimatorCondition("fly_idle_pose", ConditionMode.Equals, 2)], back.Conditions);
    }

    /// <summary>
    /// Each row has one fault and names the words its message must contain. Paths count from 0, so
    /// clips[1] is the second clip. Text that breaks off early has no field to point to and is
    /// reported only as invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"clips\": [ { \"name\": \"a\" } ] }", "clips[0].length: missing")]
    [InlineData("{ \"clips\": [ { \"name\": \"a\", \"length\": 1, \"bones\": { \"arm\": { \"rot\": [[0, 1, 2]] } } } ] }", "clips[0].bones.arm.rot[0]: expected [time, x, y, z]")]
    [InlineData("{ \"clips\": [ { \"name\": \"a\", \"length\": 1, \"bones\": { \"arm\": { \"rot\": [[0, 0, 0, 0], [0, 1, 1, 1]] } } } ] }", "clips[0].bones.arm.rot: Two keys at time 0")]
    [InlineData("{ \"clips\": [ { \"name\": \"a\", \"length\": 1, \"events\": [ { \"time\": 2, \"name\": \"x\" } ] } ] }", "outside the clip")]
    [InlineData("{ \"clips\": [ { \"name\": \"a\", \"length\": 1 }, { \"name\": \"a\", \"length\": 2 } ] }", "clips[1].name: a second clip named 'a'")]
    [InlineData("{ \"clips\": [ { \"name\": \"a\", \"length\": 1, \"interpolation\": \"bouncy\" } ] }", "unknown interpolation 'bouncy'")]
    [InlineData("{ \"clips\": [ ", "not valid JSON")]
    public void Broken_clip_files_name_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => AnimationJson.ReadClips(json, "bad.json"));
        // The name passed to the reader must lead the message, so that whoever edits the content
        // knows which file to open.
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// These bodies leave out the machine's name and default state, yet the fault named in the row
    /// is what must be reported. The row with state 't' also uses an undeclared parameter 'go', so
    /// it fixes which of the two is reported: the unknown state.
    /// </summary>
    [Theory]
    [InlineData("\"states\": [ { \"name\": \"s\", \"clip\": \"nope\" } ]", "states[0].clip: no clip named 'nope'")]
    [InlineData("\"states\": [ { \"name\": \"s\" } ], \"transitions\": [ { \"from\": \"s\", \"to\": \"t\", \"when\": \"go\" } ]", "unknown state 't'")]
    [InlineData("\"states\": [ { \"name\": \"s\" } ], \"transitions\": [ { \"from\": \"*\", \"to\": \"s\", \"when\": \"go\" } ]", "unknown parameter 'go'")]
    [InlineData("\"parameters\": { \"p\": \"bool\" }, \"states\": [ { \"name\": \"s\" } ], \"transitions\": [ { \"from\": \"*\", \"to\": \"s\", \"when\": \"p == 1\" } ]", "cannot test Bool parameter 'p'")]
    [InlineData("\"parameters\": { \"p\": \"int\" }, \"states\": [ { \"name\": \"s\" } ], \"transitions\": [ { \"from\": \"*\", \"to\": \"s\", \"when\": \"p ==\" } ]", "transitions[0].when: cannot read condition 'p =='")]
    [InlineData("\"states\": [ { \"name\": \"s\" } ], \"transitions\": [ { \"from\": \"s\", \"to\": \"s\" } ]", "neither conditions nor an exit time")]
    [InlineData("\"parameters\": { \"p\": \"colour\" }, \"states\": [ { \"name\": \"s\" } ]", "parameters.p: unknown parameter type 'colour'")]
    [InlineData("\"states\": [ { \"name\": \"s\" }, { \"name\": \"s\" } ]", "two states named 's'")]
    public void Broken_machines_name_the_file_and_the_field(string body, string expected)
    {
        // The braces are added here to keep the rows short. No clips are supplied, so a state that
        // names one fails, while a state without a clip is accepted.
        var e = Assert.Throws<ContentException>(() => AnimationJson.ReadController("{ " + body + " }", "bad.json", new Dictionary<string, AnimationClip>()));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
