using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class UiTextFieldTests
{
    private static readonly Vector2 s_field = new(640, 200);
    private static readonly Vector2 s_elsewhere = new(640, 600);

    private sealed record Rig(UiRig Ui, UiTextField Field, List<string> Ends)
    {
        /// <summary>
        /// A full click on the box's centre. It leaves the caret at the end of the text, which the
        /// editing cases rely on.
        /// </summary>
        public void Focus() => Ui.Click(s_field);
    }

    /// <summary>
    /// The starting text goes in through the label, which the field then edits. A maxLength of 0
    /// means no limit.
    /// </summary>
    private static Rig Field(string text = "", int maxLength = 0)
    {
        UiTextField field = null!;
        var ui = new UiRig((scene, root) =>
        {
            var box = UiRig.Place<UiImage>(scene, root, "Field", s_field, new Vector2(400, 60));
            var label = scene.CreateObject("Text", box.Owner).AddComponent<TextLabel>();
            label.Stretch = true;
            label.Text = text;
            var placeholder = scene.CreateObject("Placeholder", box.Owner).AddComponent<TextLabel>();
            placeholder.Stretch = true;
            placeholder.Text = "Host name";
            field = box.Owner.AddComponent<UiTextField>();
            field.Label = label;
            field.Placeholder = placeholder;
            field.MaxLength = maxLength;
        });
        var ends = new List<string>();
        field.EndEdit += ends.Add;
        return new Rig(ui, field, ends);
    }

    [Fact]
    public void TypingReachesTheFieldOnlyWhileItHasTheFocus()
    {
        var r = Field();
        r.Ui.Type("ignored");
        r.Focus();
        Assert.True(r.Field.IsEditing);
        Assert.True(r.Ui.Scene.Ui.IsTextInputActive);
        r.Ui.Type("pirate");
        r.Ui.Type("_42");
        Assert.Equal("pirate_42", r.Field.Text);
        Assert.Equal("pirate_42", r.Field.Label.Text);
    }

    public static TheoryData<string, string, Action<UiRig>, string> Edits => new()
    {
        { "backspace typed as a character", "abc", ui => ui.Type("\b"), "ab" },
        { "backspace as a key only", "abc", ui => ui.Keys(Key.Backspace), "ab" },
        { "backspace as key and character in one frame deletes once", "abc", ui => ui.Type("\b", Key.Backspace), "ab" },
        { "repeated backspace characters", "abcd", ui => ui.Type("\b\b\b"), "a" },
        { "backspace on empty text", "", ui => ui.Type("\b\b"), "" },
        { "typing then backspace in one frame", "ab", ui => ui.Type("xy\bz"), "abxz" },
        { "caret moved left, then typing inserts", "host", ui => { ui.Keys(Key.Left); ui.Keys(Key.Left); ui.Type("-"); }, "ho-st" },
        { "home then delete", "xhost", ui => { ui.Keys(Key.Home); ui.Keys(Key.Delete); }, "host" },
        { "home, end, typing appends", "ab", ui => { ui.Keys(Key.Home); ui.Keys(Key.End); ui.Type("c"); }, "abc" },
        { "control characters are not typed", "a", ui => ui.Type("\t\u0001b"), "ab" },
        { "Ctrl with a letter is a shortcut, not typing", "a", ui => ui.Type("x", Key.LeftControl), "a" },
        { "AltGr (Ctrl+Alt) still types", "a", ui => ui.Type("@", Key.LeftControl, Key.RightAlt), "a@" },
        { "backspace removes an emoji with its joiners", "a👨‍👩‍👧", ui => ui.Type("\b"), "a" },
        { "backspace removes a letter with its mark", "ae\u0301", ui => ui.Keys(Key.Backspace), "a" },
        { "left steps over a whole flag", "🇯🇵", ui => { ui.Keys(Key.Left); ui.Type("x"); }, "x🇯🇵" },
        { "delete removes a letter with its mark", "e\u0301b", ui => { ui.Keys(Key.Home); ui.Keys(Key.Delete); }, "b" },
        { "right steps over a whole emoji", "😀b", ui => { ui.Keys(Key.Home); ui.Keys(Key.Right); ui.Type("-"); }, "😀-b" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditingKeys(string what, string start, Action<UiRig> edit, string expected)
    {
        var r = Field(start);
        r.Focus();
        edit(r.Ui);
        Assert.True(expected == r.Field.Text, $"{what}: got '{r.Field.Text}'");
    }

    [Theory]
    [InlineData("", "typed", 0, "typed")]
    [InlineData("abc", "XYZW", 5, "abcXY")]
    [InlineData("", "first line\nsecond", 0, "first line")]
    [InlineData("", "tab\tdropped", 0, "tabdropped")]
    [InlineData("full", "more", 4, "full")]
    [InlineData("", "ab👨‍👩‍👧", 5, "ab")]
    [InlineData("ab", "😀", 3, "ab")]
    public void CtrlVPastesTheClipboardAsOneLineWithinTheMaxLength(string start, string clipboard, int maxLength, string expected)
    {
        var r = Field(start, maxLength);
        r.Ui.Scene.RequireService<IClipboard>().SetText(clipboard);
        r.Focus();
        // If that "v" were typed as well, the unlimited cases would end in an extra v.
        r.Ui.Type("v", Key.LeftControl, Key.V); // a platform may also deliver the "v" as text
        Assert.Equal(expected, r.Field.Text);
    }

    [Fact]
    public void TypingStopsAtTheMaxLengthAndCtrlCCopies()
    {
        var r = Field(maxLength: 6);
        r.Focus();
        r.Ui.Type("abcd");
        r.Ui.Type("efgh");
        Assert.Equal("abcdef", r.Field.Text);
        r.Field.Text = "0123456789";
        Assert.Equal("012345", r.Field.Text);
        r.Ui.Keys(Key.LeftControl, Key.C);
        Assert.Equal("012345", r.Ui.Scene.RequireService<IClipboard>().GetText());
        r.Field.Text = "abcde😀";
        Assert.Equal("abcde", r.Field.Text); // the limit never leaves half a character
    }

    /// <summary>
    /// Each action ends the edit in its own way and must keep the typed text, Escape included.
    /// Hiding the field is followed by a frame, whereas clearing the selection needs none of its
    /// own.
    /// </summary>
    public static TheoryData<string, Action<UiRig, UiTextField>> Endings => new()
    {
        { "Enter key", (ui, _) => ui.Keys(Key.Enter) },
        { "Enter typed as a character", (ui, _) => ui.Type("\r") },
        { "Escape", (ui, _) => ui.Keys(Key.Escape) },
        { "a press elsewhere", (ui, _) => ui.Click(s_elsewhere) },
        { "the selection cleared by code", (ui, _) => ui.Scene.Ui.ClearSelection() },
        { "the field hidden", (ui, f) => { f.Owner.SetActive(false); ui.Runner.Step(); } },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void LosingTheFocusEndsTheEditOnce(string how, Action<UiRig, UiTextField> end)
    {
        var r = Field();
        r.Focus();
        r.Ui.Type("deck");
        end(r.Ui, r.Field);
        // More frames and a second clearing give a repeated EndEdit the chance to show up; the
        // pattern below accepts exactly one call, carrying "deck".
        r.Ui.Runner.Step(3);
        r.Ui.Scene.Ui.ClearSelection();
        Assert.True(r.Ends is ["deck"], $"{how}: {r.Ends.Count} end-edit calls");
        Assert.False(r.Field.IsEditing);
        r.Ui.Type("more");
        Assert.Equal("deck", r.Field.Text);
    }

    [Fact]
    public void ThePlaceholderShowsWhileTheTextIsEmpty()
    {
        var r = Field();
        var placeholder = r.Field.Placeholder!;
        r.Ui.Runner.Step();
        Assert.True(placeholder.Enabled);
        // Writes to the label directly, past the field, so the placeholder must follow the label's
        // text on the next frame.
        r.Field.Label.Text = "set by code";
        r.Ui.Runner.Step();
        Assert.False(placeholder.Enabled);
        r.Focus();
        // The text was replaced from code, so End makes sure the caret is behind it; a backspace
        // at the start would delete nothing.
        r.Ui.Keys(Key.End);
        for (int i = 0; i < "set by code".Length; i++) r.Ui.Type("\b");
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void TheCaretBlinksOnRealTimeEvenWhileTheGameIsPaused()
    {
        var r = Field();
        r.Ui.Scene.Clock.TimeScale = 0;
        r.Field.BlinkPeriod = 1;
        r.Focus();
        var shown = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            // Sampled before each step, at roughly 0, 0.25, 0.5 seconds and so on: the caret shows
            // for the first half of the one-second period and hides for the second.
            shown.Add(r.Field.CaretVisible);
            r.Ui.Runner.StepSeconds(0.25);
        }
        Assert.Equal([true, true, false, false, true, true, false, false], shown);
        r.Ui.Scene.Ui.ClearSelection();
        // Two full periods have passed, so the blink would be in its visible half; the caret is
        // hidden because the edit has ended.
        Assert.False(r.Field.CaretVisible);
    }
}
