using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>What automation bridges' WebSocket servers send besides events: an event named by an
/// object, <c>{"event": {"source": "TikTok", "type": "Gift"}, "data": {...}}</c>, whose source must be
/// TikTok for the game to read it; the answers to the client's requests (<c>{"id": "...", "status":
/// "ok"}</c>) and the server's greeting (<c>{"request": "Hello", ...}</c>), which are no events.</summary>
internal static partial class LiveMessageParser
{
    private enum BridgeField { None, Request, Authentication, Status, Error }

    private static BridgeField BridgeFieldOf(ref Utf8JsonReader r) =>
        r.ValueTextEquals("request"u8) ? BridgeField.Request
        : r.ValueTextEquals("authentication"u8) ? BridgeField.Authentication
        : r.ValueTextEquals("status"u8) ? BridgeField.Status
        : r.ValueTextEquals("error"u8) ? BridgeField.Error
        : BridgeField.None;

    /// <summary>The top-level fields of a message without an event that tell an answer or a greeting.</summary>
    private struct BridgeFields
    {
        private bool _request, _authentication;
        private string? _status, _error;

        public void Read(ref Utf8JsonReader r, BridgeField field)
        {
            switch (field)
            {
                case BridgeField.Request when r.TokenType == JsonTokenType.String:
                    _request = true;
                    break;
                case BridgeField.Authentication when r.TokenType == JsonTokenType.StartObject:
                    _authentication = true;
                    break;
                case BridgeField.Status when r.TokenType == JsonTokenType.String:
                    _status = r.ValueTextEquals("ok"u8) ? "ok" : LiveText.Clean(r.GetString()!);
                    break;
                case BridgeField.Error when r.TokenType == JsonTokenType.String:
                    _error = LiveText.Clean(r.GetString()!);
                    break;
            }
            r.Skip();
        }

        /// <summary>Settles a message with no event as an answer or a greeting: passed over, or an
        /// error when the answer is a failure or the greeting asks for a password. False when it is
        /// neither.</summary>
        public readonly bool Settle(ref LiveMessage m)
        {
            if (_status is { } status)
            {
                bool ok = status.Equals("ok", StringComparison.OrdinalIgnoreCase);
                bool failed = status.Equals("error", StringComparison.OrdinalIgnoreCase)
                    || status.StartsWith("fail", StringComparison.OrdinalIgnoreCase) || (_error is not null && !ok);
                m.Kind = failed ? LiveMessageKind.Error : LiveMessageKind.Ignored;
                if (failed) m.Text = _error ?? $"a request failed ({status})";
                return true;
            }
            if (!_request) return false;
            m.Kind = _authentication ? LiveMessageKind.Error : LiveMessageKind.Ignored;
            if (_authentication) m.Text = "it asks for a password, which the game does not send: turn off the authentication of its WebSocket server";
            return true;
        }
    }

    /// <summary>Where the reader stands on an event given as an object: its <c>type</c> is the event's
    /// name and its <c>source</c> (optional) the platform it comes from.</summary>
    private static string? ReadEventObject(ref Utf8JsonReader r, Utf8NameCache names, out string? type, out string? source)
    {
        type = source = null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isSource = r.ValueTextEquals("source"u8), isType = r.ValueTextEquals("type"u8);
            r.Read();
            if (!(isSource || isType) || r.TokenType == JsonTokenType.Null) r.Skip();
            else if (r.TokenType != JsonTokenType.String) return isSource ? "the event's source is not a string" : "the event's type is not a string";
            else if (isType) type = EventName(ref r, names);
            else source = names.Get(ref r, MaxTextLength);
        }
        return type is null ? "the event has no type" : null;
    }

    private static bool IsTikTok(string source) => source.Equals("TikTok", StringComparison.OrdinalIgnoreCase);
}
