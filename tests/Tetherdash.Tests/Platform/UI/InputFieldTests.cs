/*
 * Drives a text input field through simulated taps, keys and characters, and checks its text,
 * focus, events and drawing. A helper builds a fresh fixture with one field, taps it into focus
 * and returns it with a log that records end-of-edit and submit events in the order they arrive. A
 * second helper queues characters and runs a frame, because queued input reaches the field only
 * when a frame runs. Tests that queue a key themselves must therefore run a frame before
 * asserting.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means unlimited, as the tests that type long strings on the default rely on.
    /// The asserts make a failed focus show up here and not as a puzzling text mismatch later.
    /// </summary>
    static (UiFixture Ui, UiInputField Field, List<string> Log) Focused(int limit = 0)
    {
        var ui = new UiFixture();
        var field = UiFactory.CreateInputField(ui.Root, "Name", "YOUR NAME", characterLimit: limit);
        var log = new List<string>();
        field.OnEndEdit.AddListener(t => log.Add("end:" + t));
        field.OnSubmit.AddListener(t => log.Add("submit:" + t));
        ui.Tap(Vector2.Zero);
        Assert.True(field.IsFocused);
        Assert.True(ui.Engine.Ui.IsTextInputActive);
        return (ui, field, log);
    }

    /// <summary>
    /// The characters are handled in order within a single frame, so a string may mix letters with
    /// editing characters such as \b or \n. The loop goes by UTF-16 unit, so a surrogate pair
    /// arrives as two separate characters.
    /// </summary>
    static void Type(UiFixture ui, string chars)
    {
        foreach (char c in chars) ui.Engine.Input.QueueText(c);
        ui.Host.RunFrame();
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_enter_submits()
    {
        var (ui, field, log) = Focused();
        Type(ui, "Jon");
        // Left puts the caret between o and n, so h gives "John" with the caret after h. Two
        // backspaces then remove h and o, and y lands before n: "Jyn".
        ui.Engine.Input.QueueKey(Key.Left, true);
        Type(ui, "h");
        ui.Engine.Input.QueueKey(Key.Left, false);
        Type(ui, "\b\by");
        Assert.Equal("Jyn", field.Text);
        Assert.Equal("Jyn", field.TextComponent!.Text);
        Assert.False(field.Placeholder!.Enabled);
        Type(ui, "\n");
        // Enter raises submit before the end of the edit, and both carry the final text.
        Assert.Equal(["submit:Jyn", "end:Jyn"], log);
        Assert.False(field.IsFocused);
        Assert.False(ui.Engine.Ui.IsTextInputActive);
    }

    [Fact]
    public void The_limit_holds_for_typing_pasting_and_setting()
    {
        var (ui, field, _) = Focused(limit: 5);
        Type(ui, "Алексей");                   // Cyrillic is typed like any letter
        Assert.Equal("Алекс", field.Text);
        field.Text = new string('x', 10_000);
        Assert.Equal("xxxxx", field.Text);
        // Lowering the limit trims text that is already there, without waiting for the next edit.
        field.CharacterLimit = 3;
        Assert.Equal("xxx", field.Text);
        Type(ui, "\t\u0001\u001b");           // control characters are not text
        Assert.Equal("xxx", field.Text);
    }

    [Fact]
    public void Tags_typed_in_a_name_show_as_written()
    {
        var (ui, field, _) = Focused();
        Type(ui, "<b>Me</b>");
        Assert.Contains("<b>Me</b>", ui.Engine.Ui.Snapshot.AllText());
        Assert.False(field.TextComponent!.RichTextEnabled);
    }

    /// <summary>
    /// Three ways to lose focus without Enter: each must report the end of the edit, and none may
    /// submit.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("press elsewhere")]
    [InlineData("disable")]
    public void The_edit_ends_once_with_the_text(string how)
    {
        var (ui, field, log) = Focused();
        Type(ui, "Ann");
        switch (how)
        {
            case "escape": ui.Engine.Input.QueueKey(Key.Escape, true); ui.Host.RunFrame(); break;
            case "press elsewhere": ui.Tap(new Vector2(0, 800)); break;
            default: field.GameObject.SetActive(false); break;
        }
        // The extra frames would expose a second end event, and they let the deactivated field
        // settle before the check.
        ui.Host.RunFrames(2);
        Assert.Equal(["end:Ann"], log);
        Assert.False(field.IsFocused);
    }

    [Theory]
    [InlineData("Bo", "Bo")]            // typing replaces the selected text
    [InlineData("\b", "")]              // Backspace clears it
    [InlineData("\n", "Ann")]           // Enter keeps it
    public void A_field_that_selects_all_on_focus_replaces_its_text_with_the_first_key(string typed, string result)
    {
        var (ui, field, _) = Focused();
        Type(ui, "Ann");
        ui.Tap(new Vector2(0, 800));
        // Set while the field is unfocused, so that the next tap is the focus that selects "Ann".
        field.SelectAllOnFocus = true;
        ui.Tap(Vector2.Zero);
        Assert.True(field.IsAllSelected);
        Assert.Contains(ui.Engine.Ui.Snapshot.Commands, c => c.Kind == UiDrawKind.Rect && c.Color == field.SelectionColor);
        Type(ui, typed);
        Assert.Equal(result, field.Text);
        Assert.False(field.IsAllSelected);
    }

    [Fact]
    public void An_arrow_key_keeps_the_selected_text_and_escape_marks_the_edit_as_given_up()
    {
        var (ui, field, _) = Focused();
        Type(ui, "Ann");
        ui.Tap(new Vector2(0, 800));
        Assert.False(field.WasCanceled);
        field.SelectAllOnFocus = true;
        ui.Tap(Vector2.Zero);
        // Left drops the selection and leaves the caret at the start, so J is inserted before the
        // old text instead of replacing it.
        ui.Engine.Input.QueueKey(Key.Left, true);
        Type(ui, "J");
        Assert.Equal("JAnn", field.Text);
        ui.Engine.Input.QueueKey(Key.Escape, true);
        ui.Host.RunFrame();
        Assert.True(field.WasCanceled);
        // Focusing again clears the cancelled mark, so it describes only the latest edit.
        ui.Tap(Vector2.Zero);
        Assert.False(field.WasCanceled);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_in_view()
    {
        var (ui, field, _) = Focused();
        // Without blinking the caret is drawn in whichever frame is inspected, so the last clipped
        // rectangle can be taken as the caret.
        field.CaretBlinkRate = 0;
        Type(ui, new string('W', 60));
        UiDrawCommand Caret() => ui.Engine.Ui.Snapshot.Commands.Last(c => c.Kind == UiDrawKind.Rect && c.IsClipped);
        Assert.InRange(Caret().Position.X, Caret().Clip.X, Caret().Clip.XMax);
        var lastRun = ui.Engine.Ui.Snapshot.Commands.Last(c => c.Kind == UiDrawKind.Text);
        Assert.True(lastRun.Position.X < Caret().Clip.X);   // the start of the text has moved out to the left

        ui.Tap(new Vector2(0, 800));                        // not focused: the start shows again
        var shown = ui.Engine.Ui.Snapshot.Commands.Last(c => c.Kind == UiDrawKind.Text);
        Assert.InRange(shown.Position.X, shown.Clip.X, shown.Clip.X + 1);
    }

    [Fact]
    public void A_surrogate_pair_is_kept_whole()
    {
        var (ui, field, _) = Focused(limit: 3);
        // The text holds 2 units and the limit is 3, so the pair, which needs 2, would reach 4. It
        // is refused whole instead of leaving half a character.
        Type(ui, "ab\U0001F600");              // does not fit: the pair would be cut
        Assert.Equal("ab", field.Text);
        field.CharacterLimit = 0;
        // With no limit the pair goes in, and one backspace takes out both of its units.
        Type(ui, "\U0001F600\b");
        Assert.Equal("ab", field.Text);
    }
}
