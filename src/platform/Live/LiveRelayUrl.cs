namespace BarrelDeck.Platform;

/// <summary>Builds the address the client opens for a host name: the relay's address (a setting) with
/// the host name added as the query parameter <c>host</c>, URL-encoded, so that no host name can
/// change the scheme, the server, the path or the relay's other query parameters.</summary>
public static class LiveRelayUrl
{
    public const string DefaultRelay = "ws://127.0.0.1:21213/live";

    public const string HostParameter = "host";

    /// <summary>Throws <see cref="ArgumentException"/> when the relay address is not an absolute
    /// ws:// or wss:// address.</summary>
    public static Uri For(string relay, string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!Uri.TryCreate(relay, UriKind.Absolute, out var baseUri) || baseUri.Scheme is not ("ws" or "wss"))
            throw new ArgumentException($"the relay address is not a ws:// or wss:// address: {LiveText.Sanitize(relay)}", nameof(relay));
        // The relay's own parameters are kept, less any host parameter of its own.
        var kept = baseUri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Where(p => !p.Split('=')[0].Equals(HostParameter, StringComparison.OrdinalIgnoreCase));
        string query = string.Join('&', kept.Append($"{HostParameter}={Uri.EscapeDataString(host)}"));
        return new UriBuilder(baseUri) { Query = query, Fragment = "" }.Uri;
    }
}
