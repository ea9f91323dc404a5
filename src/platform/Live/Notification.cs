namespace BarrelDeck.Platform;

/// <summary>What the relay's receive loop hands to the main thread.</summary>
internal enum NotificationKind { Message, Opened, Closed, State, Watch }

internal struct Notification
{
    public NotificationKind Kind;
    public LiveSession Session;
    public LiveMessage Message;
    public LiveConnectionState State;
}
