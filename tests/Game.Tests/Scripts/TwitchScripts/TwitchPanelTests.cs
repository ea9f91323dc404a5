/*
 * Runs the stream panel's Twitch strip in the real main scene, with the Twitch chat served from
 * memory. Each test builds a TwitchScene, sets the strip's channel field and follow button, steps
 * the game until the chat client reacts, then reads captions, saved settings, tallies and log
 * lines. Because the chat clients are shared through SharedLiveClient, the tests also cover
 * leaving a channel, running beside the TikTok LIVE client and teardown in an unusual order.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>
/// The chat clients live in static state, so the test classes that use them share one xUnit
/// collection, which keeps them from running in parallel and seeing each other's connection.
/// </summary>
[Collection(SharedLiveClientCollection.Name)]
public class TwitchPanelTests
{
    [Fact]
    public void TheStripFollowsTheChannelRemembersItAndLeavesIt()
    {
        using (var twitch = new TwitchScene())
        {
            twitch.Live.Game.Ui.setViewVisible(twitch.Live.PanelObject);
            twitch.Live.Game.Run.Step();
            Assert.Equal(TwitchUIConnector.FollowText, twitch.Strip.followButtonText.Text);

            twitch.Follow("#Mia_Plays\u200B");
            twitch.Live.Game.Run.Step();
            Assert.Equal(TwitchUIConnector.LeaveText, twitch.Strip.followButtonText.Text);
            // The chat joins the bare lower-case login, while the saved setting keeps the typed
            // "#" and capitals and loses only the invisible U+200B character.
            Assert.Equal("mia_plays", twitch.Chat.Channel);
            Assert.Equal("#Mia_Plays", Defaults.twitchChannelValue());
            twitch.Live.Game.Run.Step();
            Assert.StartsWith("Twitch: following #mia_plays", twitch.Tally.label.Text, StringComparison.Ordinal);

            twitch.Strip.followDidClick();
            // Waits for both the client's state and the caption, because the caption follows the
            // client only as the game steps.
            twitch.Live.WaitFor(() => twitch.Chat.State == LiveConnectionState.Idle && twitch.Strip.followButtonText.Text == TwitchUIConnector.FollowText, "left");
            Assert.True(twitch.Live.Game.Run.LogLines.Contains("twitch: since joining: 0 chat messages"));
        }
    }

    [Fact]
    public void AChannelNameThatIsNoTwitchLoginIsStoredAndStartsNothing()
    {
        using var twitch = new TwitchScene();
        twitch.Live.Game.Ui.setViewVisible(twitch.Live.PanelObject);
        twitch.Live.Game.Run.Step();

        twitch.Strip.channelInput.Text = "not a channel";
        twitch.Strip.followDidClick();
        // Lets 0.6 s of game time pass so that a wrongly started connection would have a chance to
        // show before the checks that nothing happened.
        twitch.Live.Game.Run.StepSeconds(0.6);

        Assert.Equal(LiveConnectionState.Idle, twitch.Chat.State);
        Assert.Equal(TwitchUIConnector.FollowText, twitch.Strip.followButtonText.Text);
        Assert.Equal("not a channel", Defaults.twitchChannelValue());
        Assert.Equal(1, twitch.Live.Game.Run.LogLines.Count("twitch: refused to follow \"not a channel\""));
        Assert.Equal(0, twitch.Server.OpenConnections);
    }

    [Fact]
    public void BothSourcesAreFollowedAtOnceAndTheTikTokPanelKeepsItsOwnState()
    {
        using var twitch = new TwitchScene();
        twitch.Follow();
        var live = twitch.Live;
        // The TikTok LIVE panel is untouched by the Twitch chat: still idle, its labels its own.
        live.Panel.UpdateStatus();
        Assert.Equal(TikTokUIConnector.ConnectText, live.Panel.connectButtonText.Text);
        Assert.False(live.Client.IsConnecting);

        live.Connect();
        live.Panel.UpdateStatus();
        Assert.Equal(TikTokUIConnector.DisconnectText, live.Panel.connectButtonText.Text);
        Assert.True(twitch.Chat.IsConnected);

        live.Deliver(1, LiveScene.Like(5));
        // The raid is sent last, so once it is counted the lines before it have been read too.
        twitch.Send(() => twitch.Tally.raids == 1,
            TwitchScene.Chatter("mia", "hello"), TwitchScene.Chatter("bob", "Cheer250 nice", 250),
            TwitchScene.Notice("sam", "resub", "msg-param-cumulative-months=3"), TwitchScene.Notice("gus", "submysterygift", "msg-param-mass-gift-count=5;msg-param-community-gift-id=9"),
            TwitchScene.Notice("gus", "subgift", "msg-param-community-gift-id=9;msg-param-recipient-user-name=lucky"),
            TwitchScene.Notice("raider", "raid", "msg-param-viewerCount=42"));

        // Bob's cheer counts as a chat line as well, giving 2 chats. The gift of 5 already
        // includes the single gift with the same community gift id 9, so the total stays 5 rather
        // than 6.
        Assert.Equal((2ul, 1ul, 250ul, 1ul, 5ul, 42ul), (twitch.Tally.chats, twitch.Tally.cheers, twitch.Tally.bits, twitch.Tally.subscriptions, twitch.Tally.giftedSubscriptions, twitch.Tally.raiders));
        live.Game.Run.Step();
        // The label adds both kinds of subscription, 1 + 5 = 6, and counts raids, not the 42
        // raiders.
        Assert.Equal("Twitch: following #streamer · 2 chat, 250 bits, 6 subs, 1 raids", twitch.Tally.label.Text);

        // Leaving one leaves the other as it was.
        live.Panel.connectDidClick();
        live.WaitFor(() => live.Client.State == LiveConnectionState.Idle, "the TikTok LIVE stream left");
        Assert.True(twitch.Chat.IsConnected);
        Assert.Equal(TwitchUIConnector.LeaveText, twitch.Strip.followButtonText.Text);
    }

    [Fact]
    public void DestroyingTheStripAfterTheClientsAreGoneMakesNoClient()
    {
        var twitch = new TwitchScene();
        twitch.Live.Game.Run.Step();
        // Destroys the clients before the strip that uses them. The strip's own teardown must then
        // not ask for the shared client in a way that creates a new one.
        SharedLiveClient.Destroy();

        twitch.Live.Game.Run.Scene.Destroy(twitch.Strip.Owner);
        twitch.Live.Game.Run.Step();

        Assert.False(SharedLiveClient.TwitchExists);
        twitch.Dispose();
    }
}
