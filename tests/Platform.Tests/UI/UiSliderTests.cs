/*
 * Checks that a UiSlider maps the pointer's x along its track to a value from 0 to 1 and reports
 * changes through ValueChanged. Slider() builds a track 400 px wide and returns the rig, the
 * slider and a list that collects each reported value. Tests compare both the value and that list,
 * since a change reported twice is as wrong as a missed one.
 */
using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class UiSliderTests
{
    // The track spans x 200..600 at y 300 in a 1280×720 window (canvas pixels = window pixels).
    private static (UiRig Rig, UiSlider Slider, List<float> Changes) Slider(float start = 0)
    {
        UiSlider slider = null!;
        var rig = new UiRig((scene, root) =>
        {
            var track = UiRig.Place<UiElement>(scene, root, "Slider", new Vector2(400, 300), new Vector2(400, 20));
            slider = track.Owner.AddComponent<UiSlider>();
            slider.KnobSize = new Vector2(30, 30);
            slider.SetValueWithoutNotify(start);
        });
        var changes = new List<float>();
        // Subscribed after the rig is built, so the list holds just what the test itself causes.
        slider.ValueChanged += changes.Add;
        return (rig, slider, changes);
    }

    [Fact]
    public void AClickOnTheTrackSetsTheValueThere()
    {
        var (rig, slider, changes) = Slider();
        rig.Click(new Vector2(300, 305));
        // (300 - 200) / 400 = 0.25. The list has one entry because the release at the same spot
        // reports nothing more.
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal([0.25f], changes);
    }

    [Fact]
    public void DraggingFollowsThePointerAndClampsAtTheEnds()
    {
        var (rig, slider, changes) = Slider();
        rig.Press(new Vector2(400, 300));
        var seen = new List<float> { slider.Value };
        foreach (var x in new[] { 500f, 900f, 100f, 260f })
        {
            rig.MoveTo(new Vector2(x, 420)); // off the track vertically: the drag still follows x
            seen.Add(slider.Value);
        }
        rig.Release(new Vector2(260, 420));
        rig.MoveTo(new Vector2(500, 300));
        // The press moves the value from 0 to 0.5; x 900 and 100 lie beyond the ends and clamp to
        // 1 and 0; 260 gives 60 / 400 = 0.15. The move after the release must change nothing.
        Assert.Equal([0.5f, 0.75f, 1f, 0f, 0.15f], seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0.15f, slider.Value, 4);
        Assert.Equal(seen.Count, changes.Count);
    }

    [Fact]
    public void ADragLetGoInALateFrameEndsWhereThePointerWasLetGo()
    {
        // The last moves and the release reached the game in one frame: it sees the button up, at x 300.
        var (rig, slider, _) = Slider();
        rig.Press(new Vector2(400, 300));
        rig.MoveTo(new Vector2(500, 300));
        rig.Release(new Vector2(300, 300));
        Assert.Equal(0.25f, slider.Value, 4);
    }

    [Fact]
    public void PressingTheKnobGrabsItWithoutAJump()
    {
        var (rig, slider, changes) = Slider(start: 0.5f);
        rig.Press(new Vector2(410, 290)); // on the knob (centred at 400, 300), above the track
        Assert.Equal(0.5f, slider.Value, 4);
        rig.MoveTo(new Vector2(450, 290));
        // The grab is 10 px right of the knob's centre and that distance is kept: 450 - 10 = 440,
        // and 240 / 400 = 0.6. Without it the press alone would jump to 0.525.
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Single(changes);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void AValueSetFromCodeIsClampedAndReportedOnce(float set, float expected)
    {
        // Starting at 0.7 makes each case a real change, so the first assignment reports once and
        // the second, equal one stays silent. NaN becomes 0.
        var (_, slider, changes) = Slider(start: 0.7f);
        slider.Value = set;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], changes);
    }

    [Fact]
    public void ASliderThatIsNotInteractableIsAProgressBar()
    {
        var (rig, slider, changes) = Slider(start: 0.2f);
        slider.Interactable = false;
        // On an interactable slider this click would set 0.75.
        rig.Click(new Vector2(500, 300));
        Assert.Equal(0.2f, slider.Value);
        Assert.Empty(changes);
    }
}
