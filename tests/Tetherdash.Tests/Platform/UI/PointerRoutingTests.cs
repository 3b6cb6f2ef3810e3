/*
 * Checks which element a pointer press belongs to, and when that press becomes a click. The tests
 * place buttons, images and groups on a fixture's canvas, send simulated taps through the engine,
 * and count listener calls or read the capture flags. Positions given to the fixture are measured
 * from the canvas centre, so zero is the middle of the screen. Presses and releases take effect as
 * frames run, so tests that change an element mid-press spread the two over separate frames.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.UI;

public class PointerRoutingTests
{
    [Fact]
    public void A_click_fires_on_release_inside_only()
    {
        var ui = new UiFixture();
        var button = ui.Button("Start", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);

        ui.Tap(Vector2.Zero, releaseAt: new Vector2(300, 0));   // dragged off before letting go
        Assert.Equal(1, clicks);

        ui.Tap(new Vector2(300, 0), releaseAt: Vector2.Zero);   // pressed elsewhere, released on it
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_an_interactable_element_is_captured_through_its_release()
    {
        var ui = new UiFixture();
        ui.Button("Start", Vector2.Zero, new Vector2(200, 100));
        var seen = new List<(bool Down, bool Up, bool Captured)>();
        // The pointer arrives in frame 0, presses in frame 1 and lets go in frame 3. Capture
        // starts with the press and still holds in the release frame, so game code reading that
        // release can tell it belongs to the UI; it is gone in frame 4.
        ui.Host.At(0, _ => ui.MoveTo(Vector2.Zero)).PressAt(1).ReleaseAt(3);
        for (int i = 0; i < 5; i++)
        {
            ui.Host.RunFrame();
            seen.Add((ui.Engine.Input.GetPointerDown(0), ui.Engine.Input.GetPointerUp(0), ui.Engine.Ui.IsPointerCaptured(0)));
        }
        Assert.Equal([(false, false, false), (true, false, true), (false, false, true), (false, true, true), (false, false, false)], seen);
    }

    [Fact]
    public void What_is_not_interactable_leaves_the_press_to_the_game()
    {
        var ui = new UiFixture();
        // A full-screen overlay text and panel (the race display) over nothing clickable.
        var overlay = ui.Image("Overlay", Vector2.Zero, new Vector2(1080, 1920));
        // A fully transparent image still counts as UI under the pointer, which is why being over
        // the UI and capturing the press are checked separately.
        overlay.Color = Color.Clear;
        // Created after the overlay, so it is the top-most element at its place, yet it must not
        // count as interactable.
        var disabled = ui.Button("Disabled", new Vector2(0, 500), new Vector2(200, 100));
        disabled.Interactable = false;

        ui.MoveTo(Vector2.Zero);
        ui.Host.PressAt(ui.Host.Frame);
        ui.Host.RunFrame();
        Assert.True(ui.Engine.Ui.IsPointerOverUi);
        Assert.False(ui.Engine.Ui.IsPointerCaptured(0));

        ui.MoveTo(new Vector2(0, 500));
        ui.Host.RunFrame();
        Assert.False(ui.Engine.Ui.IsPointerOverInteractable);
    }

    [Fact]
    public void The_top_most_graphic_decides_and_a_label_passes_to_its_button()
    {
        var ui = new UiFixture();
        var under = ui.Button("Under", Vector2.Zero, new Vector2(400, 400));
        var over = ui.Button("Over", Vector2.Zero, new Vector2(200, 200));
        var label = UiFactory.CreateText(over.Transform, "Label", "GO", 40);
        // The label becomes a target in its own right and covers the button, so the click has to
        // travel from it up to the parent.
        label.RaycastTarget = true;
        label.RectTransform.Stretch();
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);

        ui.Tap(Vector2.Zero);
        // 150 is beyond the upper button's half width of 100 but within the lower one's 200, so
        // only the lower button is clicked.
        ui.Tap(new Vector2(150, 0));
        Assert.Equal((1, 1), (underClicks, overClicks));

        // A later sibling drawn on top hides the buttons from the pointer, unless it lets rays through.
        var cover = ui.Image("Cover", Vector2.Zero, new Vector2(1080, 1920));
        ui.Tap(Vector2.Zero);
        Assert.Equal(1, overClicks);
        cover.RaycastTarget = false;
        ui.Tap(Vector2.Zero);
        Assert.Equal(2, overClicks);
    }

    [Theory]
    [InlineData(false, true, 0)]   // not interactable: nothing happens
    [InlineData(true, false, 0)]   // not blocking: the press falls through to nothing
    [InlineData(true, true, 1)]
    public void Canvas_groups_lock_and_unblock_their_branch(bool interactable, bool blocks, int expected)
    {
        var ui = new UiFixture();
        var panel = UiFactory.CreateRect(ui.Root, "Panel").Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200, 100), panel.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(Vector2.Zero);
        Assert.Equal(expected, clicks);
        // The button's own flag is not touched here, so this shows the group's lock reaching its
        // children. Not blocking rays is a separate matter: in the second row the button stays
        // interactable although no press reaches it.
        Assert.Equal(interactable, button.IsInteractable);
    }

    [Fact]
    public void A_button_switched_off_while_held_does_not_click()
    {
        var ui = new UiFixture();
        var button = ui.Button("Video", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        // The listener switches its own button off during the click, so the second tap must add
        // nothing.
        button.OnClick.AddListener(() => { clicks++; button.Interactable = false; });
        ui.Tap(Vector2.Zero);
        ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        ui.MoveTo(Vector2.Zero);
        // Press and release are queued by hand so that the button can be deactivated between them.
        // The release then comes over the spot where the button was and must not count.
        ui.Engine.Input.QueuePointer(0, true);
        ui.Host.RunFrame();
        button.GameObject.SetActive(false);
        ui.Engine.Input.QueuePointer(0, false);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_turned_button_is_hit_where_it_is_drawn()
    {
        // Turned by 90 degrees, the 300 by 40 button covers 20 to either side and 150 up and down.
        // So (120, 0), inside the unturned shape, misses and (0, 120) hits.
        var ui = new UiFixture();
        var button = ui.Button("Arrow", Vector2.Zero, new Vector2(300, 40));
        button.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(new Vector2(120, 0));
        Assert.Equal(0, clicks);
        ui.Tap(new Vector2(0, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_and_shows_its_mark_only_while_on()
    {
        var ui = new UiFixture();
        var toggle = UiFactory.CreateToggle(ui.Root, "Haptics", "VIBRATION", isOn: true);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        // This centre is already in screen pixels, so it is queued directly instead of going
        // through the fixture's canvas coordinates.
        var box = toggle.TargetGraphic!.RectTransform.ScreenRect.Center;
        ui.Engine.Input.QueuePointerPosition(box);
        ui.Host.TapAt(ui.Host.Frame).RunFrames(2);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.Enabled);
        ui.Host.TapAt(ui.Host.Frame).RunFrames(2);
        Assert.Equal([false, true], states);
        // The second tap left the toggle on, so this is a real change of value, and the count must
        // still stay at 2.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, states.Count);
    }

    [Fact]
    public void Listeners_are_not_shared_with_copies()
    {
        var ui = new UiFixture();
        var button = ui.Button("Template", Vector2.Zero, new Vector2(200, 100));
        button.OnClick.AddListener(() => { });
        // A copy starts with no listeners, while its reference to the target graphic is redirected
        // to its own image. Otherwise pressing the copy would tint the template.
        var copy = ui.Engine.Scene.Instantiate(button.GameObject, ui.Root).GetComponent<UiButton>()!;
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.OnClick.AddListener(() => { });
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Same(copy.GetComponent<UiImage>(), copy.TargetGraphic);
    }
}
