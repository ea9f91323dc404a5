using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>The streamer's check of a portrait capture: the options view's switch outlines what a
/// vertical live-stream app covers, in portrait only, and remembers it.</summary>
public sealed class StreamZoneOutlinesTests
{
    [Fact]
    public void TheSwitchOutlinesTheCoveredZonesInPortraitOnlyAndIsRemembered()
    {
        var g = GameScene.Playing();
        var screen = (HeadlessScreen)g.Run.Scene.RequireService<IScreen>();
        var zones = g.Run.Scene.Find("Stream Zones Canvas")!.GetComponent<StreamZoneOutlines>()!;
        screen.Size = new Vector2(1080, 1920);
        g.Run.Step(2);
        Assert.False(zones.outlines.ActiveInHierarchy, "outlined before the streamer asked");
        Assert.True(zones.off.ActiveSelf && !zones.on.ActiveSelf);

        g.Ui.setOptionsViewVisible(true);
        zones.off.GetComponent<UiButton>()!.Click();
        g.Ui.setOptionsViewVisible(false);
        g.Run.Step(2);
        g.Run.Scene.Ui.Layout(screen.Size);
        Assert.True(zones.outlines.ActiveInHierarchy);
        Assert.True(Defaults.streamZonesValue());
        // Each zone's outline is its rect on the window: the top edge of the first, the bottom edge of
        // the second, the right edge of the third.
        var canvas = zones.canvas;
        UiRect OnScreen(UiImage e) => new(canvas.CanvasToScreen(new Vector2(e.Rect.X, e.Rect.Y)).X, canvas.CanvasToScreen(new Vector2(e.Rect.X, e.Rect.Y)).Y,
            e.Rect.Width * canvas.Scale, e.Rect.Height * canvas.Scale);
        var top = OnScreen(zones.edges[0]);
        Assert.Equal((0f, 0f, 1080f), (MathF.Round(top.X), MathF.Round(top.Y), MathF.Round(top.Width)));
        var bottom = OnScreen(zones.edges[4 + 1]);
        Assert.Equal(1920f, MathF.Round(bottom.Bottom));
        var right = OnScreen(zones.edges[8 + 3]);
        Assert.Equal((1080f, 250f), (MathF.Round(right.Right), MathF.Round(right.Y)));

        screen.Size = new Vector2(1280, 720);
        g.Run.Step(2);
        Assert.False(zones.outlines.ActiveInHierarchy, "outlined in a landscape window");
        g.Ui.setOptionsViewVisible(true);
        zones.on.GetComponent<UiButton>()!.Click();
        screen.Size = new Vector2(1080, 1920);
        g.Run.Step(2);
        Assert.False(zones.outlines.ActiveInHierarchy);
        Assert.False(Defaults.streamZonesValue());
    }
}
