/*
 * Checks the address a relay template and a host name turn into, the masked form of it that may be
 * logged, and the cleaning of text bound for a log line. The address and text cases call
 * LiveRelayUrl and LiveText directly; the settings cases go through a preference store and an
 * environment lookup handed in by the test; the others drive a client with a SceneRunner or a
 * LiveRig. SharedLiveClient holds one client in static state, so the tests that use it destroy it
 * before they start and again in a finally block.
 */
using System.Web;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests.Live;

public sealed class LiveAddressAndTextTests
{
    /// <summary>
    /// Each name goes into an address that already carries token and host. The old host value must
    /// be replaced, and characters with a meaning in an address must be escaped, or
    /// "a/b?c=d&amp;host=evil#frag" would add a second host parameter and a fragment.
    /// </summary>
    [Theory]
    [InlineData("streamer")]
    [InlineData("a/b?c=d&host=evil#frag")]
    [InlineData("../../admin")]
    [InlineData("@evil.example:80/x")]
    [InlineData("name with spaces and %41 and +")]
    [InlineData("ünï\u200Bcode 🎈")]
    [InlineData("\r\nX-Injected: 1")]
    public void AHostNameOnlyEverFillsTheHostParameter(string host)
    {
        var url = LiveRelayUrl.For("wss://relay.example:9000/v1/live?token=abc&host=old", host);

        // The empty fragment shows that a # in the name was escaped; unescaped, it would end the
        // query there and cut the name short.
        Assert.Equal(("wss", "relay.example", 9000, "/v1/live", ""), (url.Scheme, url.Host, url.Port, url.AbsolutePath, url.Fragment));
        var query = HttpUtility.ParseQueryString(url.Query);
        // ParseQueryString joins the values of a repeated key under one key, so a host=old left
        // beside the new one would pass here and fail only at the value check below, as
        // "old,name".
        Assert.Equal("token,host", string.Join(',', query.AllKeys));
        Assert.Equal("abc", query["token"]);
        // The query is decoded once on reading, so a name holding %41 or + comes back unchanged
        // only if those characters were themselves escaped; otherwise they would read as "A" and a
        // space.
        Assert.Equal(host, query["host"]);
    }

    /// <summary>
    /// With a {host} placeholder only that spot is filled; without one, as in the third and fourth
    /// cases, a host parameter is added at the end, after ? or &amp; as the address needs. The
    /// masked form hides the user part and the query values but keeps the placeholder and a bare
    /// name such as flag, which has no value to hide.
    /// </summary>
    [Theory]
    [InlineData("wss://relay.example/ws?uniqueId={host}&apiKey=KEY-123", "wss://relay.example/ws?uniqueId=a%26b%3Dc%2F..%23&apiKey=KEY-123",
        "wss://relay.example/ws?uniqueId={host}&apiKey=***")]
    [InlineData("ws://u:pw@relay.example:81/x?a=1&username={host}&flag", "ws://u:pw@relay.example:81/x?a=1&username=a%26b%3Dc%2F..%23&flag",
        "ws://***@relay.example:81/x?a=***&username={host}&flag")]
    [InlineData("ws://127.0.0.1:21213/live", "ws://127.0.0.1:21213/live?host=a%26b%3Dc%2F..%23", "ws://127.0.0.1:21213/live?host={host}")]
    // socket.io's own parameters are not secrets: hidden, "websocket" would go from every viewer's text.
    [InlineData("ws://127.0.0.1:8081/socket.io/?EIO=4&transport=websocket&key=k9z", "ws://127.0.0.1:8081/socket.io/?EIO=4&transport=websocket&key=k9z&host=a%26b%3Dc%2F..%23",
        "ws://127.0.0.1:8081/socket.io/?EIO=4&transport=websocket&key=***&host={host}")]
    public void TheHostFillsOnlyItsPlaceholderAndEveryOtherQueryValueIsMasked(string template, string opened, string masked)
    {
        var relay = LiveRelayUrl.Parse(template);
        // OriginalString is compared because Uri.ToString shows some escapes decoded, which would
        // blur the difference between an escaped and a raw character.
        Assert.Equal(opened, relay.For("a&b=c/..#").OriginalString);
        Assert.Equal(masked, relay.Masked);
        // Scrub takes the address's own hidden values out of other text. Only the last template
        // holds k9z, so there it must become ***, while in the other cases the text already reads
        // *** and must pass unchanged. The word "websocket" stays even where it is a query value.
        Assert.Equal("websocket fan ***", relay.Scrub("websocket fan " + (template.Contains("k9z", StringComparison.Ordinal) ? "k9z" : "***")));
    }

    /// <summary>
    /// Besides a wrong scheme or an unreadable address, a misplaced placeholder is refused: in the
    /// path, used twice, as only part of a value, or followed by a fragment.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/live")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ws://relay.example/{host}/live")]
    [InlineData("ws://relay.example/live?a={host}&b={host}")]
    [InlineData("ws://relay.example/live?host=x{host}")]
    [InlineData("ws://relay.example/live?host={host}#frag")]
    public void ARelayAddressThatIsNotAWebsocketOneIsRefused(string relay)
    {
        var errors = new List<Exception>();
        using var client = new LiveEventClient(Log.Discard(), null, new LiveClientOptions { RelayUrl = relay }, new MemoryLiveRelay());
        // The list is read straight after Connect with no frame stepped, so the refusal has to
        // reach the callback within the call and leave the client Idle.
        client.Connect("streamer", errors.Add);
        Assert.IsType<ArgumentException>(Assert.Single(errors));
        Assert.Equal(LiveConnectionState.Idle, client.State);
    }

    /// <summary>
    /// A null log text stands for the default address, which is taken without a log line. An
    /// address of the wrong kind is still returned as it was given, with a log line that masks it;
    /// Resolve neither throws nor falls back to the next source. The spaces around the environment
    /// value are trimmed.
    /// </summary>
    [Theory]
    [InlineData(null, null, LiveRelaySettings.LocalGiftRelay, null)]
    [InlineData(null, "wss://pref.example/ws?uniqueId={host}&key=abc123", "wss://pref.example/ws?uniqueId={host}&key=abc123",
        "relay address from the preference liveRelayAddress: wss://pref.example/ws?uniqueId={host}&key=***")]
    [InlineData(" ws://env.example/live?host={host}&token=zz9y ", "wss://pref.example/ws?uniqueId={host}", "ws://env.example/live?host={host}&token=zz9y",
        "relay address from the environment variable BARREL_DECK_RELAY: ws://env.example/live?host={host}&token=***")]
    [InlineData("http://bad.example/?k=topsecret", null, "http://bad.example/?k=topsecret",
        "the environment variable BARREL_DECK_RELAY: the relay address is not a ws:// or wss:// address: http://bad.example/?k=***")]
    public void TheRelayAddressComesFromTheEnvironmentThenThePreferencesThenTheDefault(
        string? environment, string? preference, string expected, string? logged)
    {
        var preferences = new MemoryPreferenceStore();
        if (preference is not null) preferences.SetString(LiveRelaySettings.PreferenceKey, preference);
        var sink = new LockedLogSink();
        var log = new Log().AddSink(sink, LogLevel.Debug);

        // The lookup answers for one variable name only, so the settings of the machine running
        // the tests cannot change the result.
        var options = LiveRelaySettings.Resolve(preferences, log, name => name == LiveRelaySettings.EnvironmentVariable ? environment : null);

        Assert.Equal(expected, options.RelayUrl);
        if (logged is null) Assert.Empty(sink.Lines);
        else Assert.Contains(logged, Assert.Single(sink.Lines), StringComparison.Ordinal);
        // These are the key values from the cases above; they may stand in the returned options
        // but not in the log.
        Assert.DoesNotContain(sink.Lines, l => l.Contains("abc123", StringComparison.Ordinal) || l.Contains("zz9y", StringComparison.Ordinal)
            || l.Contains("topsecret", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSharedClientTakesTheRelayAddressFromTheScenesPreferences()
    {
        // A client left by another test would already have its relay address, and Get would hand
        // it back without reading this scene's preference. The preference is therefore also set
        // before Get.
        SharedLiveClient.Destroy();
        try
        {
            var runner = new SceneRunner(_ => { });
            var log = new LockedLogSink();
            runner.Log.AddSink(log, LogLevel.Debug);
            runner.Scene.RequireService<IPreferenceStore>().SetString(LiveRelaySettings.PreferenceKey, "ws://127.0.0.1:9/x?k=hidden99&id={host}");
            var client = SharedLiveClient.Get(runner.Scene);
            var relay = Assert.IsType<MemoryLiveRelay>(client.Transport);

            client.Connect("streamer");
            // No frame is stepped here: the connection is made in the background, so the test
            // waits up to 10 seconds for the address to be recorded.
            Assert.True(SpinWait.SpinUntil(() => relay.Addresses.Count == 1, 10_000), "the connection");
            Assert.Equal("ws://127.0.0.1:9/x?k=hidden99&id=streamer", relay.Addresses[0].ToString());
            Assert.Single(log.Matching("relay address from the preference liveRelayAddress: ws://127.0.0.1:9/x?k=***&id={host}"));
            Assert.Empty(log.Matching("hidden99"));
        }
        finally { SharedLiveClient.Destroy(); }
    }

    [Fact]
    public async Task AHostileHostNameReachesTheRealRelayIntact()
    {
        // The relay is started to accept just this name, so "opened" shows that it decoded the
        // query back to the same characters over a real socket.
        const string host = "a&b=c/../d?e#f %20 \u00e9";
        await using var relay = await LiveRig.StartRelay("like fan 1", liveHost: host);
        using var rig = new LiveRig(relay.Address.ToString());
        rig.Client.Connect(host);
        rig.StepUntilLast("like fan 1");
        Assert.Equal(["opened", "like fan 1"], rig.Events);
    }

    /// <summary>
    /// Control, direction and line separator characters each become one question mark, while a
    /// surrogate pair that forms an emoji is kept. The limit counts the kept text only: with 4,
    /// "abcdefghij" gives four letters and then the ellipsis.
    /// </summary>
    [Theory]
    [InlineData("plain text", 80, "plain text")]
    [InlineData("bell\a tab\t esc\u001b[0m nl\n cr\r", 80, "bell? tab? esc?[0m nl? cr?")]
    [InlineData("rtl\u202Eevil\u2066 ls\u2028ps\u2029", 80, "rtl?evil? ls?ps?")]
    [InlineData("emoji 🎈 kept", 80, "emoji 🎈 kept")]
    [InlineData("abcdefghij", 4, "abcd…")]
    public void UntrustedTextIsMadeSafeForOneLogLine(string text, int max, string expected) =>
        Assert.Equal(expected, LiveText.Sanitize(text, max));

    [Fact]
    public void ALoneSurrogateAndInvalidUtf8BecomeQuestionMarks() // attributes cannot carry them
    {
        Assert.Equal("lone ? high", LiveText.Sanitize("lone " + '\uD800' + " high"));
        // 0xC3 opens a two-byte UTF-8 sequence, but a space follows in place of its second byte.
        // The broken byte becomes one question mark and the space is kept.
        Assert.Equal("bad ? bytes", LiveText.SanitizeUtf8([(byte)'b', (byte)'a', (byte)'d', (byte)' ', 0xC3, (byte)' ', .. "bytes"u8]));
    }

    [Fact]
    public void TheHeadlessSceneGetsTheInMemoryRelayAndTheSharedClientFollowsTheSceneItIsAskedFrom()
    {
        SharedLiveClient.Destroy();
        try
        {
            var first = new SceneRunner(_ => { });
            Assert.False(SharedLiveClient.Exists);
            var client = SharedLiveClient.Get(first.Scene);
            Assert.True(SharedLiveClient.Exists);
            var relay = Assert.IsType<MemoryLiveRelay>(client.Transport);

            // Sleeping a millisecond before each frame gives the background connection real time
            // to finish within the 1000 steps allowed below.
            var second = new SceneRunner(_ => { }) { BeforeFrame = _ => Thread.Sleep(1) };
            // Asking from the second scene returns the same client but moves its callbacks to that
            // scene's main thread queue.
            Assert.Same(client, SharedLiveClient.Get(second.Scene));
            var likes = new List<uint>();
            client.LikeReceived += (_, l) => likes.Add(l.Count);
            client.Connect("streamer");
            second.StepUntil(() => client.IsConnected && relay.OpenConnections == 1, 1000, "connected");
            relay.Send("""{"event":"like","data":{"likeCount":4}}""");
            // The like must be waiting in the second scene's queue before the first scene is
            // stepped; otherwise the empty list below would prove nothing.
            Assert.True(SpinWait.SpinUntil(() => second.Scene.MainThread.Pending > 0, 5000), "the like posted to the second scene");
            first.Step(5); // the first scene's frames run none of it
            Assert.Empty(likes);
            second.StepUntil(() => likes.Count == 1, 1000, "the like");
            Assert.Equal(4u, likes[0]);
            Assert.Equal(LiveRelaySettings.LocalGiftRelay, relay.Addresses[0].ToString());
        }
        finally { SharedLiveClient.Destroy(); }
        Assert.False(SharedLiveClient.Exists);
    }
}
