using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>One rise of a gift streak as the streamer's screens see it: who, which gift, how many
/// more units, what the show made of it (<see cref="Rule"/>, null when nothing) and whether it was the
/// stream panel's test. <see cref="Streak"/> tells one streak from another.</summary>
public readonly record struct GiftReport(object Streak, LiveUser User, string GiftName, uint Units, int Diamonds, ShowRule? Rule, bool Test = false);
