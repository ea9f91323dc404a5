namespace BarrelDeck.Platform;

/// <summary>The system clipboard's text, as a scene service (the text field pastes and copies through it).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
