/*
 * Checks how presses of the mouse, a gamepad and other devices become swing starts and ends. Race
 * builds a headless host with the input manager and a racer that only logs its calls with their
 * frame number, so a test queues device events at chosen frames, runs the host and compares the
 * log. Two presses must lie a guard time apart; an early one is put off and taken only if still
 * held. Frames count from 0, and at 60 a second frame 60 runs at 61/60 s. The second class repeats
 * the idea with an interface on screen.
 */
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class PlayerInputManagerTests
{
    /// <summary>
    /// Overrides both swing calls without calling the base, so no movement runs and the log holds
    /// just what the input manager asked for.
    /// </summary>
    sealed class CountingRacer : PlayerController
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Replaced by Race once the host exists; the default only keeps the field callable until
        /// then.
        /// </summary>
        public Func<long> Frame = () => 0;
        public override void StartSwing() => Calls.Add($"start@{Frame()}");
        public override void EndSwing(bool _isForced) => Calls.Add($"end@{Frame()}");
    }

    /// <summary>
    /// Builds an active input manager that reads the mouse. With started false it stands before the
    /// race begins; a longer frame time makes it possible to hit an exact moment.
    /// </summary>
    static (HeadlessHost Host, PlayerInputManager Input, CountingRacer Racer) Race(double frameSeconds = 1.0 / 60, bool started = true)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var go = new GameObject("input");
        var racer = go.AddComponent<CountingRacer>();
        racer.Frame = () => host.Frame; // the frame being run
        var input = go.AddComponent<PlayerInputManager>();
        input.player = racer;
        input.inputType = InputMethod.MouseInput;
        input.isActive = true;
        input.isStarted = started;
        host.Engine.Scene.Add(go);
        return (host, input, racer);
    }

    [Fact]
    public void An_early_press_is_taken_at_the_end_of_the_guard_if_still_held()
    {
        var (host, input, racer) = Race();
        host.TapAt(60, holdFrames: 6);   // accepted at 1.0167 s
        host.PressAt(78);                // 0.3 s later: deferred to 0.45 s after the accepted press
        host.RunFrames(120);
        // The first press is accepted at 61/60 s. Adding 0.45 gives 88/60 s, the time of frame 87,
        // so the held press starts its swing there and not at 78.
        Assert.Equal(["start@60", "end@66", "start@87"], racer.Calls);
        Assert.True(input.isPress);
        Assert.InRange(input.last_swing_time - 61f / 60f, 0.45f, 0.47f);
    }

    [Fact]
    public void An_early_press_released_before_the_guard_ends_does_nothing()
    {
        var (host, input, racer) = Race();
        host.TapAt(60, holdFrames: 6);
        // Let go at frame 83, four frames before the check at 87, so the check finds nothing held.
        host.TapAt(78, holdFrames: 5);   // pressed 0.3 s after, let go before the check
        host.RunFrames(120);
        Assert.Equal(["start@60", "end@66"], racer.Calls);
        Assert.False(input.isPress || input.isButtonHolding || input.isStartCheckPending);
    }

    [Fact]
    public void A_press_exactly_at_the_guard_is_deferred_too()
    {
        // Frames of 0.2 s: the second frame runs at exactly 0.4 s after the last accepted press (time 0).
        var (host, _, racer) = Race(frameSeconds: 0.2);
        host.PressAt(1);
        host.RunFrames(4);
        // The press at 0.4 s waits for the check at 0.45 s. The first frame past that runs at 0.6
        // s, which is frame 2.
        Assert.Equal(["start@2"], racer.Calls);
    }

    [Fact]
    public void Press_and_release_queued_together_reach_the_racer_in_order()
    {
        var (host, input, racer) = Race();
        // Both edges arrive within one frame. The release must be carried over to the next frame,
        // or the tap would be lost or come out in the wrong order.
        host.At(60, i => { i.QueuePointer(0, true); i.QueuePointer(0, false); });
        host.RunFrames(63);
        Assert.Equal(["start@60", "end@61"], racer.Calls);
        Assert.False(input.isPress);
    }

    [Fact]
    public void Deactivating_releases_a_held_swing_but_switching_off_does_not()
    {
        var (host, input, racer) = Race();
        host.PressAt(60);
        host.RunFrames(62);
        // Clearing the flag only stops the reading of input, so the release queued next never
        // reaches the racer and the log keeps its single start.
        input.isActive = false; // the race world at the race's end
        host.ReleaseAt(host.Frame);
        host.RunFrames(3);
        Assert.Equal(["start@60"], racer.Calls);

        (host, input, racer) = Race();
        host.PressAt(60);
        host.RunFrames(62);
        // DeactivateInput ends the held swing at once, without waiting for a frame to run. Frames
        // 0 to 61 have been run, so the log shows 62.
        input.DeactivateInput(); // between frames 61 and 62
        Assert.Equal(["start@60", "end@62"], racer.Calls);
        Assert.False(input.isActive);
    }

    [Fact]
    public void Before_the_race_presses_only_set_the_clock_and_the_race_begin_lets_go()
    {
        var (host, input, racer) = Race(started: false);
        host.TapAt(60, holdFrames: 5);
        host.RunFrames(70);
        Assert.Empty(racer.Calls);
        // The press before the race still counts for the guard: its time, about 1.017 s, is stored
        // though no swing starts.
        Assert.InRange(input.last_swing_time, 1.0f, 1.03f);

        input.ReleaseSwing(); // no press in effect: the countdown swing is let go
        Assert.Single(racer.Calls);
        Assert.True(input.isStarted);
        host.PressAt(host.Frame);
        host.RunFrames(2);
        input.ReleaseSwing(); // a press in effect: left to the player's release
        // The two calls are the end of the countdown swing and the start from the new press. The
        // second ReleaseSwing adds none, because that press is still in effect.
        Assert.Equal(2, racer.Calls.Count);
    }

    /// <summary>
    /// With either of these methods selected, neither a mouse tap nor the queued keys may reach the
    /// racer.
    /// </summary>
    [Theory]
    [InlineData(InputMethod.KeyboardInput)]
    [InlineData(InputMethod.TouchInput)]
    public void Keyboard_and_touch_readers_never_swing(InputMethod method)
    {
        var (host, input, racer) = Race();
        input.inputType = method;
        host.TapAt(60, 5);
        foreach (var key in new[] { Key.Left, Key.Up, Key.Space })
            host.At(70, i => i.QueueKey(key, true));
        host.RunFrames(80);
        Assert.Empty(racer.Calls);
        Assert.False(input.isPress);
    }

    [Fact]
    public void Hold_required_mode_keeps_the_racer_out_of_it()
    {
        var (host, input, racer) = Race();
        // In this mode the press state is still followed, as isPress shows, but no swing call is
        // made.
        input.isNeedToHold = true;
        host.PressAt(60);
        host.RunFrames(61);
        Assert.True(input.isPress);
        host.ReleaseAt(host.Frame);
        host.RunFrames(2);
        Assert.False(input.isPress);
        Assert.Empty(racer.Calls);
    }

    [Theory]
    [InlineData(GamepadButton.FaceDown)]
    [InlineData(GamepadButton.LeftShoulder)]
    [InlineData(GamepadButton.RightShoulder)]
    [InlineData(GamepadButton.LeftTrigger)]
    [InlineData(GamepadButton.RightTrigger)]
    public void A_gamepad_hold_button_throws_and_lets_go_as_the_mouse_does(GamepadButton button)
    {
        var (host, input, racer) = Race();
        // The pad has to be connected before its buttons are queued.
        host.At(0, i => i.QueueGamepad("Test pad"));
        host.At(60, i => i.QueueGamepadButton(button, true));
        host.At(70, i => i.QueueGamepadButton(button, false));
        host.At(80, i => i.QueueGamepadButton(GamepadButton.FaceUp, true)); // not a hold button
        host.RunFrames(100);
        Assert.Equal(["start@60", "end@70"], racer.Calls);
        Assert.False(input.isPress);
    }

    /// <summary>
    /// The hold is the sum of all devices: it ends when the last one lets go, not at the first
    /// release. Here that is frame 70, when the pad goes away with its shoulder button still down.
    /// </summary>
    [Fact]
    public void The_swing_lasts_while_any_device_holds_and_a_pad_pulled_out_lets_go()
    {
        var (host, input, racer) = Race();
        host.At(0, i => i.QueueGamepad("Test pad"));
        host.PressAt(60);                                                   // mouse down: swing
        host.At(62, i => i.QueueGamepadButton(GamepadButton.FaceDown, true)); // the pad joins
        host.ReleaseAt(64);                                                 // mouse up: the pad still holds
        host.At(66, i => i.QueueGamepadButton(GamepadButton.RightShoulder, true));
        host.At(68, i => i.QueueGamepadButton(GamepadButton.FaceDown, false)); // the shoulder still holds
        host.At(70, i => i.QueueGamepad(null));                              // pulled out: let go
        host.RunFrames(80);
        Assert.Equal(["start@60", "end@70"], racer.Calls);
        Assert.False(input.isPress || input.isButtonHolding);
    }

    /// <summary>
    /// Edges during a pause are not passed on, so ResyncHold has to be called after resuming to
    /// compare the swing with what is held. Frames go on counting while paused: 61 run before the
    /// pause and 30 during it, so the first frame after it is 91.
    /// </summary>
    [Fact]
    public void After_a_pause_the_hold_follows_what_is_held_then()
    {
        var (host, input, racer) = Race();
        host.PressAt(60);
        host.RunFrames(61);
        host.Engine.PauseGame();
        host.ReleaseAt(host.Frame + 5);  // let go while the game stands still: no edge reaches the racer
        host.RunFrames(30);
        host.Engine.ResumeGame();
        input.ResyncHold();
        host.RunFrames(2);
        Assert.Equal(["start@60", "end@91"], racer.Calls);
        host.RunFrames(40); // past the guard between two swings

        host.Engine.PauseGame();
        host.PressAt(host.Frame + 5);    // taken up during the pause: it holds from the first frame after
        host.RunFrames(30);
        host.Engine.ResumeGame();
        input.ResyncHold();
        host.RunFrames(2);
        // The second pause starts at frame 133 and lasts 30 frames, so the hold taken up inside it
        // starts a swing at 163.
        Assert.Equal(["start@60", "end@91", "start@163"], racer.Calls);
    }
}

/// <summary>
/// Runs the input manager next to a real button, to show that a press belongs either to the
/// interface or to the swing.
/// </summary>
public class PlayerInputOverInterfaceTests
{
    /// <summary>
    /// Keeps plain counts, since the order and the frames do not matter here.
    /// </summary>
    sealed class CountingRacer : PlayerController
    {
        public int Starts, Ends;
        public override void StartSwing() => Starts++;
        public override void EndSwing(bool _isForced) => Ends++;
    }

    [Fact]
    public void A_press_on_a_button_is_not_a_swing_but_one_beside_it_is()
    {
        var ui = new Tetherdash.Tests.Platform.UI.UiFixture();
        ui.Button("Start", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 150));
        var go = ui.Engine.Scene.Create("input");
        var racer = go.AddComponent<CountingRacer>();
        var input = go.AddComponent<PlayerInputManager>();
        input.player = racer;
        input.inputType = InputMethod.MouseInput;
        input.isActive = input.isStarted = true;
        // Moves the clock well past the guard, which also applies after time 0, so a tap is not
        // put off for being early.
        ui.Host.RunFor(1.0);

        ui.Tap(System.Numerics.Vector2.Zero);
        ui.Host.RunFrames(3);
        Assert.Equal((0, 0), (racer.Starts, racer.Ends));

        // The button is 150 high and sits at the origin, so a point 600 away from it is clear of
        // it.
        ui.Tap(new System.Numerics.Vector2(0, 600));
        ui.Host.RunFrames(3);
        Assert.Equal((1, 1), (racer.Starts, racer.Ends));
    }
}
