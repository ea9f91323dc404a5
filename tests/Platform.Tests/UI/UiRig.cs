using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

/// <summary>A headless scene with one 1280×720 screen canvas, and a mouse and keyboard driven in window pixels.</summary>
public sealed class UiRig
{
    public UiRig(Action<Scene, SceneObject> build, Vector2? screen = null)
    {
        Runner = new SceneRunner(scene =>
        {
            ((HeadlessScreen)scene.RequireService<IScreen>()).Size = screen ?? new Vector2(1280, 720);
            Canvas = scene.CreateObject("Canvas").AddComponent<UiCanvas>();
            build(scene, Canvas.Owner);
        });
        Runner.Step();
    }

    public SceneRunner Runner { get; }

    public Scene Scene => Runner.Scene;

    public UiCanvas Canvas { get; private set; } = null!;

    public HeadlessScreen Screen => (HeadlessScreen)Scene.RequireService<IScreen>();

    public MemoryLogSink Log => Runner.LogLines;

    public void Press(Vector2 at)
    {
        Runner.Input.MousePosition = at;
        Runner.HoldMouse(MouseButtons.Left);
        Runner.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Runner.Input.MousePosition = at;
        Runner.Step();
    }

    public void Release(Vector2 at)
    {
        Runner.Input.MousePosition = at;
        Runner.ReleaseMouse(MouseButtons.Left);
        Runner.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>One frame whose typed text is <paramref name="text"/>, with <paramref name="keys"/> held.</summary>
    public void Type(string text, params Key[] keys)
    {
        foreach (var k in keys) Runner.Hold(k);
        Runner.BeforeFrame = input => { foreach (char c in text) input.AddText(c); };
        Runner.Step();
        Runner.BeforeFrame = null;
        foreach (var k in keys) Runner.Release(k);
        Runner.Step();
    }

    /// <summary>Presses the keys together for one frame.</summary>
    public void Keys(params Key[] keys) => Type("", keys);

    /// <summary>An element of <paramref name="size"/> canvas pixels centred at <paramref name="centre"/>
    /// (canvas pixels from the top-left, which at 1280×720 are window pixels).</summary>
    public static T Place<T>(Scene scene, SceneObject parent, string name, Vector2 centre, Vector2 size) where T : UiElement, new()
    {
        var e = scene.CreateObject(name, parent).AddComponent<T>();
        e.Anchor = Vector2.Zero;
        e.Offset = centre;
        e.Size = size;
        return e;
    }

    public static UiButton Button(Scene scene, SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var img = Place<UiImage>(scene, parent, name, centre, size);
        img.Sprite = "button";
        return img.Owner.AddComponent<UiButton>();
    }
}
