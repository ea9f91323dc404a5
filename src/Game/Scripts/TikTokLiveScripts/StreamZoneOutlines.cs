using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>For the streamer checking a portrait capture: outlines of the zones a vertical
/// live-stream app covers with its own interface (<see cref="StreamZones"/>), each with its name,
/// drawn over everything while the streamer's switch in the options view is on and the window is
/// portrait. The switch is stored ("streamZonesValue", off at first).</summary>
public sealed class StreamZoneOutlines : Component, IFrameStep
{
    [SceneRef] public UiCanvas canvas = null!;
    /// <summary>The object under the canvas holding the outlines, shown only while they are.</summary>
    [SceneRef] public SceneObject outlines = null!;
    /// <summary>The switch's two faces in the options view; exactly one shows.</summary>
    [SceneRef] public SceneObject on = null!;
    [SceneRef] public SceneObject off = null!;
    /// <summary>Four edges for each covered zone, in the zones' order, and each zone's name.</summary>
    public UiImage[] edges = [];
    public TextLabel[] names = [];
    public float thickness = 4;

    public bool switchedOn { get; private set; }

    private UiRect _placedIn;

    protected override void OnFirstFrame() => set(Defaults.streamZonesValue());

    public void set(bool value)
    {
        Defaults.setStreamZonesValue(value);
        switchedOn = value;
        off.SetActive(!value);
        on.SetActive(value);
    }

    public void OnFrame()
    {
        var area = canvas.Rect;
        bool show = switchedOn && ScreenShapes.Of(new Vector2(area.Width, area.Height)) == ScreenShape.Portrait;
        if (outlines.ActiveSelf != show) outlines.SetActive(show);
        if (!show || area == _placedIn) return;
        _placedIn = area;
        var size = new Vector2(area.Width, area.Height);
        for (int z = 0; z < StreamZones.Covered.Length && 4 * z + 3 < edges.Length; z++)
        {
            var r = StreamZones.OnWindow(StreamZones.Covered[z].Rect, size);
            Place(edges[4 * z], r.X, r.Y, r.Width, thickness);
            Place(edges[4 * z + 1], r.X, r.Bottom - thickness, r.Width, thickness);
            Place(edges[4 * z + 2], r.X, r.Y, thickness, r.Height);
            Place(edges[4 * z + 3], r.Right - thickness, r.Y, thickness, r.Height);
            if (z < names.Length) Place(names[z], r.X + 2 * thickness, r.Y + 2 * thickness, Math.Max(0, r.Width - 4 * thickness), names[z].FontSize * 1.3f);
        }
    }

    private static void Place(UiElement e, float x, float y, float w, float h)
    {
        e.Anchor = Vector2.Zero;
        e.Pivot = Vector2.Zero;
        e.Offset = new Vector2(x, y);
        e.Size = new Vector2(w, h);
    }
}
