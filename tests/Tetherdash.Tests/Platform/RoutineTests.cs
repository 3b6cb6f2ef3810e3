/*
 * Checks when routines resume, how they nest, how they stop and how their errors surface. Each
 * test starts an iterator on a component, and StartRoutine runs it at once up to its first yield;
 * the test then advances the host frame by frame and looks at flags, logs or times that the
 * iterator wrote. The host and owner are fields, but xUnit creates a new instance per test case,
 * so each begins at frame 0 with a fresh clock. Timed waits follow one rule throughout: a wait
 * that follows another counts from the earlier deadline, not from the frame that noticed it.
 */
using System.Collections;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform;

public class RoutineTests
{
    readonly HeadlessHost _host = new();
    readonly Owner _owner;

    public RoutineTests()
    {
        _owner = _host.Engine.Scene.Create("owner").AddComponent<Owner>();
    }

    GameClock Clock => _host.Engine.Time;

    /// <summary>Runs frames until the flag is set; returns the frame number (FrameCount) it was set in.</summary>
    long RunUntilSet(Func<bool> done, int maxFrames = 10_000)
    {
        // The flag is checked before each frame, so one that is already set costs no frame. The
        // limit turns a routine that never resumes into a failure instead of an endless loop.
        for (int i = 0; i < maxFrames && !done(); i++) _host.RunFrame();
        Assert.True(done(), "the routine never got there");
        return Clock.FrameCount;
    }

    // ----- timed waits -----

    [Theory]
    // scale, real-time wait?, seconds, frame (of 1/60 s) it resumes in
    [InlineData(1f, false, 1f, 60)]
    [InlineData(0.25f, false, 1f, 240)]   // slow motion slows game-time waits
    [InlineData(1.35f, false, 1.35f, 60)]
    [InlineData(0.25f, true, 1f, 60)]     // real-time waits ignore the scale
    [InlineData(0f, true, 0.5f, 30)]
    [InlineData(1f, false, 0f, 1)]        // no wait at all still waits for the next frame
    [InlineData(1f, false, -3f, 1)]
    public void A_timed_wait_resumes_in_the_first_frame_at_or_after_its_deadline(float scale, bool real, float seconds, long frame)
    {
        // Set before the start, so the whole wait runs at this scale. At 0.25 a frame adds 1/240 s
        // of game time, so 1 s takes 240 frames.
        Clock.TimeScale = scale;
        bool done = false;
        _owner.StartRoutine(Body());
        Assert.Equal(frame, RunUntilSet(() => done));

        IEnumerator Body()
        {
            yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void A_time_scale_change_mid_wait_stretches_what_is_left()
    {
        bool done = false;
        _owner.StartRoutine(Body());
        _host.RunFrames(30);             // 0.5 s of game time
        Clock.TimeScale = 0.5f;          // the other 0.5 s now takes a real second
        // Each frame now adds 1/120 s, so 59 of them leave the wait one frame short and the next
        // one ends it.
        _host.RunFrames(59);
        Assert.False(done);
        _host.RunFrame();
        Assert.True(done);

        IEnumerator Body()
        {
            yield return Wait.Seconds(1f);
            done = true;
        }
    }

    [Fact]
    public void A_long_frame_ends_a_wait_it_passes_and_the_next_wait_counts_from_the_deadline()
    {
        var resumedAt = new List<double>();
        _owner.StartRoutine(Body());
        // The clock stops at about 0.333 s, past the first deadline of 0.2 s but short of the
        // second at 0.4 s, so one entry is logged.
        _host.RunFrame(0.5);             // clamped to a third of a second of game time
        Assert.Equal([Clock.TimeAsDouble], resumedAt);
        _host.RunFor(0.3);
        // Second wait: due at 0.2 + 0.2 = 0.4, not 0.333 + 0.2.
        Assert.Equal(2, resumedAt.Count);
        // The upper bound allows one normal frame, since a wait ends in the first frame at or
        // after its deadline.
        Assert.InRange(resumedAt[1], 0.4 - 1e-6, 0.4 + 1 / 60.0);

        IEnumerator Body()
        {
            yield return Wait.Seconds(0.2f);
            resumedAt.Add(Clock.TimeAsDouble);
            yield return Wait.Seconds(0.2f);
            resumedAt.Add(Clock.TimeAsDouble);
        }
    }

    [Fact]
    public void A_chain_of_short_waits_keeps_count_through_uneven_frames_and_a_spike()
    {
        int ticks = 0;
        _owner.StartRoutine(Body());
        // Mixes frames shorter than the wait with a spike that passes several deadlines at once,
        // and none of those ticks may be dropped.
        double[] frames = [1 / 144.0, 1 / 30.0, 0.5, 1 / 60.0, 0.05, 1 / 144.0];
        for (int i = 0; i < 400; i++) _host.RunFrame(frames[i % frames.Length]);
        _host.RunFrames(30); // lets the chain catch up after the last spike

        // Exact 0.1 s deadlines: one tick per tenth of game time so far, none lost to frame overshoot.
        Assert.Equal((int)Math.Floor((Clock.TimeAsDouble + 1e-6) / 0.1), ticks);

        IEnumerator Body()
        {
            var wait = Wait.Seconds(0.1f); // a wait may be kept and yielded again
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }
    }

    [Fact]
    public void A_countdown_whose_every_tick_starts_the_next_keeps_exact_time()
    {
        // Five ticks of 1.17 s, then 0.2 s: live 6.05 s after launch, however the frames fall.
        Clock.TimeScale = 1.35f;
        _host.FrameSeconds = 1 / 50.0; // frames of 0.027 s of game time do not divide 1.17
        // 5 x 1.17 + 0.2 = 6.05 s. If each link counted from the frame it resumed in, every link
        // could add up to 0.027 s of delay.
        int step = 5;
        double liveAt = -1;
        var countdown = _owner.StartRoutine(Tick());
        long frame = RunUntilSet(() => liveAt >= 0);

        Assert.InRange(liveAt, 6.05 - 1e-6, 6.05 + Clock.FrameDeltaTime);
        // One frame earlier the clock was still short of 6.05, so this was the first frame in
        // which it could go live.
        Assert.True(liveAt - Clock.FrameDeltaTime < 6.05 - 1e-6, $"went live a frame late, at {liveAt} (frame {frame})");
        // The handle stands for the first tick alone, which ends as soon as it has started its
        // successor.
        Assert.True(countdown.IsFinished);

        IEnumerator Tick()
        {
            yield return Wait.Seconds(1.17f);
            step--;
            // Started from inside a resumed routine, so the new wait takes over this routine's
            // deadline as its starting point.
            if (step > 0) _owner.StartRoutine(Tick());
            else _owner.StartRoutine(Begin());
        }

        IEnumerator Begin()
        {
            yield return Wait.Seconds(0.2f);
            liveAt = Clock.TimeAsDouble;
        }
    }

    // ----- frame, phase and condition waits -----

    [Fact]
    public void Frame_phase_and_condition_waits_resume_where_they_should()
    {
        var log = new List<string>();
        var recorder = _host.Engine.Scene.Create("recorder").AddComponent<PhaseRecorder>();
        recorder.Log = log;
        bool gate = false;
        _owner.StartRoutine(Body());
        // Logged with frame number 0, before any frame has run, because the first stretch runs
        // inside StartRoutine.
        Assert.Equal(["0 first step"], log);

        _host.RunFrames(12);
        // Opened between frames 12 and 13, so frame 13 is the first in which the condition can
        // pass.
        gate = true;
        _host.RunFrames(2);

        // Within a frame the log shows the order: fixed steps, updates, routine resumption, late
        // updates, end of frame.
        Assert.Equal(
        [
            "0 first step",
            "1 update", "1 after null", "1 late",
            "2 update", "2 next frame", "2 late",
            "3 update", "3 late", "4 update", "4 late",
            "5 update", "5 three frames", "5 late", "5 end of frame",
            "6 fixed step in step", "6 update", "6 late", // fixed steps run before the updates
            "7 update", "7 after seconds(0)", "7 late",
            "8 update", "8 late", "9 update", "9 late", "10 update", "10 late",
            "11 update", "11 late", "12 update", "12 late",
            "13 update", "13 until", "13 late",
            "14 update", "14 while", "14 late",
        ], log);

        IEnumerator Body()
        {
            log.Add($"{Clock.FrameCount} first step");
            yield return null;
            log.Add($"{Clock.FrameCount} after null");
            yield return Wait.NextFrame;
            log.Add($"{Clock.FrameCount} next frame");
            // Counted from the frame of the yield: from frame 2, three frames lead to frame 5.
            yield return Wait.Frames(3);
            log.Add($"{Clock.FrameCount} three frames");
            yield return Wait.EndOfFrame;
            log.Add($"{Clock.FrameCount} end of frame");
            yield return Wait.FixedStep;
            log.Add($"{Clock.FrameCount} fixed step {(Clock.InFixedStep ? "in step" : "outside")}");
            // Yielded inside frame 6's fixed step, before that frame's updates, yet it still
            // resumes in frame 7 and not later in frame 6.
            yield return Wait.Seconds(0);
            log.Add($"{Clock.FrameCount} after seconds(0)");
            yield return Wait.Until(() => gate);
            log.Add($"{Clock.FrameCount} until");
            // The gate is already open here, so the condition is met at once; the wait still lasts
            // until the next frame, 14.
            yield return Wait.While(() => !gate);
            log.Add($"{Clock.FrameCount} while");
        }
    }

    [Fact]
    public void A_routine_started_in_an_update_waits_for_the_next_frame_even_for_no_time()
    {
        var log = new List<long>();
        var starter = _host.Engine.Scene.Create("starter").AddComponent<Starter>();
        _host.RunFrame();
        // Set after frame 1, so the Update of frame 2 starts the body. Routines resume after
        // updates, so a zero wait could end in frame 2 itself, and the log shows that it holds
        // until 3.
        starter.Body = Body;
        _host.RunFrames(2);
        Assert.Equal([2, 3, 3], log);

        IEnumerator Body()
        {
            log.Add(Clock.FrameCount);
            yield return Wait.Seconds(0);
            log.Add(Clock.FrameCount);
            yield return Wait.EndOfFrame; // still this frame
            log.Add(Clock.FrameCount);
        }
    }

    // ----- nesting -----

    [Fact]
    public void A_nested_iterator_runs_inline_and_its_deadline_carries_into_the_parent()
    {
        double resumed = -1;
        bool childFinally = false;
        _owner.StartRoutine(Parent());
        // Frames of 0.03 s reach 1.5 s exactly at the fiftieth. Counting from 1.02 s instead would
        // give 1.52 s and a resume at 1.53 s, outside the range.
        for (int i = 0; i < 60; i++) _host.RunFrame(0.03);
        Assert.True(childFinally);
        // The child ends in the frame at 1.02 s; the parent's 0.5 s count from its deadline, 1 s.
        Assert.InRange(resumed, 1.5 - 1e-6, 1.5 + 1e-6);

        IEnumerator Parent()
        {
            // Yields the iterator itself, not a started routine, so the child runs as part of this
            // routine and passes its deadline on.
            yield return Child();
            yield return Wait.Seconds(0.5f);
            resumed = Clock.TimeAsDouble;
        }

        IEnumerator Child()
        {
            try { yield return Wait.Seconds(1f); }
            finally { childFinally = true; }
        }
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_and_a_finished_one_is_passed_at_once()
    {
        var log = new List<string>();
        _owner.StartRoutine(Parent());
        // Quick ends inside its own StartRoutine call, so the parent goes straight on to Slow
        // without a frame being run.
        Assert.Equal(["quick done", "past quick"], log);
        _host.RunFor(1.1);
        Assert.Equal(["quick done", "past quick", "slow done", "past slow"], log);

        IEnumerator Parent()
        {
            yield return _owner.StartRoutine(Quick());
            log.Add("past quick");
            yield return _owner.StartRoutine(Slow());
            log.Add("past slow");
        }

        IEnumerator Quick()
        {
            log.Add("quick done");
            yield break;
        }

        IEnumerator Slow()
        {
            yield return Wait.Seconds(1f);
            log.Add("slow done");
        }
    }

    // ----- stopping -----

    public static TheoryData<string> StopWays => ["handle", "component", "all", "disable", "deactivate", "deactivate parent", "destroy", "destroy component"];

    [Theory]
    [MemberData(nameof(StopWays))]
    public void A_stopped_routine_never_resumes_and_its_finally_blocks_run(string how)
    {
        var parent = _host.Engine.Scene.Create("parent");
        var owner = _host.Engine.Scene.Create("child", parent.Transform).AddComponent<Owner>();
        int resumed = 0, cleaned = 0;
        var routine = owner.StartRoutine(Outer());
        // Brings the routine to rest in the inner 1 s wait, with both try blocks entered, before
        // it is stopped.
        _host.RunFrames(5);

        // Each name in StopWays needs a case here; one without a case would stop nothing, and the
        // checks below would fail.
        switch (how)
        {
            case "handle": routine.Stop(); break;
            case "component": owner.StopRoutine(routine); break;
            case "all": owner.StopAllRoutines(); break;
            case "disable": owner.Enabled = false; break;
            case "deactivate": owner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": _host.Engine.Scene.Destroy(owner.GameObject); break;
            case "destroy component": _host.Engine.Scene.Destroy(owner); break;
        }
        // Two seconds, well past the 1 s wait, so a routine that was still alive would have
        // resumed by now.
        _host.RunFrames(120);

        Assert.False(routine.IsRunning);
        Assert.Equal(0, resumed);
        Assert.Equal(2, cleaned); // the nested iterator's and the outer one's
        Assert.Equal(0, _host.Engine.Routines.RunningCount);

        IEnumerator Outer()
        {
            try { yield return Inner(); resumed++; }
            finally { cleaned++; }
        }

        IEnumerator Inner()
        {
            try { yield return Wait.Seconds(1f); resumed++; }
            finally { cleaned++; }
        }
    }

    [Fact]
    public void Stopping_leaves_other_routines_and_other_components_alone()
    {
        var other = _host.Engine.Scene.Create("other").AddComponent<Owner>();
        int a = 0, b = 0, c = 0;
        var first = _owner.StartRoutine(Count(() => a++));
        _owner.StartRoutine(Count(() => b++));
        var others = other.StartRoutine(Count(() => c++));
        // Stopped before its first frame; the body had reached its yield but not the tick, so a
        // stays 0.
        _owner.StopRoutine(first);
        _owner.StopRoutine(others); // not this component's: ignored
        _owner.StopRoutine(null);
        _host.RunFrames(3);
        Assert.Equal((0, 3, 3), (a, b, c));

        other.Enabled = false;
        _host.RunFrames(3);
        // Disabling the other component ends its routine at 3, while the second routine of this
        // owner goes on to 6.
        Assert.Equal((0, 6, 3), (a, b, c));

        static IEnumerator Count(Action tick)
        {
            while (true) { yield return null; tick(); }
        }
    }

    [Fact]
    public void A_routine_that_stops_its_own_component_runs_to_its_yield_and_no_further()
    {
        var log = new List<string>();
        _owner.StartRoutine(Body());
        _host.RunFrames(3);
        Assert.Equal(["before", "after stop"], log);

        IEnumerator Body()
        {
            yield return null;
            log.Add("before");
            // Stopping from inside does not cut the running code short; it goes on to the next
            // yield and is not resumed after it.
            _owner.StopAllRoutines();
            log.Add("after stop");
            yield return null;
            log.Add("resumed");
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_component()
    {
        bool ran = false;
        var disabled = _host.Engine.Scene.Create("disabled").AddComponent<Owner>();
        disabled.Enabled = false;
        // Made with new and not through the scene, so this component is not active in a running
        // scene.
        var template = new GameObject("template").AddComponent<Owner>();

        foreach (var c in new[] { disabled, template })
        {
            // The call neither throws nor returns null: it gives back a routine that is already
            // finished, and the body does not run even to its first yield.
            var r = c.StartRoutine(Body());
            Assert.True(r.IsFinished);
        }
        _host.RunFrames(2);
        Assert.False(ran);

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
    }

    // ----- failures -----

    [Fact]
    public void An_exception_ends_the_routine_and_names_it_and_its_owner()
    {
        var routine = _owner.StartRoutine(Faulty());
        // The first yield puts the failure inside a frame, so the error comes out of RunFrame; the
        // early case below throws from StartRoutine.
        var e = Assert.Throws<RoutineException>(() => _host.RunFrame());
        Assert.Contains("'Faulty'", e.Message);
        Assert.Contains("owner", e.Message);
        Assert.IsType<FormatException>(e.InnerException);
        Assert.Same(routine, e.Routine);
        Assert.False(routine.IsRunning);
        _host.RunFrames(2); // nothing left to throw

        var early = Assert.Throws<RoutineException>(() => _owner.StartRoutine(FaultyAtOnce()));
        Assert.Contains("FaultyAtOnce", early.Message);

        _owner.StartRoutine(YieldsNonsense());
        var odd = Assert.Throws<RoutineException>(() => _host.RunFrame());
        // A yielded value that is not a known kind of wait is an error, and the message names its
        // type, here String.
        Assert.Contains("String", odd.Message);

        // Starting succeeds, because the condition is first evaluated during the frame.
        _owner.StartRoutine(BadCondition());
        Assert.Throws<RoutineException>(() => _host.RunFrame());
        // Failed routines are taken off the running list too, so none is left to throw again.
        Assert.Equal(0, _host.Engine.Routines.RunningCount);

        IEnumerator Faulty()
        {
            yield return null;
            throw new FormatException("bad data");
        }

        IEnumerator FaultyAtOnce()
        {
            throw new InvalidOperationException("at once");
#pragma warning disable CS0162 // the yield only makes this an iterator
            yield break;
#pragma warning restore CS0162
        }

        IEnumerator YieldsNonsense()
        {
            yield return null;
            yield return "soon";
        }

        IEnumerator BadCondition()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("condition"));
        }
    }

    [Fact]
    public void Bad_wait_arguments_fail_clearly()
    {
        // The argument is checked when the wait is made, so the error arises at the faulty call
        // and not in a later frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(float.NaN));
        Assert.Throws<ArgumentNullException>(() => Wait.Until(null!));
        Assert.Throws<ArgumentNullException>(() => _owner.StartRoutine(null!));
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component to start routines on.
    /// </summary>
    sealed class Owner : Component { }

    /// <summary>
    /// Starts a routine from within the update phase, which the tests cannot do from outside a
    /// frame.
    /// </summary>
    sealed class Starter : Component, IUpdatable
    {
        public Func<IEnumerator>? Body;

        public void Update()
        {
            if (Body is null) return;
            StartRoutine(Body());
            // Cleared after the start, so each assigned body is started once and not again in each
            // frame.
            Body = null;
        }
    }

    /// <summary>
    /// Marks the two phases around routine resumption, so log entries written between its pair show
    /// where a wait resumed.
    /// </summary>
    sealed class PhaseRecorder : Component, IUpdatable, ILateUpdatable
    {
        public List<string> Log = [];
        public void Update() => Log.Add($"{Time.FrameCount} update");
        public void LateUpdate() => Log.Add($"{Time.FrameCount} late");
    }
}
