namespace BarrelDeck.Platform;

/// <summary>A Twitch channel is named by its owner's login: 3 to 25 letters, digits and underscores
/// (Twitch gives new accounts 4 or more; some old ones have 3), compared without case. What the
/// streamer types is read leniently: spaces and zero-width spaces around it, a leading '#' or '@',
/// and a pasted channel address (<c>twitch.tv/name</c>) are taken off, and letters are lowered.
/// Anything else is refused, so no typed text ever reaches the chat server but a plain login.</summary>
public static class TwitchChannel
{
    public const int MinLength = 3, MaxLength = 25;

    /// <summary>The login for <paramref name="typed"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? Normalize(string? typed, out string? problem)
    {
        string text = (typed ?? "").Replace("\u200B", "", StringComparison.Ordinal).Trim();
        int slash = text.LastIndexOf('/');
        if (slash >= 0 && text[..slash].Contains("twitch.tv", StringComparison.OrdinalIgnoreCase)) text = text[(slash + 1)..];
        text = text.TrimStart('#', '@');
        problem = text.Length == 0 ? "the channel name is blank"
            : text.Length is < MinLength or > MaxLength ? $"a Twitch channel name has {MinLength} to {MaxLength} characters, not {text.Length}"
            : !text.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_')
                ? "a Twitch channel name has only letters, digits and underscores"
            : null;
        return problem is null ? text.ToLowerInvariant() : null;
    }
}
