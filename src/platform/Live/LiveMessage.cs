namespace BarrelDeck.Platform;

internal enum LiveMessageKind { Connected, RoomInfo, Ended, Error, Like, Gift, Ignored, Unknown }

/// <summary>One relay message as parsed on the receive loop. <see cref="Count"/> is the like count
/// or the gift's repeat count; <see cref="Text"/> the gift name, the room, the relay's reason or the
/// name of an unknown event.</summary>
internal struct LiveMessage
{
    public LiveMessageKind Kind;
    public LiveUser User;
    public uint Count;
    public ulong Total;
    public string? Text;
    public long GiftId;
    public int GiftType;
    public int DiamondCount;
    public bool RepeatEnd;
}
