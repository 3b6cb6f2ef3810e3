using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

/// <summary>
/// Tap to hold: a tap takes hold and the next lets go, and the racer sees exactly what a player holding
/// from one tap to the next would give it.
/// </summary>
[Collection("Game")]
public sealed class TapToHoldTests : IDisposable
{
    sealed class CountingRacer : PlayerController
    {
        public readonly List<string> Calls = [];
        public Func<long> Frame = () => 0;
        public override void StartSwing() => Calls.Add($"start@{Frame()}");
        public override void EndSwing(bool _isForced) => Calls.Add($"end@{Frame()}");
    }

    /// <summary>Reads the taps while the game stands still, as the first race's wait before "Go!" does.</summary>
    sealed class Wait : Component, IPausedUpdatable
    {
        public PlayerInputManager? input;
        public void PausedUpdate() => input?.ReadTapWhilePaused();
    }

    public void Dispose() => AccessibilitySettings.Reset();

    static (HeadlessHost Host, PlayerInputManager Input, CountingRacer Racer) Race(bool tapToHold)
    {
        AccessibilitySettings.tap_to_hold = tapToHold;
        var host = new HeadlessHost(frameSeconds: 1.0 / 60);
        var go = new GameObject("input");
        var racer = go.AddComponent<CountingRacer>();
        racer.Frame = () => host.Frame;
        var input = go.AddComponent<PlayerInputManager>();
        input.player = racer;
        input.inputType = InputMethod.MouseInput;
        input.Activate(false);
        input.isStarted = true;
        host.Engine.Scene.Add(go);
        return (host, input, racer);
    }

    static (string Calls, bool Press, bool Holding, float LastSwing) Outcome(PlayerInputManager input, CountingRacer racer) =>
        (string.Join(" ", racer.Calls), input.isPress, input.isButtonHolding, input.last_swing_time);

    [Theory]
    [InlineData(new[] { 60, 90, 130, 160 })]   // two plain swings
    [InlineData(new[] { 60, 66, 78, 100 })]    // a second take 0.2 s after the first: held past the guard, it starts then
    [InlineData(new[] { 60, 66, 78, 83 })]     // the same, let go before the guard ends: nothing
    [InlineData(new[] { 60, 64, 70 })]         // the last tap's hold is still on at the end
    public void Taps_give_the_racer_what_holding_from_tap_to_tap_gives(int[] taps)
    {
        var (holdHost, holdInput, holdRacer) = Race(tapToHold: false);
        for (int i = 0; i < taps.Length; i++)
            if (i % 2 == 0) holdHost.PressAt(taps[i]);
            else holdHost.ReleaseAt(taps[i]);
        holdHost.RunFrames(200);

        var (tapHost, tapInput, tapRacer) = Race(tapToHold: true);
        foreach (int t in taps) tapHost.TapAt(t, holdFrames: 2);
        tapHost.RunFrames(200);

        Assert.NotEmpty(holdRacer.Calls);
        Assert.Equal(Outcome(holdInput, holdRacer), Outcome(tapInput, tapRacer));
    }

    [Fact]
    public void Any_hold_control_taps_and_letting_go_of_one_does_nothing()
    {
        var (host, input, racer) = Race(tapToHold: true);
        host.At(0, i => i.QueueGamepad("Test pad"));
        host.PressAt(60);                                                      // mouse down: take hold
        host.ReleaseAt(80);                                                    // mouse up: still holding
        host.At(100, i => i.QueueGamepadButton(GamepadButton.RightTrigger, true)); // a pad tap: let go
        host.At(104, i => i.QueueGamepadButton(GamepadButton.RightTrigger, false));
        host.At(130, i => i.QueueGamepadButton(GamepadButton.FaceUp, true));   // not a hold button
        host.RunFrames(150);
        Assert.Equal(["start@60", "end@100"], racer.Calls);
        Assert.False(input.isPress || input.isButtonHolding);
    }

    [Fact]
    public void A_tap_hold_lasts_through_a_pause_and_a_tap_at_the_wait_reaches_the_racer_after_it()
    {
        var (host, input, racer) = Race(tapToHold: true);
        host.TapAt(60, holdFrames: 2);
        host.RunFrames(61);
        host.Engine.PauseGame();
        host.RunFrames(30);
        host.Engine.ResumeGame();
        input.ResyncHold();
        host.RunFrames(40);
        Assert.Equal(["start@60"], racer.Calls);   // no hand holds, yet the tap hold goes on
        Assert.True(input.PlayerHolds);

        // The first race's wait before "Go!" stands the game still and reads the taps itself.
        input.GameObject.AddComponent<Wait>().input = input;
        host.Engine.PauseGame();
        host.TapAt(host.Frame + 3, holdFrames: 2);
        host.RunFrames(10);
        Assert.False(input.PlayerHolds);
        host.Engine.ResumeGame();
        input.ResyncHold();
        long resumed = host.Frame;
        host.RunFrames(2);
        Assert.Equal(["start@60", $"end@{resumed}"], racer.Calls);   // let go in the first frame that runs
    }

    [Fact]
    public void Switching_the_mode_carries_a_hold_over()
    {
        var (host, input, racer) = Race(tapToHold: false);
        host.PressAt(60);
        host.RunFrames(70);
        AccessibilitySettings.tap_to_hold = true;   // changed in the pause menu while holding
        host.ReleaseAt(host.Frame);                  // the hand lets go: the tap hold it became goes on
        host.RunFrames(20);
        Assert.Equal(["start@60"], racer.Calls);
        host.TapAt(host.Frame, holdFrames: 2);       // the next tap lets go
        host.RunFrames(5);
        Assert.Equal(2, racer.Calls.Count);

        host.TapAt(host.Frame + 40, holdFrames: 2);  // take hold again, then back to holding with no hand down
        host.RunFrames(45);
        AccessibilitySettings.tap_to_hold = false;
        host.RunFrames(2);
        Assert.Equal(4, racer.Calls.Count);
        Assert.StartsWith("end@", racer.Calls[3]);
    }
}
