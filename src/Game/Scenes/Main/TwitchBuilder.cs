using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.HudBuilder;

namespace BarrelDeck.Game;

/// <summary>The Twitch strip under the stream panel: the channel field, the follow button and the
/// Twitch chat's state and counts. The panel above it stays the TikTok LIVE stream's, as it was.</summary>
internal static class TwitchBuilder
{
    internal sealed record TwitchView(TwitchUIConnector Connector, TwitchTally Tally)
    {
        public void Wire() => Connector.followButton.Clicked += Connector.followDidClick;
    }

    /// <summary>The Twitch chat's events played into the streamer's show, beside the emitter.</summary>
    internal static TwitchShow BuildTwitchShow(HeartEmitter emitter, LiveToasts toasts)
    {
        var twitch = emitter.Owner.AddComponent<TwitchShow>();
        twitch.show = emitter.show!;
        twitch.heartEmitter = emitter;
        twitch.toasts = toasts;
        return twitch;
    }

    internal static TwitchView BuildTwitchStrip(Scene scene, SceneObject streamPanel)
    {
        var strip = Rect(scene, streamPanel, "TwitchStrip", new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(640, 116)).Owner;
        Image(scene, strip, "Frame", "panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 116)).RaycastTarget = false;

        // The field, the button and the line under them keep clear of the frame's border all round.
        var text = TextField(scene, strip, "TwitchChannelInput", "Twitch channel", new Vector2(0, 0), new Vector2(0, 0), new Vector2(36, 26), new Vector2(324, 36), 24, 22, 40).Label;

        var follow = PlankButton(scene, strip, "TwitchFollow", TwitchUIConnector.FollowText, new Vector2(1, 0), new Vector2(-150, 46), new Vector2(232, 40));
        var caption = follow.Owner.FindChild("Caption")!.GetComponent<TextLabel>()!;
        caption.FontSize = 20;
        var state = InkLabel(scene, strip, "TwitchTally", "", new Vector2(0, 0), new Vector2(0, 0), new Vector2(38, 68), new Vector2(566, 20), 18, TextAlign.Left);
        state.Kind = TextKind.Outside;

        var connector = strip.AddComponent<TwitchUIConnector>();
        connector.channelInput = text;
        connector.followButtonText = caption;
        connector.followButton = follow;
        var tally = strip.AddComponent<TwitchTally>();
        tally.label = state;
        return new TwitchView(connector, tally);
    }
}
