/*
 * Checks that clicking a UiToggle flips its value, reports it through ValueChanged and swaps the
 * sprite shown, using one switch that starts on.
 */
using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class UiToggleTests
{
    [Fact]
    public void AClickFlipsTheSwitchAndItsFace()
    {
        UiToggle toggle = null!;
        var rig = new UiRig((scene, root) =>
        {
            var img = UiRig.Place<UiImage>(scene, root, "Switch", new Vector2(300, 300), new Vector2(120, 60));
            toggle = img.Owner.AddComponent<UiToggle>();
        });
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;
        // The test assigns no TargetGraphic: adding the toggle to the image's object is enough to
        // set it.
        var faces = new List<string> { toggle.TargetGraphic!.DisplayedSprite };
        rig.Click(new Vector2(300, 300));
        faces.Add(toggle.TargetGraphic.DisplayedSprite);
        rig.Click(new Vector2(300, 300));
        faces.Add(toggle.TargetGraphic.DisplayedSprite);
        // Changes the face but adds nothing to values, hence two values against four faces.
        toggle.SetIsOnWithoutNotify(false);
        faces.Add(toggle.TargetGraphic.DisplayedSprite);

        Assert.Equal([false, true], values);
        Assert.Equal(["switch_on", "switch_off", "switch_on", "switch_off"], faces);
    }
}
