/*
 * Plays scripted relay conversations to the real live-event client and checks what comes out the
 * other end. The string builders produce message bodies and script steps, and the table pairs each
 * script with the outcome it must have. The first test looks up a row, starts a bare-socket relay
 * with its steps, connects a rig to it and steps frames until the row's last event arrives. It
 * then compares events, sent messages and log lines with the row. The second test needs no script:
 * it checks only the hint logged for a socket.io address that lacks its parameters.
 */
namespace BarrelDeck.Platform.Tests.Live;

/// <summary>The forms that the tools streamers run send, as their public documentation shows them:
/// the desktop gift relays' local socket, the connector libraries' events (camelCase in Node, older
/// and newer payloads; snake_case and class names in Python), bridges that wrap them in a shell of
/// their own, and socket.io bridges. Each is played by a relay on a bare socket through the real
/// client; what the game receives must be every like, chat and gift once, each streak with its
/// final total, unknown events one line a name, no secret of the address in the log, and the show
/// going on after them.</summary>
public sealed class PublishedRelayFormsTests
{
    /// <summary>
    /// Put into the query of the addresses below and echoed by one script as the reason its stream
    /// ended. The log check searches for the upper-case part in its middle, so a changed value must
    /// keep that part, or the check would pass whatever was logged.
    /// </summary>
    private const string Secret = "k3y-SECRET-0042";
    /// <summary>
    /// A plain constant, not an interpolated string, so the braces around host reach the client as
    /// they stand, as a mark for it to fill in. The test sets SendsHost for this path because it is
    /// not "/".
    /// </summary>
    private const string Keyed = "/live?uniqueId={host}&apiKey=" + Secret;
    /// <summary>
    /// The two socket.io addresses differ only in the EIO number, which decides who pings. With 4
    /// the server sends "2" and the client answers "3"; with 3 the client sends "2" and the server
    /// answers "3". The scripts and their "sent:" entries follow these roles, so swapping the
    /// constants would break both.
    /// </summary>
    private const string SocketIo4 = "/socket.io/?EIO=4&transport=websocket&apiKey=" + Secret;
    private const string SocketIo3 = "/socket.io/?EIO=3&transport=websocket&apiKey=" + Secret;
    /// <summary>
    /// The leading 0 is Engine.IO's packet type for "open", and the JSON after it holds the
    /// session's settings. The ping interval announced is 25 seconds, far longer than a test should
    /// last, so the script that checks pings sends its "2" itself instead of waiting for one.
    /// </summary>
    private const string OpenPacket = """0{"sid":"xO3bWpwDgW5fo0sbAAAB","upgrades":[],"pingInterval":25000,"pingTimeout":20000,"maxPayload":1000000}""";

    /// <summary>A viewer as the Node connector puts one flat in its data, badges and all.</summary>
    private static string Flat(string id, string nickname, string userId) =>
        $$$""" "userId":"{{{userId}}}","secUid":"MS4wLjABAAAA{{{id}}}","uniqueId":"{{{id}}}","nickname":"{{{nickname}}}","profilePictureUrl":"https://p16-sign.example/{{{id}}}.webp","followRole":1,"userBadges":[{"type":"pm_mt_moderator_im","name":"Moderator"},{"badgeSceneType":8,"displayType":1,"level":12,"type":"privilege","url":"https://p16.example/l12.png"}],"userSceneTypes":[8],"userDetails":{"createTime":"0","bioDescription":"","profilePictureUrls":["https://p16.example/a.webp","https://p16.example/b.webp"]},"followInfo":{"followingCount":91,"followerCount":23,"followStatus":1,"pushStatus":0},"isModerator":false,"isNewGifter":false,"isSubscriber":true,"topGifterRank":null,"gifterLevel":12,"teamMemberLevel":0 """.Trim();

    /// <summary>The Node connector's gift data (its older, widespread shape): the sender flat, the
    /// gift's fields at the top and again in snake_case under <c>gift</c>.</summary>
    private static string ConnectorGift(string user, string name, int giftId, int giftType, int count, bool end, long msgId) =>
        $$$"""{"giftId":{{{giftId}}},"repeatCount":{{{count}}},"groupId":"1701000000{{{giftId}}}",{{{Flat(user, user.ToUpperInvariant(), "68131813097012" + giftId)}}},"msgId":"{{{msgId}}}","createTime":"1632989357125","displayType":"webcast_aweme_gift_send_message","label":"{0:user} sent {1:gift} {2:string}","repeatEnd":{{{(end ? "true" : "false")}}},"gift":{"gift_id":{{{giftId}}},"repeat_count":{{{count}}},"repeat_end":{{{(end ? 1 : 0)}}},"gift_type":{{{giftType}}}},"describe":"Sent {{{name}}}","giftType":{{{giftType}}},"diamondCount":1,"giftName":"{{{name}}}","giftPictureUrl":"https://p19-webcast.example/{{{giftId}}}.png","timestamp":1632989357125,"receiverUserId":"7000108914541201413"}""";

    /// <summary>
    /// The count belongs to this message and the total is the room's running figure; the game must
    /// get the count, so 15 of 1015 is expected as "like amy 15". The user id is made from the
    /// count (15 gives "700115") and differs from the one in the same viewer's gifts. The expected
    /// names therefore hold only if the client identifies a viewer by uniqueId when there is one.
    /// </summary>
    private static string ConnectorLike(string user, int count, int total, long msgId) =>
        $$$"""{"likeCount":{{{count}}},"totalLikeCount":{{{total}}},{{{Flat(user, user, "7001" + count)}}},"msgId":"{{{msgId}}}","createTime":"1632989357126","displayType":"pm_mt_msg_viewer","label":"{0:user} liked the LIVE"}""";

    /// <summary>
    /// The comment goes into the JSON unescaped, so a text with a quotation mark or a backslash
    /// would have to be escaped by the caller. With three dollar signs on the string, only triple
    /// braces insert a value and single ones stay literal.
    /// </summary>
    private static string ConnectorChat(string user, string comment, long msgId) =>
        $$$"""{"comment":"{{{comment}}}",{{{Flat(user, user, "7002")}}},"msgId":"{{{msgId}}}","createTime":"1632989357127"}""";

    /// <summary>The room's information as the connector gives it, with its whole gift list: past the
    /// client's message limit.</summary>
    private static readonly string s_roomInfo =
        $$$"""{"roomId":"7399000000000000001","title":"live","availableGifts":[{{{string.Join(',', Enumerable.Range(1, 200).Select(i => $$$"""{"id":{{{5000 + i}}},"name":"Gift {{{i}}}","diamond_count":{{{i}}},"type":1,"image":{"url_list":["https://p19-webcast.example/{{{i}}}.png"]}}"""))}}}]}""";

    /// <summary>
    /// Makes one script step: the word "send", a space, then the text of the message. The data is
    /// inserted as raw JSON, not as a quoted string, so callers pass a whole object or a bare null,
    /// as the "live_end" step does. Of the four closing braces, three end the insertion and the
    /// last closes the envelope.
    /// </summary>
    private static string Envelope(string @event, string data) => $$$"""send {"event":"{{{@event}}}","data":{{{data}}}}""";

    /// <summary>The connector's newer shape: the platform's message as decoded, the sender under
    /// <c>user</c>, the gift's name and type under <c>giftDetails</c>, the id under <c>common</c>,
    /// <c>repeatEnd</c> as 0 or 1, the receiver under <c>toUser</c>.</summary>
    private static string DecodedGift(string user, string name, int count, int end, long msgId) =>
        $$$"""{"common":{"method":"WebcastGiftMessage","msgId":"{{{msgId}}}","roomId":"7399000000000000001","createTime":"1735000000000"},"giftId":6000,"fanTicketCount":0,"groupCount":0,"repeatCount":{{{count}}},"comboCount":{{{count}}},"user":{"userId":"7301","nickname":"{{{user.ToUpperInvariant()}}}","uniqueId":"{{{user}}}","profilePicture":{"url":["https://p16.example/p.webp"]},"followInfo":{"followingCount":3,"followerCount":9,"followStatus":0},"badges":[{"badgeSceneType":1,"privilegeLogExtra":{"level":"3"}}]},"repeatEnd":{{{end}}},"groupId":"1735000000001","giftDetails":{"image":{"url":["https://p19.example/f.png"]},"giftName":"{{{name}}}","describe":"sent {{{name}}}","giftType":1,"diamondCount":1},"toUser":{"userId":"7399","uniqueId":"the_streamer","nickname":"Streamer"}}""";

    /// <summary>An automation bridge's event, named by an object of its source and its type, with the
    /// time it was sent first.</summary>
    private static string BridgeEvent(string source, string type, string data) =>
        $$$"""send {"timeStamp":"2027-01-03T01:50:00.1234567+00:00","event":{"source":"{{{source}}}","type":"{{{type}}}"},"data":{{{data}}}}""";

    /// <summary>
    /// Used twice in its row: as the message the client is told to send and as the "sent:" text the
    /// relay must have received. The two are compared character for character, so the client has to
    /// pass it on without reformatting the JSON.
    /// </summary>
    private const string BridgeSubscribe = """{"request":"Subscribe","id":"barrel-deck","events":{"TikTok":["Gift","Like","Chat","Follow"]}}""";

    /// <summary>One relay form: the address's path, a subscribe message, what the relay does, and
    /// what the game must receive (<c>like USER N</c>, <c>chat USER TEXT</c>, <c>gift USER "NAME" ×TOTAL</c>
    /// when a gift is finished, <c>closed</c>), plus <c>sent: TEXT</c> for each message the relay
    /// must get and <c>skipped: TEXT</c> for each skipped-message line the log must hold (no more).</summary>
    public sealed record RelayForm(string Name, string Path, string? Subscribe, string[] Steps, string[] Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Must stay below s_roomInfo: static fields are initialised in the order they are written, and
    /// above it the scripts would be built with a null there, which formats as nothing. Names must
    /// be unique, since the test finds a row by name. The last game event of a row tells the test
    /// to stop waiting, so its text must not occur earlier in that row; "like last 1" and "closed"
    /// serve for this. Each "expect" step has one "sent:" entry to match it.
    /// </summary>
    private static readonly RelayForm[] s_forms =
    [
        new("the desktop gift relays' socket: the Node connector's data in the envelope, its other events, a resent message, the stream's end",
            "/", null,
            [
                Envelope("roomInfo", s_roomInfo), // too long to read, and of no use: skipped quietly
                Envelope("member", $$$"""{"actionId":1,{{{Flat("amy", "Amy", "7001")}}},"msgId":"7014500000000000001"}"""),
                Envelope("roomUser", """{"viewerCount":128,"topViewers":[{"user":{"uniqueId":"amy"},"coinCount":30}]}"""),
                Envelope("like", ConnectorLike("amy", 15, 1015, 7014500000000000002)),
                Envelope("gift", ConnectorGift("amy", "Rose", 5655, 1, 1, end: false, 7014500000000000003)),
                Envelope("gift", ConnectorGift("amy", "Rose", 5655, 1, 2, end: false, 7014500000000000004)),
                Envelope("social", $$$"""{"displayType":"pm_main_follow_message_viewer_2","label":"{0:user} followed the host",{{{Flat("bob", "Bob", "7003")}}}}"""),
                Envelope("gift", ConnectorGift("amy", "Rose", 5655, 1, 3, end: true, 7014500000000000005)),
                Envelope("gift", ConnectorGift("amy", "Rose", 5655, 1, 3, end: true, 7014500000000000005)), // the same message again
                Envelope("chat", ConnectorChat("bob", "!boom", 7014500000000000006)),
                Envelope("follow", $$$"""{{{{Flat("bob", "Bob", "7003")}}}}"""),
                Envelope("share", $$$"""{{{{Flat("bob", "Bob", "7003")}}}}"""),
                Envelope("subscribe", """{"subMonth":1,"uniqueId":"cy"}"""),
                Envelope("emote", """{"emoteId":"1","emoteImageUrl":"https://x.example/e.png","uniqueId":"cy"}"""),
                Envelope("envelope", """{"coins":100,"canOpen":10}"""),
                Envelope("questionNew", """{"questionText":"how?","uniqueId":"cy"}"""),
                Envelope("liveIntro", """{"description":"welcome"}"""),
                Envelope("linkMicBattle", """{"battleUsers":[]}"""),
                Envelope("linkMicArmies", """{"battleArmies":[]}"""),
                Envelope("gift", ConnectorGift("bob", "Football", 6000, 2, 1, end: false, 7014500000000000007)),
                Envelope("streamEnd", """{"action":3}"""),
            ],
            ["like amy 15", "gift amy \"Rose\" ×3", "chat bob !boom", "gift bob \"Football\" ×1", "closed"]),

        new("a bridge that passes on only a streak's last message, as the Node connector's guide suggests",
            Keyed, null,
            [
                Envelope("gift", ConnectorGift("amy", "Weights", 5760, 1, 5, end: true, 11)),
                Envelope("gift", ConnectorGift("bob", "GG", 6064, 2, 1, end: false, 12)),
                Envelope("gift", ConnectorGift("amy", "Weights", 5760, 1, 2, end: true, 13)),
                Envelope("like", ConnectorLike("last", 1, 9, 14)),
            ],
            ["gift amy \"Weights\" ×5", "gift bob \"GG\" ×1", "gift amy \"Weights\" ×2", "like last 1"]),

        new("the Node connector's newer, decoded shape: user and giftDetails objects, the id under common, repeatEnd 0 and 1",
            Keyed, null,
            [
                Envelope("gift", DecodedGift("bob", "Football", 1, 0, 7400000000000000001)),
                Envelope("like", """{"common":{"method":"WebcastLikeMessage","msgId":"7400000000000000002"},"likeCount":5,"totalLikeCount":1234,"user":{"userId":"7302","uniqueId":"cy","nickname":"Cy"}}"""),
                Envelope("gift", DecodedGift("bob", "Football", 2, 0, 7400000000000000003)),
                Envelope("gift", DecodedGift("bob", "Football", 2, 0, 7400000000000000003)), // resent: counted once
                Envelope("chat", """{"common":{"method":"WebcastChatMessage","msgId":"7400000000000000004"},"user":{"userId":"7302","uniqueId":"cy","nickname":"Cy"},"comment":"gg","emotes":[]}"""),
                Envelope("gift", DecodedGift("bob", "Football", 4, 1, 7400000000000000005)),
                Envelope("goalUpdate", """{"goal":{"description":"1k"}}"""),
                Envelope("inRoomBanner", """{"json":"{}"}"""),
                Envelope("rankUpdate", """{"updatesList":[]}"""),
                Envelope("like", """{"likeCount":1,"user":{"uniqueId":"last"}}"""),
            ],
            ["like cy 5", "chat cy gg", "gift bob \"Football\" ×4", "like last 1"]),

        new("a Python bridge's own snake_case data, None as null, its event names",
            Keyed, null,
            [
                Envelope("connect", """{"unique_id":"the_streamer","room_id":7399}"""),
                Envelope("gift", """{"user":{"unique_id":"cy","nickname":"Cy","user_id":7002},"gift":{"id":5655,"name":"Rose","streakable":true,"diamond_count":1},"repeat_count":1,"repeat_end":false,"streaking":true}"""),
                Envelope("join", """{"user":{"unique_id":"dee","nickname":null}}"""),
                Envelope("gift", """{"user":{"unique_id":"cy","nickname":"Cy","user_id":7002},"gift":{"id":5655,"name":"Rose","streakable":true,"diamond_count":1},"repeat_count":4,"repeat_end":true,"streaking":false}"""),
                Envelope("comment", """{"user":{"unique_id":"dee","nickname":null,"user_id":null},"comment":"!storm"}"""),
                Envelope("like", """{"user":{"unique_id":"dee","nickname":"Dee"},"count":15,"total":1500}"""),
                Envelope("gift", """{"user":{"unique_id":"dee","nickname":"Dee"},"gift":{"id":6064,"name":"GG","streakable":false,"diamond_count":null},"repeat_count":1,"repeat_end":false,"streaking":false}"""),
                Envelope("viewer_update", """{"viewer_count":12}"""),
                Envelope("follow", """{"user":{"unique_id":"dee"}}"""),
                Envelope("live_end", "null"),
            ],
            ["gift cy \"Rose\" ×4", "chat dee !storm", "like dee 15", "gift dee \"GG\" ×1", "closed"]),

        new("Python events by their class names, with the platform's own field names (nickName, displayId)",
            Keyed, null,
            [
                """send {"type":"ConnectEvent","data":{"unique_id":"the_streamer"}}""",
                """send {"type":"GiftEvent","data":{"common":{"msgId":"881"},"user":{"id":"7003","nickName":"Dee","displayId":"dee"},"gift":{"id":5760,"name":"Weights","type":1,"diamondCount":1},"repeatCount":1,"repeatEnd":false}}""",
                """send {"type":"LikeEvent","data":{"common":{"msgId":"882"},"user":{"id":"7004","nickName":"Eve","displayId":"eve"},"count":10,"total":2000}}""",
                """send {"type":"GiftEvent","data":{"common":{"msgId":"883"},"user":{"id":"7003","nickName":"Dee","displayId":"dee"},"gift":{"id":5760,"name":"Weights","type":1,"diamondCount":1},"repeatCount":3,"repeatEnd":true}}""",
                """send {"type":"CommentEvent","data":{"user":{"id":"7004","nickName":"Eve","displayId":"eve"},"comment":"!storm"}}""",
                """send {"type":"JoinEvent","data":{"user":{"displayId":"fay"}}}""",
                """send {"type":"RoomUserSeqEvent","data":{"total":55}}""",
                """send {"type":"ShareEvent","data":{"user":{"displayId":"fay"}}}""",
                """send {"type":"LikeEvent","data":{"user":{"displayId":"last"},"count":1}}""",
            ],
            ["like eve 10", "gift dee \"Weights\" ×3", "chat eve !storm", "like last 1"]),

        new("a shell whose type names the source, not the event (either way round)",
            Keyed, null,
            [
                $$$"""send {"type":"tiktok","event":"gift","data":{{{ConnectorGift("eve", "Lightning Bolt ", 6100, 1, 1, end: true, 21)}}}}""",
                """send {"event":"like","type":"TikTok","data":{"likeCount":3,"uniqueId":"eve"}}""",
                """send {"source":"tiktok","type":"tiktok","event":"chat","data":{"comment":"hi","uniqueId":"eve"}}""",
                """send {"event":"tiktok","type":"like","data":{"likeCount":4,"uniqueId":"eve"}}""",
                // Two events that disagree stay ambiguous.
                """send {"event":"like","type":"gift","data":{"likeCount":1,"giftName":"Rose"}}""",
                """send {"event":"like","type":"tiktok","data":{"likeCount":1,"uniqueId":"last"}}""",
            ],
            ["gift eve \"Lightning Bolt \" ×1", "like eve 3", "chat eve hi", "like eve 4", "skipped: the event \"like\" and the type \"gift\" disagree", "like last 1"]),

        new("numbers and flags as other languages write them: ids as long numbers, counts as strings, 1.0, \"true\", Python's \"True\"",
            Keyed, null,
            [
                """send {"event":"gift","data":{"giftId":"5655","giftName":"Rose","giftType":1.0,"repeatCount":"1","repeatEnd":"false","diamondCount":"1","msgId":7014541946123299842,"userId":6813181309701243910,"uniqueId":"gus","nickname":null}}""",
                """send {"event":"gift","data":{"giftId":"5655","giftName":"Rose","giftType":1.0,"repeatCount":"2","repeatEnd":"true","diamondCount":"1","msgId":7014541946123299843,"userId":6813181309701243910,"uniqueId":"gus","nickname":null}}""",
                """send {"event":"gift","data":{"giftId":5655,"giftName":"Rose","giftType":1,"repeatCount":1,"repeatEnd":"False","user":{"userId":6813181309701243911}}}""",
                """send {"event":"gift","data":{"giftId":5655,"giftName":"Rose","giftType":1,"repeatCount":3,"repeatEnd":"True","user":{"userId":6813181309701243911}}}""",
                """send {"event":"like","data":{"likeCount":2.0,"totalLikeCount":12345678901234,"uniqueId":"last"}}""",
            ],
            ["gift gus \"Rose\" ×2", "gift 6813181309701243911 \"Rose\" ×3", "like last 2"]),

        new("bridges that encode twice or send everything on one channel: the envelope or the data as a string of JSON, the envelope as a channel's data",
            Keyed, null,
            [
                """ send "{\"event\":\"like\",\"data\":{\"likeCount\":2,\"uniqueId\":\"lee\"}}" """.Trim(),
                """send {"event":"gift","data":"{\"giftName\":\"Rose\",\"giftType\":1,\"repeatCount\":2,\"repeatEnd\":true,\"uniqueId\":\"lee\"}"}""",
                """send {"event":"message","data":{"event":"chat","data":{"comment":"hey","uniqueId":"lee"}}}""",
                """send {"event":"tiktok","data":"{\"type\":\"like\",\"data\":{\"likeCount\":3,\"uniqueId\":\"lee\"}}"}""",
                // A channel whose data is no envelope the client knows stays an unknown event.
                """send {"event":"message","data":{"event":"barrage","data":{}}}""",
                """send {"event":"message","data":"plain words"}""",
                """send {"event":"like","data":{"likeCount":1,"uniqueId":"last"}}""",
            ],
            ["like lee 2", "gift lee \"Rose\" ×2", "chat lee hey", "like lee 3", "skipped: unknown event \"message\"", "like last 1"]),

        new("an automation bridge's WebSocket server: its greeting, the answer to the subscribe request, events named by their source and type, other sources' events",
            "/", BridgeSubscribe,
            [
                """send {"timeStamp":"2027-01-03T01:50:00.0000000+00:00","request":"Hello","info":{"instanceId":"9c3f6d2e-1b7a-4e0f-a1d2-5b8c7e6f4a31","name":"Streamer.bot","os":"windows","osVersion":"10.0.22631.0","version":"0.2.6","source":"websocketServer"}}""",
                "expect 5",
                """send {"id":"barrel-deck","events":{"TikTok":["Gift","Like","Chat","Follow"]},"status":"ok"}""",
                BridgeEvent("TikTok", "Like", ConnectorLike("amy", 15, 1015, 51)),
                BridgeEvent("TikTok", "Gift", ConnectorGift("amy", "Rose", 5655, 1, 1, end: false, 52)),
                BridgeEvent("Twitch", "ChatMessage", """{"message":{"username":"tw_fan","message":"!boom","role":1}}"""),
                BridgeEvent("TikTok", "Gift", ConnectorGift("amy", "Rose", 5655, 1, 2, end: true, 53)),
                BridgeEvent("TikTok", "Follow", $$$"""{{{{Flat("bob", "Bob", "7003")}}}}"""),
                BridgeEvent("YouTube", "Message", """{"user":{"name":"yt_fan"},"message":"hi"}"""),
                BridgeEvent("Twitch", "Follow", """{"user_login":"tw_fan"}"""),
                BridgeEvent("TikTok", "Chat", ConnectorChat("bob", "!storm", 54)),
                BridgeEvent("tiktok", "GiftEvent", DecodedGift("cy", "Weights", 3, 1, 55)),
                // The source after the type, or none.
                """send {"event":{"type":"Like","source":"TikTok"},"data":{"likeCount":4,"user":{"uniqueId":"cy"}}}""",
                """send {"event":{"type":"Like"},"data":{"likeCount":1,"uniqueId":"last"}}""",
            ],
            ["sent: " + BridgeSubscribe, "like amy 15", "gift amy \"Rose\" ×2", "chat bob !storm", "gift cy \"Weights\" ×3", "like cy 4",
                "skipped: an event from the source \"Twitch\"", "skipped: an event from the source \"YouTube\"", "like last 1"]),

        new("events the client has never heard of, again and again, and a binary message",
            Keyed, null,
            [
                Envelope("barrage", """{"content":"x"}"""),
                Envelope("like", """{"likeCount":2,"uniqueId":"hal"}"""),
                Envelope("barrage", """{"content":"y"}"""),
                Envelope("hourlyRank", """{"rank":3}"""),
                Envelope("barrage", """{"content":"z"}"""),
                Envelope("pollMessage", """{"poll":{}}"""),
                Envelope("like", """{"likeCount":1,"uniqueId":"last"}"""),
            ],
            ["like hal 2", "skipped: unknown event \"barrage\"", "like last 1"]),

        new("a socket.io bridge (Engine.IO 4) in the form of the connector's chat-reader server: join, subscribe, pings, events",
            SocketIo4, """42["setUniqueId","{host}",{"enableExtendedGiftInfo":true}]""",
            [
                "send " + OpenPacket,
                "expect 5",
                """send 40{"sid":"GDBCBvWqSOkyDRbCAAAC"}""",
                "expect 5",
                $$$"""send 42["tiktokConnected",{"isConnected":true,"upgradedToWebsocket":true,"roomId":"7399000000000000001","roomInfo":{{{s_roomInfo}}}}]""",
                "send 2",
                "expect 5",
                """send 42["roomUser",{"viewerCount":12}]""",
                $$$"""send 42["member",{"actionId":1,{{{Flat("ivy", "Ivy", "7010")}}}}]""",
                $"send 42[\"gift\",{ConnectorGift("ivy", "Rose", 5655, 1, 1, end: false, 31)}]",
                $"send 42[\"like\",{ConnectorLike("ivy", 15, 115, 32)}]",
                $"send 421[\"gift\",{ConnectorGift("ivy", "Rose", 5655, 1, 2, end: true, 33)}]", // an ack id before the arguments
                $"send 42[\"chat\",{ConnectorChat("ivy", "!boom", 34)}]",
                """send 451-["gift",{"_placeholder":true,"num":0}]""",
                """send 42["social",{"label":"{0:user} shared the LIVE"}]""",
                """send 42["tiktok",{"event":"like","data":{"likeCount":4,"uniqueId":"ivy"}}]""",
                """send 42["like","{\"likeCount\":5,\"uniqueId\":\"ivy\"}"]""",
                """send 42["like",{"likeCount":1,"uniqueId":"last"}]""",
            ],
            ["sent: 40", """sent: 42["setUniqueId","streamer",{"enableExtendedGiftInfo":true}]""", "sent: 3",
                "like ivy 15", "gift ivy \"Rose\" ×2", "chat ivy !boom", "skipped: a binary socket.io event", "like ivy 4", "like ivy 5", "like last 1"]),

        new("a socket.io bridge whose stream ends, the reason given as the event's data, the key echoed in it",
            SocketIo4, null,
            [
                "send " + OpenPacket,
                "expect 5",
                """send 40{"sid":"GDBCBvWqSOkyDRbCAAAC"}""",
                """send 42["like",{"likeCount":3,"uniqueId":"jo"}]""",
                $"send 42[\"streamEnd\",\"the key {Secret} was revoked\"]",
            ],
            ["sent: 40", "like jo 3", "closed"]),

        new("an older socket.io server (Engine.IO 3): it joins the client itself and waits for its pings",
            SocketIo3, null,
            [
                """send 0{"sid":"a3","upgrades":[],"pingInterval":200,"pingTimeout":5000}""",
                "send 40",
                "expect 5",
                "send 3",
                """send 42["like",{"likeCount":6,"uniqueId":"kim"}]""",
                """send 42["like",{"likeCount":1,"uniqueId":"last"}]""",
            ],
            ["sent: 2", "like kim 6", "like last 1"]),
    ];

    /// <summary>
    /// Hands over only the names, which are plain strings that the test runner can store and show
    /// as separate cases. The test turns a name back into its row, so the arrays of steps never
    /// pass through the runner.
    /// </summary>
    public static TheoryData<string> Forms => [.. s_forms.Select(f => f.Name)];

    /// <summary>
    /// The only awaiting here is the relay's disposal at the end. That matters because the rig
    /// takes the thread that constructs it for the main thread: an await between its construction
    /// and the stepping could resume on another thread, and the frames would then run off the one
    /// it noted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public async Task WhatTheGameReceivesFromEachFormIsEveryEventOnceAndEachStreakWithItsTotal(string name)
    {
        // Single throws when no row or more than one has the name, so a copied row whose name was
        // left unchanged fails at once instead of hiding the second script.
        var form = s_forms.Single(f => f.Name == name);
        // Declared before the rig for two reasons. The rig's address needs the port the relay
        // listens on, and disposal runs in reverse order, so the client disconnects and its loop
        // is given up to five seconds to stop while the relay still exists.
        await using var relay = new RawRelay(form.Steps);
        // The "with" expression copies the shared QuickRetries, which other tests can go on using
        // unchanged; the rig then sets the address and the connect timeout on its own copy.
        // SendsHost is off only for the rows whose path is "/", which have no place for a host
        // name.
        using var rig = new LiveRig($"ws://127.0.0.1:{relay.Port}{form.Path}", options: LiveRig.QuickRetries with
        {
            SendsHost = form.Path != "/",
            SubscribeMessage = form.Subscribe,
            WatchInterval = TimeSpan.FromMilliseconds(100),
        });
        // Kept apart from the rig's own Events, which note a gift's start and each change of count
        // but no chats. Here a streak gives one entry, at its end, in the notation of the table.
        // The list has no lock, so it relies on the client raising its events while this thread
        // steps frames.
        var received = new List<string>();
        // Holds each gift object from the moment it is announced. A streak that never ends adds
        // nothing to the received list, so without this one a gift left open and missing from the
        // table would go unnoticed.
        var announced = new List<LiveGift>();
        // The key is uniqueId where the message has one, as with "gus", whose numeric user id is
        // ignored. It is displayId in the rows with the platform's own field names, and the user
        // id when nothing else is given, as in "gift 6813181309701243911".
        rig.Client.LikeReceived += (_, l) => received.Add($"like {l.User.Key} {l.Count}");
        rig.Client.ChatReceived += (_, c) => received.Add($"chat {c.User.Key} {c.Comment}");
        rig.Client.ConnectionClosed += (_, _) => received.Add("closed");
        rig.Client.GiftReceived += (_, g) =>
        {
            announced.Add(g);
            // Subscribing inside the announcement is early enough even for a gift that is complete
            // with its first message, such as the "GG" of type 2, because the client must raise
            // the end after the announcement. The total is the streak's last count, not a sum:
            // Rose messages with 1, 2 and 3 give ×3, not ×6.
            g.StreakFinished += (gift, total) => received.Add($"gift {gift.User.Key} \"{gift.GiftName}\" ×{total}");
        };
        // A row mixes three kinds of entry, and only those without a prefix are events for the
        // game. The filter keeps their order: "sent: 2", "like kim 6", "like last 1" becomes the
        // two likes.
        string[] expected = Array.FindAll(form.Expected, e => !e.StartsWith("sent: ", StringComparison.Ordinal) && !e.StartsWith("skipped: ", StringComparison.Ordinal));

        // The name given here takes the place of the host mark, which is why the socket.io row
        // expects its subscribe message to arrive with "streamer" in it.
        rig.Client.Connect("streamer");
        // Waits for the last expected event only and leaves order, gaps and duplicates to the
        // comparison below. The count is tested first because indexing an empty list from its end
        // throws. If a stray event lands behind the awaited one before the check, the condition
        // stays false and the wait fails at its time limit.
        rig.StepUntil(() => received.Count > 0 && received[^1] == expected[^1], $"{expected[^1]} (received: {string.Join(" | ", received)})");
        // Gives a late duplicate or a second "closed" a few frames to arrive, so that the
        // comparison can catch it.
        for (int i = 0; i < 5; i++) rig.Runner.Step();

        // Compares the whole sequence, so a resent message that was counted again fails here. In
        // the first row the end of amy's streak is sent twice with the same message id, and only
        // one "gift amy" entry may result. A streak stands where it ended, not where it began.
        Assert.Equal(expected, received);
        // Passes for rows without gifts, since a check over an empty list has nothing to fail on.
        // For the others, each announced gift must have been closed, whether by an end flag or by
        // its type.
        Assert.All(announced, g => Assert.True(g.IsFinished, $"{g} was left open"));
        // The slice drops the six characters of "sent: ". Order and text must match exactly, and a
        // row without such entries asserts that the client sent the relay nothing.
        Assert.Equal(form.Expected.Where(e => e.StartsWith("sent: ", StringComparison.Ordinal)).Select(e => e[6..]), relay.Received);
        // Matching searches a copy taken under the sink's lock, so network threads may go on
        // logging while these lines are examined.
        string[] skipped = rig.Log.Matching("live: skipped a message");
        string[] reasons = [.. form.Expected.Where(e => e.StartsWith("skipped: ", StringComparison.Ordinal)).Select(e => e[9..])];
        // The equal count proves that repeats are not logged again: "barrage" is sent three times
        // in one row and must leave one line. It also proves that known but unused events, such as
        // "roomUser" or "member", are skipped without a line. The order of lines is not checked,
        // and one line could satisfy two reasons, so the reasons in a row must differ clearly.
        Assert.True(skipped.Length == reasons.Length && reasons.All(r => skipped.Any(l => l.Contains(r, StringComparison.Ordinal))),
            $"expected {reasons.Length} skipped lines ({string.Join(", ", reasons)}), got: {string.Join(" | ", skipped)}");
        // The rig's sink listens from Debug upwards, so the check covers detailed lines as well as
        // warnings. Looking for a part of the key rather than the whole also finds a shortened
        // one, and the row that echoes the key in its closing reason tests text that came from the
        // relay, not only the address.
        Assert.All(rig.Log.Lines, l => Assert.DoesNotContain("SECRET", l, StringComparison.Ordinal));
        // Retries are quick here, so a failed first attempt could be followed by a good one and
        // leave the other checks satisfied. This one insists that no attempt failed.
        Assert.Empty(rig.Log.Matching("could not connect"));
    }

    /// <summary>A socket.io server refuses a WebSocket whose address lacks its protocol's parameters,
    /// without saying why: the client says it, once, at the start.</summary>
    [Theory]
    [InlineData("ws://127.0.0.1:8081/socket.io/", true)]
    [InlineData("ws://127.0.0.1:8081/socket.io/?transport=websocket&key=k", true)]
    [InlineData("ws://127.0.0.1:8081/socket.io/?EIO=4", true)]
    [InlineData("ws://127.0.0.1:8081/socket.io/?EIO=4&transport=websocket", false)]
    [InlineData("ws://127.0.0.1:8081/socket.io/?EIO=3&transport=websocket", false)]
    [InlineData("ws://127.0.0.1:8081/live", false)]
    public void ASocketIoAddressWithoutItsProtocolsParametersIsToldOnce(string address, bool told)
    {
        // The transport is passed in, so no relay has to listen at the address, and only its text
        // matters. Both parameters are required: a query with just EIO or just transport gets the
        // hint. EIO=3 is accepted as well as 4, although the hint names 4, and a path other than
        // socket.io's is left alone.
        using var rig = new LiveRig(address, new MemoryLiveRelay());
        rig.Client.Connect("streamer");
        // The connection opens in each case, with or without the parameters, so the hint depends
        // on the address and not on a refusal. Waiting for this event gives the client time to
        // have logged it before the lines are counted.
        rig.StepUntil(() => rig.Events.Contains("opened"), "opened");

        // Counts lines instead of looking for one, so a hint given twice fails too. The fragment
        // is part of the client's log text: if that is reworded, the cases that expect a hint
        // fail, but those that expect none would still pass and prove nothing.
        Assert.Equal(told ? 1 : 0, rig.Log.Matching("it needs EIO=4&transport=websocket in its query").Length);
    }
}
