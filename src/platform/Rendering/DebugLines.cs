using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Lines a component draws for its developer, each for a number of game seconds, shown only
/// while <see cref="Shown"/> (the debug view) is on; never part of the game's own picture. A scene
/// service: <see cref="Install"/> adds it. A fixed ring of lines: the oldest is reused when full.</summary>
public sealed class DebugLines : Component, IWorldDrawable
{
    public const int Capacity = 256;

    private readonly Line[] _lines = new Line[Capacity];
    private int _next;

    private struct Line
    {
        public Vector2 From, To;
        public Rgba Color;
        public double Until;
    }

    /// <summary>Whether the lines are drawn; they are kept (and expire) either way.</summary>
    public bool Shown;

    public float Width = 0.04f;

    public int SortingOrder { get; set; } = 1000;

    public bool Visible => Shown && IsActiveAndEnabled;

    /// <summary>The scene's debug lines, made on first use.</summary>
    public static DebugLines Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetService<DebugLines>() is { } existing) return existing;
        var lines = scene.CreateObject("DebugLines").AddComponent<DebugLines>();
        scene.SetService(lines);
        return lines;
    }

    /// <summary>Lines still within their time.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            double now = Scene.Clock.Time;
            foreach (ref readonly var l in _lines.AsSpan())
                if (l.Until > now) n++;
            return n;
        }
    }

    public void Draw(Vector3 from, Vector3 to, Rgba color, float seconds)
    {
        _lines[_next] = new Line { From = new Vector2(from.X, from.Y), To = new Vector2(to.X, to.Y), Color = color, Until = Scene.Clock.Time + seconds };
        _next = (_next + 1) % Capacity;
    }

    protected internal override void OnCreated() => Scene.Drawables.Add(this);

    protected internal override void OnDestroyed() => Scene.Drawables.Remove(this);

    void IWorldDrawable.Draw(IWorldPainter painter)
    {
        double now = Scene.Clock.Time;
        foreach (ref readonly var l in _lines.AsSpan())
            if (l.Until > now) painter.DrawLine(l.From, l.To, Width, l.Color);
    }
}
