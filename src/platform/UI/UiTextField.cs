using System.Globalization;
using System.Text;

namespace BarrelDeck.Platform;

/// <summary>A one-line text-entry field. A click focuses it (it becomes the selection); while focused it
/// takes the frame's typed text, Backspace and Delete, Left/Right/Home/End for the caret, Ctrl+V to
/// paste and Ctrl+C to copy through the scene's <see cref="IClipboard"/>, and Enter or Escape to finish.
/// Its text is the text of <see cref="Label"/>, so code that writes the label writes the field. The caret
/// moves, and Backspace and Delete remove, a whole grapheme cluster at a time (a letter with its marks,
/// an emoji with its joiners), and a length limit never cuts one.
/// <see cref="EndEdit"/> runs once when a focused field loses the focus, however that happens.</summary>
public sealed class UiTextField : UiSelectable, IUiDrawable
{
    private bool _editing;
    private double _blinkStart;
    private int _caret;

    /// <summary>The label that shows (and holds) the text.</summary>
    [SceneRef] public TextLabel Label = null!;

    /// <summary>Shown while the text is empty.</summary>
    public TextLabel? Placeholder;

    /// <summary>Longest text accepted from typing and pasting (0: no limit).</summary>
    public int MaxLength;

    public Rgba CaretColor = Rgba.White;

    /// <summary>Caret width in canvas pixels.</summary>
    public float CaretWidth = 3;

    /// <summary>One on-off cycle of the caret, in real seconds (it blinks while the game is paused too).</summary>
    public float BlinkPeriod = 1f;

    /// <summary>Runs with the new text after every edit made through the field.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Runs with the text when the field loses the focus.</summary>
    public event Action<string>? EndEdit;

    public string Text
    {
        get => Label.Text;
        set
        {
            string t = Limit(value ?? "");
            if (t == Label.Text) return;
            Label.Text = t;
            _caret = t.Length;
            Raise(ValueChanged, t, "value-changed listener");
        }
    }

    public bool IsEditing => _editing;

    /// <summary>Caret position: the number of characters before it.</summary>
    public int CaretIndex => Math.Clamp(_caret, 0, Label.Text.Length);

    public bool CaretVisible => _editing && Blink();

    private bool Blink()
    {
        double period = BlinkPeriod > 0 ? BlinkPeriod : 1;
        return (Scene.Clock.UnscaledTime - _blinkStart) % period < period / 2;
    }

    private string Limit(string s) => MaxLength > 0 && s.Length > MaxLength ? s[..ClusterStartAtOrBefore(s, MaxLength)] : s;

    /// <summary>The start of the cluster after the one at <paramref name="index"/>.</summary>
    private static int NextCluster(string s, int index) => index >= s.Length ? s.Length : index + Math.Max(1, StringInfo.GetNextTextElementLength(s, index));

    /// <summary>The last cluster boundary at or before <paramref name="index"/>.</summary>
    private static int ClusterStartAtOrBefore(string s, int index)
    {
        int at = 0;
        while (at < s.Length)
        {
            int next = NextCluster(s, at);
            if (next > index) break;
            at = next;
        }
        return at;
    }

    private static int PreviousCluster(string s, int index) => index <= 0 ? 0 : ClusterStartAtOrBefore(s, index - 1);

    protected internal override void OnSelected()
    {
        _editing = true;
        _caret = Label.Text.Length;
        _blinkStart = Scene.Clock.UnscaledTime;
    }

    protected internal override void OnDeselected()
    {
        if (!_editing) return;
        _editing = false;
        Raise(EndEdit, Label.Text, "end-edit listener");
    }

    protected internal override void Refresh()
    {
        if (Placeholder != null) Placeholder.Enabled = Label.Text.Length == 0;
    }

    protected internal override void OnKeys(InputSnapshot input)
    {
        if (!_editing) return;
        string before = Label.Text;
        bool ctrl = input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl);
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        if (ctrl && input.WentDown(Key.V)) Insert(Scene.GetService<IClipboard>()?.GetText() ?? "");
        if (ctrl && input.WentDown(Key.C)) Scene.GetService<IClipboard>()?.SetText(Label.Text);
        bool backspaceTyped = false, deleteTyped = false, submit = false;
        // Some platforms deliver Backspace, Delete and Enter as typed characters (with key repeat),
        // others only as keys: take the characters when there are any, else the key.
        // Typed characters go in as one piece between the editing ones, so a pair of surrogates or a
        // letter and its marks meet the length limit together.
        var text = input.Text;
        int typed = 0, typedFrom = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Ctrl+letter is a shortcut, not typing (Ctrl+Alt is AltGr on some systems).
            if (!char.IsControl(c))
            {
                if (typed == 0) typedFrom = i;
                if (!(ctrl && !alt)) typed++;
                continue;
            }
            if (typed > 0) Insert(text.Slice(typedFrom, typed).ToString());
            typed = 0;
            switch (c)
            {
                case '\b': backspaceTyped = true; Backspace(); break;
                case '\u007f': deleteTyped = true; Delete(); break;
                case '\r' or '\n': submit = true; break;
            }
        }
        if (typed > 0) Insert(text.Slice(typedFrom, typed).ToString());
        if (!backspaceTyped && input.WentDown(Key.Backspace)) Backspace();
        if (!deleteTyped && input.WentDown(Key.Delete)) Delete();
        MoveCaret(input);
        if (Label.Text != before)
        {
            _blinkStart = Scene.Clock.UnscaledTime;
            Raise(ValueChanged, Label.Text, "value-changed listener");
        }
        if (submit || input.WentDown(Key.Enter) || input.WentDown(Key.Escape)) Scene.Ui.ClearSelection();
    }

    private void MoveCaret(InputSnapshot input)
    {
        int caret = CaretIndex, length = Label.Text.Length;
        if (input.WentDown(Key.Left)) caret = PreviousCluster(Label.Text, caret);
        if (input.WentDown(Key.Right)) caret = Math.Min(length, NextCluster(Label.Text, caret));
        if (input.WentDown(Key.Home)) caret = 0;
        if (input.WentDown(Key.End)) caret = length;
        if (caret != _caret) _blinkStart = Scene.Clock.UnscaledTime;
        _caret = caret;
    }

    /// <summary>Inserts at the caret what fits of <paramref name="s"/>: its first line, without control
    /// characters, up to <see cref="MaxLength"/>.</summary>
    private void Insert(string s)
    {
        var clean = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c is '\r' or '\n') break;
            if (!char.IsControl(c)) clean.Append(c);
        }
        string text = Label.Text;
        int room = MaxLength > 0 ? MaxLength - text.Length : int.MaxValue;
        if (room <= 0 || clean.Length == 0) return;
        string add = clean.ToString();
        if (add.Length > room) add = add[..ClusterStartAtOrBefore(add, room)];
        if (add.Length == 0) return;
        int caret = CaretIndex;
        Label.Text = text.Insert(caret, add);
        _caret = caret + add.Length;
    }

    private void Backspace()
    {
        int caret = CaretIndex;
        if (caret == 0) return;
        int start = PreviousCluster(Label.Text, caret);
        Label.Text = Label.Text.Remove(start, caret - start);
        _caret = start;
    }

    private void Delete()
    {
        int caret = CaretIndex;
        if (caret >= Label.Text.Length) return;
        Label.Text = Label.Text.Remove(caret, NextCluster(Label.Text, caret) - caret);
    }

    /// <summary>When above 0, a text too wide for the field is drawn smaller, down to this font size, so a
    /// long entry stays inside the field; it grows back as it gets shorter.</summary>
    public float ShrinkToFitDownTo;

    private float _fullFontSize;

    public void Draw(IUiPainter painter)
    {
        if (ShrinkToFitDownTo > 0) FitFont(painter);
        if (!CaretVisible) return;
        var line = painter.TextBounds(Label, CaretIndex);
        float height = line.Height > 0 ? line.Height : Label.FontSize;
        painter.DrawSprite("", new UiRect(line.Right, line.Y, CaretWidth, height), CaretColor);
    }

    // The size for the next frame: the largest, up to the size the scene gave, at which the whole text
    // (and the caret after it) fits the label's width.
    private void FitFont(IUiPainter painter)
    {
        if (_fullFontSize <= 0) _fullFontSize = Label.FontSize;
        float room = Label.Rect.Width - CaretWidth;
        float width = Label.Text.Length == 0 ? 0 : painter.TextBounds(Label, Label.Text.Length).Width;
        float atFull = width * _fullFontSize / Math.Max(1e-3f, Label.FontSize);
        float size = atFull <= room ? _fullFontSize : Math.Max(ShrinkToFitDownTo, _fullFontSize * room / atFull);
        if (Math.Abs(size - Label.FontSize) > 0.25f) Label.FontSize = size;
    }
}
