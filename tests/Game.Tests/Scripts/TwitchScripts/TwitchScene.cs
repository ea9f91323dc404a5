using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>The real main scene (<see cref="LiveScene"/>: the relay in memory) with the shared Twitch
/// chat client reading the chat in memory, and the stream panel's Twitch strip.</summary>
internal sealed class TwitchScene : IDisposable
{
    public TwitchScene(bool play = false)
    {
        Live = new LiveScene(play);
        Chat = SharedLiveClient.Twitch(Live.Game.Run.Scene);
        Server = (MemoryTwitchChat)Chat.Transport;
        var strip = Live.Game.Run.Scene.Find("TwitchStrip")!;
        Strip = strip.GetComponent<TwitchUIConnector>()!;
        Tally = strip.GetComponent<TwitchTally>()!;
    }

    public LiveScene Live { get; }

    public TwitchChatClient Chat { get; }

    public MemoryTwitchChat Server { get; }

    public TwitchUIConnector Strip { get; }

    public TwitchTally Tally { get; }

    /// <summary>Opens the panel and follows <paramref name="channel"/> from the strip, waiting for the join.</summary>
    public void Follow(string channel = "streamer")
    {
        Live.Game.Ui.setViewVisible(Live.PanelObject);
        Live.Game.Run.Step();
        Strip.channelInput.Text = channel;
        Strip.followDidClick();
        Live.WaitFor(() => Chat.IsConnected, "the join");
    }

    /// <summary>Sends chat lines (for #streamer) and steps until <paramref name="until"/> holds.</summary>
    public void Send(Func<bool> until, params string[] lines)
    {
        Server.Send(string.Concat(lines.Select(l => l.Replace("#chan", "#" + Chat.Channel, StringComparison.Ordinal) + "\r\n")));
        Live.WaitFor(until, string.Join(" / ", lines));
    }

    public static string Chatter(string login, string text, uint bits = 0) =>
        $"@display-name={char.ToUpperInvariant(login[0])}{login[1..]};{(bits > 0 ? $"bits={bits};" : "")}user-id=1 :{login}!{login}@{login}.tmi.twitch.tv PRIVMSG #chan :{text}";

    public static string Notice(string login, string msgId, string tags) =>
        $@"@display-name={char.ToUpperInvariant(login[0])}{login[1..]};login={login};msg-id={msgId};{tags};user-id=2 :tmi.twitch.tv USERNOTICE #chan";

    public void Dispose() => Live.Dispose();
}
