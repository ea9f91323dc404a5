namespace BarrelDeck.Platform;

/// <summary>The relay's address, written as a template with a <c>{host}</c> placeholder standing as
/// one query value, e.g. <c>wss://relay.example/ws?uniqueId={host}&amp;apiKey=KEY</c>. The host name
/// only ever fills that value, URL-encoded, so no host name can change the scheme, the server, the
/// path or the other parameters. A template without the placeholder gets <c>host={host}</c> (in place
/// of any <c>host</c> parameter of its own). Every other query value, and a user name or password in
/// the address, is a secret (but socket.io's <c>EIO</c> and <c>transport</c>): <see cref="Masked"/> and <see cref="Scrub"/> are the only forms that may
/// be logged or shown.</summary>
public sealed class LiveRelayUrl
{
    public const string Placeholder = "{host}";

    public const string DefaultRelay = "ws://127.0.0.1:21213/live?host={host}";

    public const string HostParameter = "host";

    private const string Hidden = "***";

    /// <summary>Secrets shorter than this are masked in <see cref="Masked"/> but not searched for in
    /// free text, where they would match ordinary digits and words.</summary>
    private const int ShortestScrubbed = 3;

    /// <summary>The socket.io protocol's own parameters, the same in every such address: not secrets
    /// (hidden, "websocket" would be taken out of every viewer's name and message).</summary>
    private static readonly string[] s_protocolParameters = ["EIO", "transport"];

    private static bool IsProtocolParameter(string parameter) => Array.IndexOf(s_protocolParameters, Name(parameter)) >= 0;

    private readonly string _base;
    private readonly string[] _parameters;
    private readonly int _hostIndex;
    private readonly string[] _secrets;

    private LiveRelayUrl(string @base, string[] parameters, int hostIndex, string[] secrets, string masked)
    {
        _base = @base;
        _parameters = parameters;
        _hostIndex = hostIndex;
        _secrets = secrets;
        Masked = masked;
    }

    /// <summary>The template with every secret replaced by <c>***</c>.</summary>
    public string Masked { get; }

    /// <summary>Reads a template. Throws <see cref="ArgumentException"/> (whose message shows the
    /// template masked) when it is not an absolute ws:// or wss:// address, has a fragment, or has the
    /// placeholder anywhere but as a whole query value.</summary>
    public static LiveRelayUrl Parse(string template) => Parse(template, sendsHost: true);

    /// <summary>Reads a template; when <paramref name="sendsHost"/> is false and it has no
    /// placeholder, the address is opened as it stands, whatever the host name.</summary>
    public static LiveRelayUrl Parse(string template, bool sendsHost)
    {
        ArgumentNullException.ThrowIfNull(template);
        string masked = MaskText(template);
        // No parameter name: the message is shown as it stands, in the log and on the panel.
        ArgumentException Bad(string why) => new($"the relay address {why}: {LiveText.Sanitize(masked)}");

        int q = template.IndexOf('?', StringComparison.Ordinal);
        string @base = q < 0 ? template : template[..q];
        var parameters = new List<string>(q < 0 ? [] : template[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries));
        if (template.Contains('#', StringComparison.Ordinal)) throw Bad("has a fragment");
        if (@base.Contains(Placeholder, StringComparison.Ordinal)) throw Bad("may hold {host} only as a query value");
        if (!Uri.TryCreate(@base, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss") || template.Any(char.IsWhiteSpace))
            throw Bad("is not a ws:// or wss:// address");

        int hostIndex = parameters.FindIndex(p => Value(p) == Placeholder);
        if (hostIndex >= 0 && parameters.FindLastIndex(p => p.Contains(Placeholder, StringComparison.Ordinal)) != hostIndex
            || hostIndex < 0 && parameters.Exists(p => p.Contains(Placeholder, StringComparison.Ordinal)))
            throw Bad("may hold {host} only once, as a whole query value");
        if (hostIndex < 0 && sendsHost)
        {
            parameters.RemoveAll(p => Name(p).Equals(HostParameter, StringComparison.OrdinalIgnoreCase));
            parameters.Add($"{HostParameter}={Placeholder}");
            hostIndex = parameters.Count - 1;
            masked = MaskText(@base + "?" + string.Join('&', parameters));
        }

        var secrets = new List<string>();
        if (uri.UserInfo.Length > 0) secrets.Add(uri.UserInfo);
        for (int i = 0; i < parameters.Count; i++)
        {
            if (i == hostIndex || IsProtocolParameter(parameters[i])) continue;
            string v = Value(parameters[i]);
            if (v.Length == 0) continue;
            secrets.Add(v);
            string plain = Uri.UnescapeDataString(v);
            if (plain != v) secrets.Add(plain);
        }
        secrets.RemoveAll(s => s.Length < ShortestScrubbed);
        secrets.Sort((a, b) => b.Length.CompareTo(a.Length)); // a secret inside a longer one is hidden with it
        return new LiveRelayUrl(@base, [.. parameters], hostIndex, [.. secrets], masked);
    }

    /// <summary>The address to open for <paramref name="host"/>.</summary>
    public Uri For(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var parameters = (string[])_parameters.Clone();
        if (_hostIndex < 0) return new Uri(parameters.Length == 0 ? _base : _base + "?" + string.Join('&', parameters));
        parameters[_hostIndex] = $"{Name(parameters[_hostIndex])}={Uri.EscapeDataString(host)}";
        return new Uri(_base + "?" + string.Join('&', parameters));
    }

    /// <summary>The address for <paramref name="host"/> from a template; see <see cref="Parse"/>.</summary>
    public static Uri For(string template, string host) => Parse(template).For(host);

    /// <summary><paramref name="text"/> (an error message, or anything the relay sends back) with every
    /// secret of this address hidden; the same instance when it holds none.</summary>
    public string Scrub(string text)
    {
        foreach (string s in _secrets)
            if (text.Contains(s, StringComparison.Ordinal)) text = text.Replace(s, Hidden, StringComparison.Ordinal);
        return text;
    }

    /// <summary>The length of the longest secret (0 when there is none): text cut after scrubbing must
    /// be read this much further than it is shown, so no secret is cut before it is hidden.</summary>
    public int LongestSecret => _secrets.Length == 0 ? 0 : _secrets[0].Length;

    /// <summary>Hides the query values and the user information of an address written as text,
    /// keeping the <c>{host}</c> placeholder, without needing the address to be valid.</summary>
    private static string MaskText(string template)
    {
        string masked = template;
        int scheme = masked.IndexOf("://", StringComparison.Ordinal);
        int at = masked.IndexOf('@', StringComparison.Ordinal);
        int pathStart = scheme < 0 ? -1 : masked.IndexOfAny(['/', '?', '#'], scheme + 3);
        if (scheme >= 0 && at > scheme && (pathStart < 0 || at < pathStart))
            masked = masked[..(scheme + 3)] + Hidden + masked[at..];
        int q = masked.IndexOf('?', StringComparison.Ordinal);
        if (q < 0) return masked;
        var parts = masked[(q + 1)..].Split('&').Select(p =>
            Value(p) is { Length: > 0 } v && v != Placeholder && !IsProtocolParameter(p) ? $"{Name(p)}={Hidden}" : p);
        return masked[..(q + 1)] + string.Join('&', parts);
    }

    private static string Name(string parameter) =>
        parameter.IndexOf('=', StringComparison.Ordinal) is var eq and >= 0 ? parameter[..eq] : parameter;

    private static string Value(string parameter) =>
        parameter.IndexOf('=', StringComparison.Ordinal) is var eq and >= 0 ? parameter[(eq + 1)..] : "";
}
