/*
 * Checks what stops and what goes on between PauseGame and ResumeGame. Running returns a host
 * already 30 frames in, with a Probe whose counters, routine and tween are under way, so that a
 * freeze shows as unchanged numbers. One test compares those numbers before and after a pause,
 * another compares a paused host with a twin that was not paused. The other two follow a button
 * click during a pause and the calls that reach a recording audio backend.
 */
using System.Collections;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform;

/// <summary>A paused game stands still: only the input, the interface and the paused updates run.</summary>
public class PauseTests
{
    sealed class Probe : Component, IUpdatable, IFixedUpdatable, ILateUpdatable, IPausedUpdatable
    {
        public int updates, fixedUpdates, lateUpdates, pausedUpdates, routineTicks;
        public bool resumeOnEscape;
        public Tween? tween;

        protected internal override void Start()
        {
            StartRoutine(Ticker());
            // Two seconds are 120 frames, so the tween is still moving at frame 30, where the
            // pauses begin, and at frame 80, where the twins are compared. A finished tween would
            // look the same whether or not the pause held it.
            tween = Transform.TweenPosition(new System.Numerics.Vector3(10, 0, 0), 2f);
        }

        IEnumerator Ticker()
        {
            // Counts before it waits, so the first tick needs no delay and the later ones follow
            // about 0.1 s of game time apart.
            while (true) { routineTicks++; yield return Wait.Seconds(0.1f); }
        }

        public void Update() => updates++;
        public void FixedUpdate() => fixedUpdates++;
        public void LateUpdate() => lateUpdates++;

        public void PausedUpdate()
        {
            pausedUpdates++;
            // Runs in a paused frame, so the game is resumed from inside the very update that the
            // pause keeps alive.
            if (resumeOnEscape && Input.GetKeyDown(Key.Escape)) Engine.ResumeGame();
        }
    }

    static (HeadlessHost Host, Probe Probe) Running()
    {
        var host = new HeadlessHost();
        var go = new GameObject("probe");
        var probe = go.AddComponent<Probe>();
        host.Engine.Scene.Add(go);
        host.RunFrames(30);
        return (host, probe);
    }

    [Fact]
    public void A_paused_game_holds_its_clock_and_runs_nothing_but_its_paused_updates()
    {
        var (host, probe) = Running();
        var time = host.Engine.Time;
        // The unscaled time is expected to stand still as well. Of the clocks read here only
        // RealTimeAsDouble runs on, by 90 / 60 = 1.5 s.
        var before = (time.TimeAsDouble, time.UnscaledTimeAsDouble, time.FrameCount, time.FixedStepCount, time.InterpolationFactor,
            probe.updates, probe.fixedUpdates, probe.lateUpdates, probe.routineTicks, probe.Transform.Position);
        double real = time.RealTimeAsDouble;

        host.Engine.PauseGame();
        host.RunFrames(90);

        Assert.Equal(before, (time.TimeAsDouble, time.UnscaledTimeAsDouble, time.FrameCount, time.FixedStepCount, time.InterpolationFactor,
            probe.updates, probe.fixedUpdates, probe.lateUpdates, probe.routineTicks, probe.Transform.Position));
        Assert.Equal(90, probe.pausedUpdates);
        Assert.Equal(real + 1.5, time.RealTimeAsDouble, 6);
    }

    [Fact]
    public void A_game_paused_in_the_middle_goes_on_exactly_as_one_never_paused()
    {
        var (plain, plainProbe) = Running();
        var (paused, pausedProbe) = Running();
        pausedProbe.resumeOnEscape = true;
        paused.Engine.PauseGame();
        // Offset 45 is the last of the 46 paused frames. The frame that resumes must not count as
        // a game frame too, or this host would be one ahead of its twin after the next 50.
        paused.At(paused.Frame + 45, i => i.QueueKey(Key.Escape, true));
        paused.RunFrames(46);
        Assert.False(paused.Engine.IsGamePaused);

        plain.RunFrames(50);
        paused.RunFrames(50);
        var a = plain.Engine.Time;
        var b = paused.Engine.Time;
        Assert.Equal((a.TimeAsDouble, a.FrameCount, a.FixedStepCount, plainProbe.updates, plainProbe.routineTicks, plainProbe.Transform.Position),
            (b.TimeAsDouble, b.FrameCount, b.FixedStepCount, pausedProbe.updates, pausedProbe.routineTicks, pausedProbe.Transform.Position));
    }

    [Fact]
    public void The_interface_answers_the_pointer_while_the_game_is_paused()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.Engine.Scene, "Menu");
        var button = UiFactory.CreateButton(canvas.Transform, "Resume", "RESUME");
        button.OnClick.AddListener(host.Engine.ResumeGame);
        host.RunFrame();
        host.Engine.PauseGame();
        // The click goes to the middle of the screen, so the test relies on CreateButton placing
        // the button there.
        var centre = host.Engine.Input.ScreenSize / 2;
        host.At(host.Frame, i => { i.QueuePointerPosition(centre); i.QueuePointer(0, true); });
        // The press falls in the first of the three frames below and the release in the third.
        host.At(host.Frame + 2, i => i.QueuePointer(0, false));
        host.RunFrames(3);
        Assert.False(host.Engine.IsGamePaused);
    }

    /// <summary>
    /// Hands out voice numbers 1, 2 and so on in the order of Play, which the expected lists rely
    /// on. Volume, pitch and Update calls go unrecorded, so they cannot disturb those lists.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        int _next;
        public bool IsAvailable => true;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { Calls.Add($"play {clip.Name}"); return ++_next; }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetPaused(int voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice}");
        public void Update() { }
        public void Dispose() { }
    }

    [Fact]
    public void Sounds_hold_through_a_pause_and_end_as_late_as_they_would_have()
    {
        var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.Engine.Audio.UseBackend(backend);
        var source = host.Engine.Scene.Create("Sound").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("ding", 880, 0.5f);
        source.Play();
        host.RunFrames(15); // a quarter of a second played

        host.Engine.PauseGame();
        source.PlayOneShot(AudioClip.Tone("click", 1400, 0.05f)); // the menu's own sound plays
        host.RunFrames(120);
        // The click lasts 0.05 s, yet after two seconds of pause no stop has been sent for it;
        // that comes after the resume, ahead of the stop for the ding.
        Assert.Equal(["play ding", "pause 1", "play click"], backend.Calls);
        Assert.True(source.IsPlaying);

        host.Engine.ResumeGame();
        // 15 + 14 frames are 0.483 s of a 0.5 s sound, and two more make 0.517 s. Had the paused
        // time counted, the sound would already be over.
        host.RunFrames(14);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(["play ding", "pause 1", "play click", "resume 1", "stop 2", "stop 1"], backend.Calls);
    }
}
