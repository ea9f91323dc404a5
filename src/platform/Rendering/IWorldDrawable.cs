using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A world component that draws its own sprites (particles, a bolt, water drops), sorted
/// among the sprite renderers by <see cref="SortingOrder"/>. Register it with
/// <see cref="DrawList.Add(IWorldDrawable)"/> when created and remove it when destroyed.</summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }

    /// <summary>False skips drawing (an inactive or disabled component).</summary>
    bool Visible { get; }

    void Draw(IWorldPainter painter);
}

/// <summary>What a self-drawing world component can draw, in world units.</summary>
public interface IWorldPainter
{
    /// <summary>Draws an atlas sprite centred on its pivot at <paramref name="position"/>, rotated by
    /// <paramref name="degrees"/> counter-clockwise; a missing sprite draws a plain rectangle.</summary>
    void DrawSprite(string sprite, Vector2 position, Vector2 size, float degrees, Rgba color, bool flipX = false);

    /// <summary>A sprite's own size in world units (1×1 when it is not in the atlas).</summary>
    Vector2 NativeSize(string sprite);

    /// <summary>Draws a straight band of the given width between two points (a lightning segment).</summary>
    void DrawLine(Vector2 from, Vector2 to, float width, Rgba color, string sprite = "white");
}
