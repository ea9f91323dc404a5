namespace BarrelDeck.Platform;

/// <summary>The one test an address must pass before the game opens it in a browser.</summary>
public static class SafeUrl
{
    /// <summary>True for an absolute https address with a host.</summary>
    public static bool IsHttps(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && u.Host.Length > 0;
}
