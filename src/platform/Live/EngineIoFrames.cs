using System.Globalization;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>The framing of socket.io servers over a WebSocket (Engine.IO packets carrying socket.io
/// packets), which the bridges built on the connector libraries speak: <c>0{...}</c> opens,
/// <c>2</c>/<c>3</c> are the ping and the pong, <c>40</c> joins the default namespace,
/// <c>42["NAME",{...}]</c> is an event, <c>41</c> leaves, <c>44{...}</c> refuses the join.</summary>
internal static class EngineIoFrames
{
    public enum Packet
    {
        /// <summary>Not an Engine.IO packet.</summary>
        None,
        Open,
        Ping,
        /// <summary>A pong, a no-op, an engine close (the socket's close follows), an ack.</summary>
        Housekeeping,
        Joined,
        SentAway,
        Refused,
        Event,
        BinaryEvent,
    }

    /// <summary>What the frame is; <paramref name="payload"/> is the open packet's or the refusal's
    /// JSON object, or the event's JSON array.</summary>
    public static Packet Classify(ReadOnlySpan<byte> frame, out ReadOnlySpan<byte> payload)
    {
        payload = default;
        if (frame.IsEmpty) return Packet.None;
        switch (frame[0])
        {
            case (byte)'0' when frame.Length > 1 && frame[1] == '{':
                payload = frame[1..];
                return Packet.Open;
            case (byte)'2':
                // "2probe" belongs to an upgrade from polling, which a WebSocket client never makes.
                return frame.Length == 1 ? Packet.Ping : Packet.Housekeeping;
            case (byte)'1' or (byte)'3' or (byte)'6':
                return Packet.Housekeeping;
            case (byte)'4' when frame.Length > 1:
                break;
            default:
                return Packet.None;
        }
        var rest = WithoutNamespace(frame[2..]);
        switch (frame[1])
        {
            case (byte)'0':
                return Packet.Joined;
            case (byte)'1':
                return Packet.SentAway;
            case (byte)'2':
                // An ack id may stand before the arguments; the bridges ask for none, and none is sent.
                int digits = 0;
                while (digits < rest.Length && char.IsAsciiDigit((char)rest[digits])) digits++;
                payload = rest[digits..];
                return Packet.Event;
            case (byte)'3':
                return Packet.Housekeeping;
            case (byte)'4':
                payload = rest;
                return Packet.Refused;
            case (byte)'5' or (byte)'6':
                return Packet.BinaryEvent;
            default:
                return Packet.None;
        }
    }

    /// <summary>A packet's namespace (<c>/name,</c>) taken off.</summary>
    private static ReadOnlySpan<byte> WithoutNamespace(ReadOnlySpan<byte> rest)
    {
        if (rest.IsEmpty || rest[0] != '/') return rest;
        int comma = rest.IndexOf((byte)',');
        return comma < 0 ? default : rest[(comma + 1)..];
    }

    /// <summary>The Engine.IO version the address asks for (its <c>EIO</c> parameter), else 0.</summary>
    public static int VersionAskedBy(Uri address)
    {
        foreach (string pair in address.Query.TrimStart('?').Split('&'))
            if (pair.StartsWith("EIO=", StringComparison.Ordinal) && int.TryParse(pair.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int v))
                return v;
        return 0;
    }

    /// <summary>What an address on a socket.io server's path lacks for the server to take a WebSocket
    /// (it refuses the upgrade, or closes at once, with no word of why), else null.</summary>
    public static string? AddressProblem(Uri address)
    {
        if (!address.AbsolutePath.Contains("/socket.io", StringComparison.OrdinalIgnoreCase)) return null;
        bool transport = address.Query.TrimStart('?').Split('&').Contains("transport=websocket", StringComparer.Ordinal);
        if (VersionAskedBy(address) is 3 or 4 && transport) return null;
        return "the address is a socket.io server's: it needs EIO=4&transport=websocket in its query (EIO=3 for a socket.io 2 server)";
    }

    /// <summary>The open packet's ping interval, for a client that pings (Engine.IO 3); null when it gives none.</summary>
    public static TimeSpan? PingInterval(ReadOnlySpan<byte> open) =>
        Field(open, "pingInterval") is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out int ms) && ms > 0 ? TimeSpan.FromMilliseconds(ms) : null;

    /// <summary>The refusal's <c>message</c>, else null.</summary>
    public static string? RefusalMessage(ReadOnlySpan<byte> refused) =>
        Field(refused, "message") is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    private static JsonElement? Field(ReadOnlySpan<byte> json, string name)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v) ? v.Clone() : null;
        }
        catch (JsonException) { return null; }
    }
}
