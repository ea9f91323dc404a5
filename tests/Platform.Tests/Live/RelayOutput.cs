namespace BarrelDeck.Platform.Tests.Live;

/// <summary>What a relay under test prints. The relay writes from its own threads through a
/// synchronized writer, which locks itself; the text is read under the same lock.</summary>
internal sealed class RelayOutput
{
    private readonly StringWriter _text = new();

    public RelayOutput() => Writer = TextWriter.Synchronized(_text);

    public TextWriter Writer { get; }

    public override string ToString()
    {
        lock (Writer) return _text.ToString();
    }
}
