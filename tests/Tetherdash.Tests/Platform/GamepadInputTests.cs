/*
 * Feeds key, pointer and gamepad events to a headless engine and reads back what its input reports
 * after each frame. Events are tied to a frame number with host.At and arrive when the host runs
 * that frame; numbers count from 0, so an event has to be scheduled before its frame runs. A press
 * or release edge lasts one frame, which is why the tests read it straight after the frame
 * concerned.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform;

/// <summary>The gamepad as the engine's input keeps it: edges as for the pointer, plugging in and out, the device in use.</summary>
public class GamepadInputTests
{
    [Fact]
    public void Buttons_take_one_edge_a_frame_so_a_tap_within_one_poll_is_not_lost()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.At(0, i =>
        {
            i.QueueGamepad("Test pad");
            i.QueueGamepadButton(GamepadButton.FaceDown, true);
            i.QueueGamepadButton(GamepadButton.FaceDown, false);
        });
        host.RunFrame();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.FaceDown) && input.GetGamepadButton(GamepadButton.FaceDown));
        // The release queued together with the press is held back to this frame. Applied at once,
        // it would leave the button up before anyone could read it as held.
        host.RunFrame();
        Assert.True(input.GetGamepadButtonUp(GamepadButton.FaceDown) && !input.GetGamepadButton(GamepadButton.FaceDown));
        host.RunFrame();
        Assert.False(input.GetGamepadButtonUp(GamepadButton.FaceDown));
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_what_it_held_and_a_new_one_plays_at_once()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.At(0, i => { i.QueueGamepad("First pad"); i.QueueGamepadButton(GamepadButton.LeftShoulder, true); });
        // The null name unplugs the pad, so the press queued behind it in the same frame has no
        // pad to land on.
        host.At(5, i => { i.QueueGamepad(null); i.QueueGamepadButton(GamepadButton.FaceUp, true); });
        host.At(8, i => { i.QueueGamepad("  "); i.QueueGamepadButton(GamepadButton.Start, true); });
        // Runs frames 0 to 4 and stops just short of the unplugging in frame 5.
        host.RunFrames(5);
        Assert.True(input.GetGamepadButton(GamepadButton.LeftShoulder));

        host.RunFrame();
        Assert.False(input.IsGamepadConnected);
        Assert.True(input.GetGamepadButtonUp(GamepadButton.LeftShoulder));
        Assert.False(input.GetGamepadButton(GamepadButton.FaceUp)); // nothing reads a pad that is gone

        host.RunFrames(3);
        // The name queued in frame 8 was blank, so a general one takes its place.
        Assert.Equal("Gamepad", input.GamepadName);
        Assert.True(input.GetGamepadButtonDown(GamepadButton.Start));
    }

    [Fact]
    public void The_device_in_use_is_the_one_last_pressed_or_moved()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.At(0, i => i.QueuePointerPosition(new(300, 200))); // where the mouse rests is no move
        host.RunFrame();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);

        host.At(1, i => i.QueueGamepad("Pad"));
        host.RunFrame();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice); // nothing used yet: the pad that is there

        // One event a frame gives each entry in the list a single cause. Unplugging the pad in use
        // has to hand its place to the mouse, though the mouse did nothing in that frame.
        host.At(2, i => i.QueueKey(Key.Space, true));
        host.At(3, i => i.QueuePointerPosition(new(310, 200)));
        host.At(4, i => i.QueueGamepadButton(GamepadButton.FaceDown, true));
        host.At(5, i => i.QueueGamepad(null));
        var seen = new List<InputDevice>();
        for (int f = 2; f <= 5; f++) { host.RunFrame(); seen.Add(input.LastDevice); }
        Assert.Equal([InputDevice.Keyboard, InputDevice.Mouse, InputDevice.Gamepad, InputDevice.Mouse], seen);
    }

    [Fact]
    public void A_spent_key_press_is_seen_by_no_later_reader()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.At(0, i => i.QueueKey(Key.Escape, true));
        host.RunFrame();
        // Spending the key clears its press edge only; the key still counts as held.
        input.UseKey(Key.Escape);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
    }
}
