/*
 * Checks that buttons are hit where the layout puts them, for screen canvases at many window sizes
 * and for canvases placed in the world. Buttons() builds the two-button screen layout that the
 * resizing tests share, while the world tests build their own panel inside the rig's callback.
 * Expected positions are worked out by hand in window pixels and clicked through the rig, and
 * counters on Clicked tell hits from misses. The reference size is 1280×720, at which one canvas
 * pixel is one window pixel.
 */
using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class UiLayoutTests
{
    // A 100×50 button anchored 20 px in from the canvas's bottom-right corner and one at its centre.
    private static (UiRig Rig, UiButton Corner, UiButton Middle) Buttons(Vector2 window)
    {
        UiButton corner = null!, middle = null!;
        var rig = new UiRig((scene, root) =>
        {
            corner = UiRig.Button(scene, root, "Corner", Vector2.Zero, new Vector2(100, 50));
            var e = corner.Element!;
            // Anchor and pivot at One tie the button's own bottom-right corner to the canvas's, so
            // the offset of -20 is the gap between them. Its centre is then 20 + 50 = 70 px from
            // the right edge and 20 + 25 = 45 px from the bottom.
            e.Anchor = Vector2.One;
            e.Pivot = Vector2.One;
            e.Offset = new Vector2(-20, -20);
            middle = UiRig.Button(scene, root, "Middle", Vector2.Zero, new Vector2(100, 50));
            middle.Element!.Anchor = new Vector2(0.5f, 0.5f);
        }, window);
        return (rig, corner, middle);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(3840, 2160)]
    [InlineData(2560, 720)]  // wider than the reference: the canvas grows sideways
    [InlineData(1280, 1600)] // taller: it grows downward
    [InlineData(333, 1000)]
    public void ClicksHitTheButtonsWhereTheyAreDrawnAtAnyWindowSize(float width, float height)
    {
        var (rig, corner, middle) = Buttons(new Vector2(width, height));
        int cornerClicks = 0, middleClicks = 0;
        corner.Clicked += () => cornerClicks++;
        middle.Clicked += () => middleClicks++;
        // The canvas keeps its proportions: one reference pixel is s window pixels on both axes.
        float s = Math.Min(width / 1280f, height / 720f);
        var cornerCentre = new Vector2(width - 70 * s, height - 45 * s);
        var middleCentre = new Vector2(width / 2, height / 2);

        // Half a button is 50×25, so these two clicks land 5 reference pixels inside a corner, and
        // the two after the first assert land 5 outside an edge.
        rig.Click(cornerCentre + new Vector2(45 * s, 20 * s));
        rig.Click(middleCentre - new Vector2(45 * s, 20 * s));
        Assert.Equal((1, 1), (cornerClicks, middleClicks));
        rig.Click(cornerCentre - new Vector2(55 * s, 0));
        rig.Click(middleCentre + new Vector2(0, 30 * s));
        Assert.Equal((1, 1), (cornerClicks, middleClicks));
    }

    [Fact]
    public void AResizedWindowMovesTheHitAreasOnTheNextFrame()
    {
        var (rig, corner, _) = Buttons(new Vector2(1280, 720));
        int clicks = 0;
        corner.Clicked += () => clicks++;
        rig.Screen.Size = new Vector2(2560, 1440);
        // The scale is now 2, so the corner button's centre lies 70 × 2 = 140 and 45 × 2 = 90 px
        // in from the edges. The press must see the new layout in its own frame for the click to
        // count.
        rig.Click(new Vector2(2560 - 140, 1440 - 90));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1, 720)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(100_000, 100_000)]
    [InlineData(100_000, 1)]
    [InlineData(float.NaN, float.PositiveInfinity)]
    public void DegenerateAndHugeWindowsGiveFiniteLayouts(float width, float height)
    {
        var (rig, corner, middle) = Buttons(new Vector2(width, height));
        // Clicking runs hit testing over the degenerate layout as well, so an error logged there
        // fails the test too.
        rig.Click(new Vector2(0.5f, 0.5f));
        rig.Runner.Step();
        var c = rig.Canvas;
        Assert.True(float.IsFinite(c.Scale) && c.Scale > 0, $"scale {c.Scale}");
        foreach (var r in new[] { c.Rect, corner.Element!.Rect, middle.Element!.Rect })
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height), $"{r}");
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AWorldCanvasIsHitWhereTheCameraShowsIt()
    {
        UiButton button = null!;
        UiCanvas world = null!;
        var rig = new UiRig((scene, root) =>
        {
            var cam = scene.CreateObject("Camera").AddComponent<Camera>();
            cam.OrthographicSize = 5; // 72 window pixels per world unit at 1280×720
            cam.Transform.Position = new Vector3(2, 1, -10);
            world = scene.CreateObject("Panel").AddComponent<UiCanvas>();
            world.Space = CanvasSpace.World;
            world.WorldSize = new Vector2(4, 2);
            // 4×2 units at 100 pixels each make a 400×200 px canvas, whose top-left 100×100 px
            // form one world unit, or 72×72 window pixels.
            world.PixelsPerUnit = 100;
            world.Transform.Position = new Vector3(2, 1, 0); // centred on the camera
            // 100×100 canvas pixels (1×1 world unit) at the panel's top-left corner.
            button = UiRig.Button(scene, world.Owner, "B", new Vector2(50, 50), new Vector2(100, 100));
        });
        int clicks = 0;
        button.Clicked += () => clicks++;
        // The panel's top-left corner is 2 units left of and 1 unit above the camera's centre.
        var buttonCentre = new Vector2(640 - 2 * 72 + 36, 360 - 72 + 36);
        rig.Click(buttonCentre);
        // 40 px right of the centre is past the button's half width of 36 px, so this click must
        // miss.
        rig.Click(buttonCentre + new Vector2(40, 0));
        Assert.Equal(1, clicks);

        world.Transform.Position = new Vector3(3, 1, 0); // one unit right
        // The button used to end at x 568 and this click is at x 604, so it counts only if the hit
        // area moved with the panel.
        rig.Click(buttonCentre + new Vector2(72, 0));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AWorldCanvasWithoutACameraIsLeftOut()
    {
        UiButton button = null!;
        var rig = new UiRig((scene, root) =>
        {
            var world = scene.CreateObject("Panel").AddComponent<UiCanvas>();
            world.Space = CanvasSpace.World;
            // At 2000×2000 the button would cover the clicked point on a laid-out canvas of
            // ordinary scale, so the miss comes from the missing camera and not from the position.
            button = UiRig.Button(scene, world.Owner, "B", new Vector2(50, 50), new Vector2(2000, 2000));
        });
        int clicks = 0;
        button.Clicked += () => clicks++;
        rig.Click(new Vector2(100, 100));
        Assert.Equal(0, clicks);
        Assert.False(rig.Scene.Ui.Canvases.Single(c => c.Space == CanvasSpace.World).IsLaidOut);
    }
}
