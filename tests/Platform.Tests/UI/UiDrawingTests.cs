/*
 * Checks the geometry that sliders, joysticks, text fields and mesh graphics produce when drawn.
 * UiRig lays out a control and feeds it input, then the test calls Draw with a painter that
 * records sprites and meshes in call order. Expected rectangles are given as left, top, width and
 * height, with y growing downwards, and follow from the centre and size used in placing the
 * control.
 */
using System.Numerics;

namespace BarrelDeck.Platform.Tests;

/// <summary>What self-drawing controls hand the painter. Text is measured as 10 canvas pixels a
/// character, left-aligned in the label's rect, 20 pixels high.</summary>
public class UiDrawingTests
{
    private sealed class RecordingPainter : IUiPainter
    {
        public List<(string Sprite, UiRect Rect)> Sprites { get; } = [];
        public List<(string Sprite, UiVertex[] Vertices, Vector2 Origin)> Meshes { get; } = [];

        public void DrawSprite(string sprite, UiRect rect, Rgba tint) => Sprites.Add((sprite, rect));

        /// <summary>
        /// A span is valid only during the call, so the vertices are copied to stay available to
        /// later assertions.
        /// </summary>
        public void DrawQuads(string sprite, ReadOnlySpan<UiVertex> vertices, Vector2 origin) => Meshes.Add((sprite, vertices.ToArray(), origin));

        public UiRect TextBounds(TextLabel label, int length) => new(label.Rect.X, label.Rect.Y + 10, 10 * length, 20);
    }

    [Fact]
    public void ASliderDrawsItsFillUpToTheValueAndItsKnobAtIt()
    {
        UiSlider slider = null!;
        _ = new UiRig((scene, root) =>
        {
            var track = UiRig.Place<UiElement>(scene, root, "Slider", new Vector2(400, 300), new Vector2(400, 20));
            slider = track.Owner.AddComponent<UiSlider>();
            slider.KnobSize = new Vector2(30, 30);
        });
        slider.Value = 0.25f;
        var painter = new RecordingPainter();
        slider.Draw(painter);
        // The track is 400 wide around x = 400, so it starts at 200. A value of 0.25 fills 100
        // pixels and puts the knob's centre at x = 300, hence its left edge at 285.
        Assert.Equal(
        [
            ("slider_track", new UiRect(200, 290, 400, 20)),
            ("slider_fill", new UiRect(200, 290, 100, 20)),
            ("slider_knob", new UiRect(285, 285, 30, 30)),
        ], painter.Sprites);

        // At zero the fill is left out entirely, not drawn with zero width.
        slider.Value = 0;
        painter.Sprites.Clear();
        slider.Draw(painter);
        Assert.DoesNotContain(painter.Sprites, s => s.Sprite == "slider_fill");
    }

    [Fact]
    public void TheJoystickKnobIsDrawnWhereItIsDragged()
    {
        UiJoystick stick = null!;
        var rig = new UiRig((scene, root) =>
        {
            var area = UiRig.Place<UiElement>(scene, root, "Joystick", new Vector2(200, 500), new Vector2(200, 200));
            stick = area.Owner.AddComponent<UiJoystick>();
            stick.KnobScale = 0.5f;
        });
        rig.Press(new Vector2(200, 500));
        rig.MoveTo(new Vector2(260, 420)); // 0.6 right and 0.8 up: on the rim
        var painter = new RecordingPainter();
        stick.Draw(painter);
        // The area is 200 square around (200, 500), so the base starts at (100, 400). The drag of
        // (60, -80) is 100 long, exactly the radius. A scale of 0.5 makes the knob 100 wide,
        // centred on the pointer.
        Assert.Equal(("joystick_base", new UiRect(100, 400, 200, 200)), painter.Sprites[0]);
        Assert.Equal(("joystick_knob", new UiRect(210, 370, 100, 100)), painter.Sprites[1]);
    }

    [Fact]
    public void TheCaretIsDrawnAfterTheCharactersBeforeIt()
    {
        UiTextField field = null!;
        var rig = new UiRig((scene, root) =>
        {
            var box = UiRig.Place<UiImage>(scene, root, "Field", new Vector2(640, 200), new Vector2(400, 60));
            var label = scene.CreateObject("Text", box.Owner).AddComponent<TextLabel>();
            label.Stretch = true;
            label.Text = "abcd";
            field = box.Owner.AddComponent<UiTextField>();
            field.Label = label;
            field.CaretWidth = 2;
        });
        // The field must be clicked first to receive keys.
        rig.Click(new Vector2(640, 200));
        rig.Keys(Key.Left);
        var painter = new RecordingPainter();
        field.Draw(painter);
        // Left moves the caret from after the fourth character to after the third, 30 pixels into
        // the label. The stretched label starts at (440, 170), and the measured text begins 10
        // lower.
        Assert.Equal(("", new UiRect(440 + 30, 180, 2, 20)), Assert.Single(painter.Sprites));
    }

    private sealed class Squares : UiMeshGraphic
    {
        /// <summary>
        /// Counts mesh builds, so a needless rebuild shows up as a higher number.
        /// </summary>
        public int Builds;
        public int Count = 1;

        public override string MainSprite => "spark";

        protected override void OnPopulateMesh(UiMesh mesh)
        {
            Builds++;
            mesh.Clear();
            Span<UiVertex> quad = stackalloc UiVertex[4];
            for (int i = 0; i < Count; i++)
            {
                for (int k = 0; k < 4; k++) quad[k] = UiVertex.Default with { Position = new Vector3(i * 10 + k, k, 0) };
                mesh.AddQuad(quad);
            }
        }
    }

    [Fact]
    public void AMeshGraphicRebuildsOnlyWhenDirtyAndDrawsFromItsPivot()
    {
        Squares squares = null!;
        var rig = new UiRig((scene, root) => squares = UiRig.Place<Squares>(scene, root, "Squares", new Vector2(300, 200), new Vector2(80, 40)));
        var painter = new RecordingPainter();
        squares.Draw(painter);
        squares.Draw(painter);
        Assert.Equal(1, squares.Builds);
        // Changing the count does not mark the mesh as dirty; SetAllDirty is what makes the next
        // Draw rebuild it.
        squares.Count = 3;
        squares.SetAllDirty();
        squares.Draw(painter);
        Assert.Equal(2, squares.Builds);
        var (sprite, vertices, origin) = painter.Meshes[^1];
        Assert.Equal(("spark", 12, new Vector2(300, 200)), (sprite, vertices.Length, origin));
        // Vertex 11 is the last of the third quad, with i = 2 and k = 3, which gives x = 23.
        // Positions stay relative to the pivot, which is passed separately as the origin.
        Assert.Equal(new Vector3(23, 3, 0), vertices[11].Position);

        var copy = rig.Scene.Instantiate(squares.Owner).GetComponent<Squares>()!;
        copy.Count = 1;
        copy.SetAllDirty();
        // Reading Mesh makes the copy build its single quad without a painter. If both shared one
        // mesh, the source would now hold 4 vertices.
        _ = copy.Mesh;
        Assert.Equal(12, squares.Mesh.VertexCount); // the copy built its own mesh
    }
}
