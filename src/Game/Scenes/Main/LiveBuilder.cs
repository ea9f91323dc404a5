using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;
using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.HudBuilder;

namespace BarrelDeck.Game;

/// <summary>The live show: the heart emitter over the field with its football template, and the stream
/// panel, opened from the menu and, while a game is paused, from the HUD.</summary>
internal static class LiveBuilder
{

    internal sealed record StreamView(SceneObject Panel, TikTokUIConnector Connector, UiButton Close, UiButton MenuButton, UiButton HudButton,
        RelaySourcePicker Picker, UiButton Source, UiButton ShowButton)
    {
        public void Wire(UIActions ui)
        {
            Source.Clicked += Picker.sourceDidClick;
            ui.streamButton = HudButton.Owner;
            MenuButton.Clicked += () => ui.setViewVisible(Panel);
            HudButton.Clicked += () => ui.setViewVisible(Panel);
            Close.Clicked += ui.hideActiveView;
            Connector.connectButton.Clicked += Connector.connectDidClick;
            Connector.cancelButton.Clicked += Connector.cancelDidClick;
        }
    }

    internal static HeartEmitter BuildHeartEmitter(Scene scene, BoxGenerator field, AudioPlayer audio, SceneObject barbell)
    {
        var o = scene.CreateObject("HeartEmitter");
        o.Transform.Position = LiveSpawnPoint;
        var hearts = o.AddComponent<ParticleEffect>();
        hearts.Looping = true;
        hearts.Duration = 1f;
        hearts.RateOverTime = 0;
        hearts.MaxParticles = 400;
        hearts.Shape = ParticleShape.Box(new Vector2(7, 0.5f), new Vector2(0, 1), spreadDegrees: 35);
        hearts.StartLifetime = new FloatRange(1.6f, 2.6f);
        hearts.StartSpeed = new FloatRange(1.2f, 2.6f);
        hearts.StartSize = new FloatRange(0.3f, 0.55f);
        hearts.StartRotation = new FloatRange(-20f, 20f);
        hearts.Gravity = new Vector2(0, 0.6f);
        hearts.Sprite = "heart";
        hearts.StartColor = new ColorRange(Rgba.FromHex(0xFF5C8A), Rgba.FromHex(0xFF2E4D));
        hearts.ColorOverLife = ColorGradient.FadeOut();
        hearts.SimulationSpace = SimulationSpace.World;
        hearts.SortingOrder = Order.Effects + 2;

        var emitter = o.AddComponent<HeartEmitter>();
        var show = o.AddComponent<StreamerShow>();
        show.heartEmitter = emitter;
        show.filePath = ShowFilePath(scene);
        emitter.show = show;
        emitter.boxGenerator = field;
        emitter.audioPlayer = audio;
        emitter.barbell = barbell;
        emitter.ball = FootballTemplate(scene);
        return emitter;
    }

    /// <summary>The barbell template: copies are "Barbell(Clone)", dynamic, falling a little faster than
    /// plain gravity so a drop from the spawn height hits the hero's head well above 10 units per second.
    /// At rest they may sleep.</summary>
    internal static SceneObject BarbellTemplate(Scene scene)
    {
        var template = scene.CreateObject("Barbell");
        template.SetActive(false);
        template.Layer = Layer.Loose;
        var sprite = template.AddComponent<SpriteRenderer>();
        sprite.Sprite = "barbell";
        sprite.Size = new Vector2(1.6f, 0.5f);
        sprite.SortingOrder = Order.Hero + 1;
        var body = template.AddComponent<RigidBody2D>();
        body.Mass = 4f;
        body.GravityScale = 1.5f;
        body.Interpolate = true;
        // One box, not a capsule's three shapes: a pile of barbells costs a third of the contacts.
        var shape = template.AddComponent<BoxCollider2D>();
        shape.Size = new Vector2(1.5f, 0.45f);
        shape.Bounciness = 0.2f;
        return template;
    }

    /// <summary>The football template: a light, bouncy ball that rolls on the deck and the barrels.</summary>
    internal static SceneObject FootballTemplate(Scene scene)
    {
        var template = scene.CreateObject("Ball");
        template.SetActive(false);
        template.Layer = Layer.Loose;
        var sprite = template.AddComponent<SpriteRenderer>();
        sprite.Sprite = "football";
        sprite.Size = new Vector2(0.6f, 0.6f);
        sprite.SortingOrder = Order.Hero + 1;
        var body = template.AddComponent<RigidBody2D>();
        body.Mass = 0.1f;
        body.AngularDrag = 0.3f;
        body.Interpolate = true;
        var shape = template.AddComponent<CircleCollider2D>();
        shape.Radius = 0.3f;
        shape.Bounciness = 0.6f;
        shape.Friction = 0.4f;
        return template;
    }

    internal static StreamView BuildStreamView(Scene scene, SceneObject parent, SceneObject menuPanel, SceneObject hudPanel, HeartEmitter emitter)
    {
        var panel = Panel(scene, parent, "TikTokUIPanel", "panel", "LIVE STREAM", new Vector2(640, 440));
        InkLabel(scene, panel, "HostCaption", "Host name of the broadcast", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 82), new Vector2(520, 36), 28, TextAlign.Left);
        var hostCaption = panel.FindChild("HostCaption")!.GetComponent<TextLabel>()!;
        var input = HostField(scene, panel);
        var tally = InkLabel(scene, panel, "LiveTally", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(30, 200), new Vector2(580, 34), 21, TextAlign.Left);
        tally.Kind = TextKind.Outside;
        var quiet = InkLabel(scene, panel, "LiveQuiet", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(30, 232), new Vector2(580, 30), 19, TextAlign.Left);
        var connect = PlankButton(scene, panel, "Connect", TikTokUIConnector.ConnectText, new Vector2(0.5f, 1), new Vector2(-95, -84), new Vector2(350, 84));
        // The connect button's captions are the connection's states, in sentence case; the cancel
        // button's matches them, at the same size.
        var cancel = PlankButton(scene, panel, "Cancel", "Cancel", new Vector2(0.5f, 1), new Vector2(185, -84), new Vector2(170, 84));
        cancel.Owner.FindChild("Caption")!.GetComponent<TextLabel>()!.FontSize = StreamCaptionSize;
        var close = RoundButton(scene, panel, "Close", "icon_close", new Vector2(1, 0), new Vector2(-18, 18), 76);
        var caption = connect.Owner.FindChild("Caption")!.GetComponent<TextLabel>()!;
        caption.FontSize = StreamCaptionSize;
        cancel.Interactable = false;

        var connector = panel.AddComponent<TikTokUIConnector>();
        connector.userNameInput = input.Label;
        connector.connectButtonText = caption;
        connector.connectButton = connect;
        connector.cancelButton = cancel;
        var counts = panel.AddComponent<LiveTally>();
        counts.label = tally;
        counts.quietLabel = quiet;
        counts.heartEmitter = emitter;
        var source = PlankButton(scene, panel, "Source", "Source", new Vector2(0.5f, 0), new Vector2(SourceRow.X, SourceRow.Y), SourceSize);
        var sourceCaption = source.Owner.FindChild("Caption")!.GetComponent<TextLabel>()!;
        sourceCaption.FontSize = 18;
        var showButton = PlankButton(scene, panel, "ShowSetup", "SHOW", new Vector2(0.5f, 0), new Vector2(ShowButtonRow.X, ShowButtonRow.Y), ShowButtonSize);
        var picker = panel.AddComponent<RelaySourcePicker>();
        picker.sourceText = sourceCaption;
        picker.hostCaption = hostCaption;
        picker.hostHint = input.Placeholder;
        TwitchBuilder.BuildTwitchStrip(scene, panel).Wire();
        panel.SetActive(false);

        var menuButton = LiveButton(scene, menuPanel, "Live", new Vector2(0, 0), new Vector2(350, 626), new Vector2(132, 66));
        var hudButton = LiveButton(scene, hudPanel, "Live", new Vector2(1, 0), new Vector2(-350, 56), new Vector2(120, 60));
        hudButton.Owner.SetActive(false);
        return new StreamView(panel, connector, close, menuButton, hudButton, picker, source, showButton);
    }

    /// <summary>The host name field: a light box with the text and a hint while it is empty.</summary>
    // Host names on the live-stream app are at most 24 characters.
    internal static UiTextField HostField(Scene scene, SceneObject panel) =>
        TextField(scene, panel, "UserNameInput", RelaySourcePicker.RehearsalHint, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 122), new Vector2(520, 62), 34, 30, 32);

    /// <summary>A button showing the "LIVE" badge.</summary>
    internal static UiButton LiveButton(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var root = Rect(scene, parent, name, anchor, new Vector2(0.5f, 0.5f), offset, size).Owner;
        Shadow(scene, root, size);
        var face = Image(scene, root, "Face", "icon_live", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.Look = new UiLook { PressedTint = new Rgba(0.8f, 0.8f, 0.8f) };
        return button;
    }

    /// <summary>The streamer's canvas over the HUD and the menu, under the overlay views: the toasts
    /// stacked down beside the health counter, ending above the field's top row, and the legend
    /// below them in the strip left of the field.</summary>
    internal static void BuildLiveOverlay(Scene scene, UIActions ui, HeartEmitter emitter)
    {
        var canvas = scene.CreateObject("Live Canvas").AddComponent<UiCanvas>();
        canvas.SortingOrder = 5;

        var toastArea = Rect(scene, canvas.Owner, "LiveToasts", new Vector2(0, 0), new Vector2(0, 0), new Vector2(LiveToastsLeft, LiveToastsTop), new Vector2(LiveToastWidth, LiveToastCount * LiveToastPitch)).Owner;
        var toasts = toastArea.AddComponent<LiveToasts>();
        toasts.uiActions = ui;
        toasts.heartEmitter = emitter;
        toasts.pitch = LiveToastPitch;
        toasts.toasts = new LiveToast[LiveToastCount];
        for (int i = 0; i < LiveToastCount; i++)
        {
            var box = Rect(scene, toastArea, "Toast", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(LiveToastWidth, LiveToastPitch - 6));
            var bg = Image(scene, box.Owner, "Background", "white", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, box.Size);
            bg.Stretch = true;
            bg.RaycastTarget = false;
            bg.Color = new Rgba(0.06f, 0.1f, 0.16f, 0.72f);
            var icon = Image(scene, box.Owner, "Icon", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(3, 0), new Vector2(LiveToastPitch - 10));
            icon.RaycastTarget = false;
            var text = Label(scene, box.Owner, "Text", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(LiveToastPitch, 0), new Vector2(LiveToastWidth - LiveToastPitch - 4, 30), 18, TextAlign.Left);
            text.Kind = TextKind.Outside;
            toasts.toasts[i] = new LiveToast { root = box.Owner, box = box, background = bg, icon = icon, text = text };
        }

        var legendRoot = scene.CreateObject("GiftLegend", canvas.Owner);
        var legend = legendRoot.AddComponent<LiveLegend>();
        legend.uiActions = ui;
        var panel = Rect(scene, legendRoot, "Panel", new Vector2(0, 0), new Vector2(0, 0), new Vector2(12, LiveLegendTop), new Vector2(LiveLegendWidth, LiveLegendRoom)).Owner;
        var bg2 = Image(scene, panel, "Background", "white", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        bg2.Stretch = true;
        bg2.RaycastTarget = false;
        bg2.Color = new Rgba(0.06f, 0.1f, 0.16f, 0.6f);
        legend.heading = Label(scene, panel, "Heading", "GIFTS", new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 4), new Vector2(LiveLegendWidth - 20, 24), 19, TextAlign.Left);
        legend.heading.Color = ScenePalette.Gold;
        legend.rows = new LiveLegendRow[LiveLegendRows];
        for (int i = 0; i < LiveLegendRows; i++)
        {
            var row = Rect(scene, panel, "Row", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).Owner;
            var icon = Image(scene, row, "Icon", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(26));
            icon.RaycastTarget = false;
            var text = Label(scene, row, "Text", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 0), Vector2.Zero, 18, TextAlign.Left);
            text.Kind = TextKind.Outside; // gift names as the stream (and the show file) write them
            legend.rows[i] = new LiveLegendRow { root = row, icon = icon, text = text };
        }
        legend.panel = panel;
        legend.refresh(emitter.currentShow);
        emitter.show!.Changed += legend.refresh;
        panel.SetActive(false);

        emitter.uiActions = ui;
        ui.liveLegend = legend;
        ui.liveToasts = toasts;
        TwitchBuilder.BuildTwitchShow(emitter, toasts);
    }

    // The live canvas's landscape layout, in canvas pixels from the top-left: the toasts right of the
    // health counter and above the field's top row, the legend in one column in the strip left of the
    // field. The other arrangements are in the shape table.
    private const float LiveToastsLeft = 162, LiveToastsTop = 12, LiveToastPitch = 36, LiveToastWidth = 332;
    private const float LiveLegendTop = 150, LiveLegendWidth = 186, LiveLegendRoom = 320;
    private const int LiveToastCount = 4;
    private const float StreamCaptionSize = 32;

    // Where the streamer's parts of the stream panel stand, in the panel's pixels from its top centre.
    // The source row spans the panel's column of content, as the host field and the buttons under it do.
    private static readonly Vector2 SourceRow = new(-70, 284), SourceSize = new(400, 44), ShowButtonRow = new(207, 284), ShowButtonSize = new(126, 44);

    /// <summary>The show file beside the preferences file, when the preferences are kept in one.</summary>
    private static string? ShowFilePath(Scene scene) =>
        scene.GetService<IPreferenceStore>() is FilePreferenceStore store && Path.GetDirectoryName(store.FilePath) is { } directory
            ? Path.Combine(directory, Show.FileName)
            : null;
    private const int LiveLegendRows = 14;
}
