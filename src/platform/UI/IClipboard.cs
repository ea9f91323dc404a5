namespace BarrelDeck.Platform;

/// <summary>The system clipboard's text, as a scene service (the text field pastes and copies through it).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in the process only: the headless stand-in, and the desktop's
/// fallback when the system clipboard cannot be reached.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
