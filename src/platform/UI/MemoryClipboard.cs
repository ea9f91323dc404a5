namespace BarrelDeck.Platform;

/// <summary>A clipboard that lives in the process only: the headless stand-in, and the desktop's
/// fallback when the system clipboard cannot be reached.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
