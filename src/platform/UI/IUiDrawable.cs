namespace BarrelDeck.Platform;

/// <summary>A UI component that draws its own shapes (a mesh of sprites), called in hierarchy order.</summary>
public interface IUiDrawable
{
    void Draw(IUiPainter painter);
}

/// <summary>What a self-drawing UI component can draw, in reference pixels of its canvas.</summary>
public interface IUiPainter
{
    /// <summary>Draws an atlas sprite (nine-sliced if it has a border) over the rect, tinted.</summary>
    void DrawSprite(string sprite, UiRect rect, Rgba tint);
}
