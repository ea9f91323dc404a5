/*
 * Checks keyboard and gamepad focus: which control an arrow, D-pad or stick step selects, what
 * Enter and A press, and how the mouse and the focus scope affect it. Every test builds a Menu,
 * whose fixed positions decide the nearest control in each direction, so moving one can change the
 * expected walks. Input goes through the rig's Keys or the Menu's Pad, and tests then read
 * Selected and the names collected in Clicks.
 */
using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class UiNavigationTests
{
    /// <summary>A panel with Play over Options and Exit side by side, a volume slider under them, and a
    /// button outside the panel; the panel is the focus scope.</summary>
    private sealed class Menu
    {
        public readonly UiRig Rig;
        public UiButton Play = null!, Options = null!, Exit = null!, Outside = null!;
        public UiSlider Volume = null!;
        public readonly List<string> Clicks = [];

        public Menu()
        {
            Rig = new UiRig((scene, root) =>
            {
                var panel = scene.CreateObject("Panel", root);
                Play = UiRig.Button(scene, panel, "Play", new Vector2(400, 200), new Vector2(200, 80));
                Options = UiRig.Button(scene, panel, "Options", new Vector2(300, 320), new Vector2(160, 60));
                Exit = UiRig.Button(scene, panel, "Exit", new Vector2(500, 320), new Vector2(160, 60));
                Volume = UiRig.Place<UiElement>(scene, panel, "Volume", new Vector2(400, 420), new Vector2(300, 30)).Owner.AddComponent<UiSlider>();
                // Outside hangs from the root and not from the panel. It lies right of Play and
                // Exit, so a step to the right would have a candidate there if the scope were
                // ignored.
                Outside = UiRig.Button(scene, root, "Outside", new Vector2(1000, 200), new Vector2(200, 80));
                // The glow is a child of Play, so its position counts from Play's top-left corner:
                // (100, 40) is the middle of the 200×80 button, with 20 px showing on each side.
                var glow = UiRig.Place<UiImage>(scene, Play.Owner, "Glow", new Vector2(100, 40), new Vector2(240, 120));
                Play.Highlight = glow;
                glow.Enabled = false;
                scene.Ui.FocusScope = panel;
            });
            foreach (var b in new[] { Play, Options, Exit, Outside }) b.Clicked += () => Clicks.Add(b.Owner.Name);
            Volume.SetValueWithoutNotify(0.5f);
        }

        public UiSelectable? Selected => Rig.Scene.Ui.Selected;

        /// <summary>
        /// Holds the button for one frame, then runs a second frame without setting it, so each
        /// call stands for one separate press.
        /// </summary>
        public void Pad(PadButton b)
        {
            Rig.Runner.Input.PadConnected = true;
            Rig.Runner.BeforeFrame = input => input.SetPad(b, true);
            Rig.Runner.Step();
            Rig.Runner.BeforeFrame = null;
            Rig.Runner.Step();
        }
    }

    [Fact]
    public void TheFirstEnterOnAFreshPanelPressesItsTopmostButtonAndShowsTheFocus()
    {
        var m = new Menu();
        m.Rig.Keys(Key.Enter);
        Assert.Equal(["Play"], m.Clicks);
        Assert.Same(m.Play, m.Selected);
        Assert.True(m.Play.IsFocused);
        Assert.Equal(UiState.Hovered, m.Play.State);
        Assert.True(m.Play.Highlight!.Enabled);
    }

    /// <summary>
    /// Options and Exit lie equally far from Play, 100 px to either side and 120 px down, and the
    /// walk expects Options. The slider spans x 250 to 550, which puts it straight below Exit at x
    /// 500.
    /// </summary>
    public static TheoryData<Key[], string> Walks => new()
    {
        // The first arrow only puts the focus on Play; later ones step from there.
        { [Key.Down], "Play" },
        { [Key.Down, Key.Down], "Options" },
        { [Key.Down, Key.Down, Key.Right], "Exit" },
        { [Key.Down, Key.Down, Key.Right, Key.Up], "Play" },
        // Straight down from Exit lies the slider; nothing lies right of Exit inside the panel.
        { [Key.Down, Key.Down, Key.Right, Key.Right], "Exit" },
        { [Key.Down, Key.Down, Key.Right, Key.Down], "Volume" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void ArrowsStepToTheNearestControlInTheirDirectionInsideTheScope(Key[] keys, string expected)
    {
        var m = new Menu();
        // One call per key gives each its own press and release; a single call with the whole
        // array would hold them together in one frame.
        foreach (var k in keys) m.Rig.Keys(k);
        Assert.Equal(expected, m.Selected?.Owner.Name);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void LeftAndRightMoveAFocusedSliderAndTheGamepadDrivesTheSameWay()
    {
        var m = new Menu();
        m.Pad(PadButton.DPadDown);
        m.Rig.Runner.Input.PadLeftStick = new Vector2(0, -1);
        // The stick stays down for three frames. If each frame made a step, the selection would
        // run past Options to the slider.
        m.Rig.Runner.Step(3);
        m.Rig.Runner.Input.PadLeftStick = Vector2.Zero;
        m.Rig.Runner.Step();
        Assert.Same(m.Options, m.Selected); // a held stick steps once
        m.Rig.Keys(Key.Down);
        Assert.Same(m.Volume, m.Selected);
        m.Rig.Keys(Key.Left);
        m.Rig.Keys(Key.Left);
        // Each Left takes off 0.1, so 0.5 becomes 0.3, and the focus stays on the slider instead
        // of moving sideways.
        Assert.Equal(0.3f, m.Volume.Value, 4);
        // Straight up from the slider, past the two buttons off to its sides.
        m.Pad(PadButton.DPadUp);
        m.Pad(PadButton.A);
        Assert.Equal(["Play"], m.Clicks);
    }

    [Fact]
    public void TheMouseHidesTheFocusAndKeysDoNothingWithoutAScope()
    {
        var m = new Menu();
        m.Rig.Keys(Key.Down);
        Assert.True(m.Play.Highlight!.Enabled);
        m.Rig.MoveTo(new Vector2(700, 600));
        Assert.False(m.Play.IsFocused);
        Assert.False(m.Play.Highlight.Enabled);
        Assert.Same(m.Play, m.Selected); // still selected: the next key steps on from it

        m.Rig.Scene.Ui.FocusScope = null;
        // Play is still selected after the scope is removed, so it is cleared too; otherwise
        // Selected could not be null below.
        m.Rig.Scene.Ui.ClearSelection();
        m.Rig.Keys(Key.Down);
        m.Rig.Keys(Key.Enter);
        Assert.Null(m.Selected);
        Assert.Empty(m.Clicks);
    }
}
