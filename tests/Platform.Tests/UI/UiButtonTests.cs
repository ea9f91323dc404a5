/*
 * Drives buttons with simulated pointer, keyboard and window focus input and checks when a click
 * is raised, which control is selected and how the button looks. Each test builds its scene in a
 * callback given to UiRig, subscribes to Clicked, then presses, moves and releases through the
 * rig. Most buttons are 200 by 80 around one shared centre, so the points used can be judged
 * inside or outside by simple arithmetic.
 */
using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class UiButtonTests
{
    private static readonly Vector2 s_centre = new(400, 300);
    /// <summary>
    /// A 200 by 80 button at the centre spans x from 300 to 500, so x = 700 lies 200 pixels past
    /// its right edge.
    /// </summary>
    private static readonly Vector2 s_outside = new(700, 300);

    private static (UiRig Rig, UiButton Button, List<string> Clicks) OneButton()
    {
        // Assigned inside the callback, which has to run during the UiRig constructor because
        // Clicked is subscribed right after it.
        UiButton button = null!;
        var rig = new UiRig((scene, root) => button = UiRig.Button(scene, root, "B", s_centre, new Vector2(200, 80)));
        var clicks = new List<string>();
        button.Clicked += () => clicks.Add("click");
        return (rig, button, clicks);
    }

    [Fact]
    public void APressAndReleaseInsideClicksOnce()
    {
        var (rig, _, clicks) = OneButton();
        rig.Press(s_centre);
        Assert.Empty(clicks);
        // The offset of 90 and 30 stays within the half size of 100 and 40, so the release is
        // still inside. The extra steps that follow would expose a repeated click.
        rig.Release(s_centre + new Vector2(90, 30));
        rig.Runner.Step(5);
        Assert.Single(clicks);
    }

    public static TheoryData<string, Vector2[], int> Gestures => new()
    {
        // Each gesture: press at the first point, move through the middle ones, release at the last.
        { "press inside, release outside", [s_centre, s_outside], 0 },
        { "press outside, release inside", [s_outside, s_centre], 0 },
        { "drag out and back in", [s_centre, s_outside, s_centre], 1 },
        { "drag out and release there", [s_centre, s_centre + new Vector2(50, 0), s_outside], 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void OnlyAReleaseOverThePressedButtonClicks(string gesture, Vector2[] path, int expected)
    {
        var (rig, _, clicks) = OneButton();
        rig.Press(path[0]);
        // Visits the middle points only. A two-point gesture skips the loop, so the release itself
        // brings the pointer to its last position.
        for (int i = 1; i < path.Length - 1; i++) rig.MoveTo(path[i]);
        rig.Release(path[^1]);
        Assert.True(clicks.Count == expected, gesture);
    }

    [Fact]
    public void AButtonThatIsNotInteractableIgnoresClicksAndStopsThem()
    {
        UiButton below = null!, above = null!;
        var rig = new UiRig((scene, root) =>
        {
            // The lower button is larger and shares the centre, so a press let through by the
            // upper one would be counted.
            below = UiRig.Button(scene, root, "Below", s_centre, new Vector2(300, 120));
            above = UiRig.Button(scene, root, "Above", s_centre, new Vector2(200, 80));
        });
        int clicks = 0;
        below.Clicked += () => clicks++;
        above.Clicked += () => clicks++;
        above.Interactable = false;

        rig.Press(s_centre);
        above.Interactable = true; // becoming interactable mid-press does not turn the press into a click
        rig.Release(s_centre);
        above.Interactable = false;
        rig.Click(s_centre);
        // A click raised from code must be ignored as well while the button is not interactable.
        above.Click();

        Assert.Equal(0, clicks);
        Assert.Null(rig.Scene.Ui.Selected);
    }

    /// <summary>
    /// The number is the clicks the button underneath should get: 0 when the cover stops the press,
    /// 1 when it lets it through.
    /// </summary>
    public static TheoryData<string, int> Overlays => new()
    {
        { "opaque image on top", 0 },
        { "transparent image on top", 1 },
        { "hidden image on top", 1 },
        { "image on a higher canvas", 0 },
        { "image on a lower canvas", 1 },
        { "label on top", 1 },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void TheTopmostElementThatStopsPressesTakesTheClick(string overlay, int expected)
    {
        UiButton button = null!;
        var rig = new UiRig((scene, root) =>
        {
            button = UiRig.Button(scene, root, "B", s_centre, new Vector2(200, 80));
            var parent = root;
            // For the canvas cases the cover moves to a second canvas, sorted above the button's
            // with 1 or below it with -1. Otherwise it shares the button's root and is created
            // after it.
            if (overlay.Contains("canvas", StringComparison.Ordinal))
            {
                var other = scene.CreateObject("Other").AddComponent<UiCanvas>();
                other.SortingOrder = overlay.Contains("higher", StringComparison.Ordinal) ? 1 : -1;
                parent = other.Owner;
            }
            if (overlay.StartsWith("label", StringComparison.Ordinal))
            {
                UiRig.Place<TextLabel>(scene, parent, "Cover", s_centre, new Vector2(600, 400));
                return;
            }
            var cover = UiRig.Place<UiImage>(scene, parent, "Cover", s_centre, new Vector2(600, 400));
            if (overlay.StartsWith("transparent", StringComparison.Ordinal)) cover.Color = Rgba.Clear;
            if (overlay.StartsWith("hidden", StringComparison.Ordinal)) cover.Owner.SetActive(false);
        });
        int clicks = 0;
        button.Clicked += () => clicks++;
        rig.Click(s_centre);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void ALabelOnAButtonPassesTheClickToIt()
    {
        UiButton button = null!;
        var rig = new UiRig((scene, root) =>
        {
            button = UiRig.Button(scene, root, "B", s_centre, new Vector2(200, 80));
            var label = scene.CreateObject("Caption", button.Owner).AddComponent<TextLabel>();
            label.Stretch = true;
            // The label takes part in hit testing here and covers the button, so the click arrives
            // only if it is passed on from the label to the button that owns it.
            label.RaycastTarget = true;
        });
        int clicks = 0;
        button.Clicked += () => clicks++;
        rig.Click(s_centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheLookFollowsHoverPressAndInteractableAndKeepsTheImageColour()
    {
        var (rig, button, _) = OneButton();
        button.Look = UiLook.Sprites("button_pressed", "button_dimmed");
        var image = button.TargetGraphic!;
        image.Color = new Rgba(1, 1, 1, 0.5f); // as game code dims a button

        var seen = new List<(UiState, string)>();
        // Takes the state and the sprite at the same moment, so the list below checks that they
        // change together.
        void Record() => seen.Add((button.State, image.DisplayedSprite));
        rig.MoveTo(s_outside); Record();
        rig.MoveTo(s_centre); Record();
        rig.Press(s_centre); Record();
        // Leaving the button with the press still held shows the normal look again, not the
        // pressed one.
        rig.MoveTo(s_outside); Record();
        rig.Release(s_outside);
        button.Interactable = false; Record();
        button.Interactable = true; Record();

        Assert.Equal(
        [
            (UiState.Normal, "button"), (UiState.Hovered, "button"), (UiState.Pressed, "button_pressed"),
            (UiState.Normal, "button"), (UiState.Disabled, "button_dimmed"), (UiState.Normal, "button"),
        ], seen);
        Assert.Equal(0.5f, image.Color.A);
        // The tint is multiplied into the displayed colour, while the image's own colour keeps the
        // alpha that game code gave it.
        Assert.Equal(0.5f * button.Look.NormalTint.A, image.DisplayedColor.A);
    }

    [Fact]
    public void TheSelectionIsTheControlLastPressedUntilAPressElsewhereOrAClear()
    {
        UiButton a = null!, b = null!;
        var rig = new UiRig((scene, root) =>
        {
            a = UiRig.Button(scene, root, "A", new Vector2(200, 200), new Vector2(100, 60));
            b = UiRig.Button(scene, root, "B", new Vector2(600, 200), new Vector2(100, 60));
        });
        int clicksOfA = 0;
        a.Clicked += () => clicksOfA++;

        rig.Click(new Vector2(200, 200));
        Assert.Same(a, rig.Scene.Ui.Selected);
        rig.Keys(Key.Enter); // Enter clicks the selected button
        Assert.Equal(2, clicksOfA);

        rig.Click(new Vector2(600, 200));
        Assert.Same(b, rig.Scene.Ui.Selected);
        // No control lies at this point, so the press only drops the selection.
        rig.Click(new Vector2(1000, 600));
        Assert.Null(rig.Scene.Ui.Selected);

        rig.Click(new Vector2(200, 200));
        rig.Scene.Ui.ClearSelection();
        rig.Keys(Key.Enter);
        Assert.Null(rig.Scene.Ui.Selected);
        // Three pointer clicks and one Enter would make four, but the count was already 2 after
        // the first Enter, and the Enter after ClearSelection adds nothing to the third click.
        Assert.Equal(3, clicksOfA);
    }

    [Fact]
    public void AFaultyListenerIsLoggedAndTheOthersStillRun()
    {
        var (rig, button, clicks) = OneButton();
        // Subscribed between two recording listeners, so the order in the list shows that those
        // after the throw still run. The second click shows that the listener is called and logged
        // again.
        button.Clicked += () => throw new InvalidOperationException("listener broke");
        button.Clicked += () => clicks.Add("after");
        rig.Click(s_centre);
        rig.Click(s_centre);
        Assert.Equal(["click", "after", "click", "after"], clicks);
        Assert.Equal(2, rig.Log.Count("listener broke"));
    }

    [Theory]
    [InlineData("window loses the focus")]
    [InlineData("button is hidden")]
    public void APressThatIsInterruptedDoesNotClick(string interruption)
    {
        var (rig, button, clicks) = OneButton();
        rig.Press(s_centre);
        if (interruption.StartsWith("window", StringComparison.Ordinal))
        {
            // A frame has to run without focus for the interruption to be noticed. Focus is then
            // restored so that the release is seen under normal conditions.
            rig.Runner.BeforeFrame = input => input.HasFocus = false;
            rig.Runner.Step();
            rig.Runner.BeforeFrame = input => input.HasFocus = true;
        }
        else
        {
            button.Owner.SetActive(false);
            // The step runs while the button is hidden; showing it again first would leave no
            // frame in which the press could be cancelled.
            rig.Runner.Step();
            button.Owner.SetActive(true);
        }
        rig.Release(s_centre);
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
    }
}
