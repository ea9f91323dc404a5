namespace BarrelDeck.Game.Tests;

/// <summary>The process has one live-event client, which every main scene reaches. Tests that connect
/// it, feed it events or destroy it (every test with a <see cref="LiveScene"/>), and tests that read the
/// whole process's memory, belong to this collection: it runs alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedLiveClientCollection
{
    public const string Name = "shared live client";
}
