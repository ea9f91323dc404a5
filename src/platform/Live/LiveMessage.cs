namespace BarrelDeck.Platform;

internal enum LiveMessageKind { Connected, RoomInfo, Ended, Error, Like, Gift, Chat, Ignored, Unknown, OtherSource }

/// <summary>One relay message as parsed on the receive loop. <see cref="Count"/> is the like count
/// or the gift's repeat count; <see cref="Text"/> the gift name, the chat comment, the room, the
/// relay's reason or the name of an unknown event (reasons and names uncut, for the session to scrub
/// before it cuts them).</summary>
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
    /// <summary>The gift may be one message of a streak: <c>giftType</c> 1; or no <c>giftType</c> but
    /// <c>streakable</c> true, or neither but a streak flag (<c>repeatEnd</c> or <c>streaking</c>).</summary>
    public bool Streakable;
    /// <summary>The relay's message id (<c>msgId</c>), folded to a number; 0 when it gives none.</summary>
    public ulong MessageId;
}
