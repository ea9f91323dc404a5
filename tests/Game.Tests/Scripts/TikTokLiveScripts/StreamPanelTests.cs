/*
 * Checks the panel with which a streamer connects to a relay, along with its source picker and the
 * view that stores a custom relay. A typical test shows the panel, steps a frame, types a host and
 * calls connectDidClick, then waits for the client. It then reads the outcome from the panel's
 * label and buttons, the stored Defaults, the log, and the addresses and messages the in-memory
 * relay received. The same button connects, and disconnects once connected, so the order of clicks
 * matters. All tests use the one shared client and so belong to its collection.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

[Collection(SharedLiveClientCollection.Name)]
public class StreamPanelTests
{
    /// <summary>
    /// Public because it is a parameter of a public test method, which C# requires to be at least
    /// as visible.
    /// </summary>
    public enum ClientState { Idle, Connecting, Connected }

    /// <summary>The panel mirrors the client: the label and which of the two buttons can be pressed.</summary>
    [Theory]
    [InlineData(ClientState.Idle, "Connect to stream", true, false)]
    [InlineData(ClientState.Connecting, "Connecting...", false, true)]
    [InlineData(ClientState.Connected, "Disconnect", true, false)]
    public void TheLabelAndTheButtonsFollowTheClient(ClientState state, string label, bool connectPressable, bool cancelPressable)
    {
        using var live = new LiveScene();
        live.Game.Ui.setViewVisible(live.PanelObject);
        live.Game.Run.Step();
        if (state == ClientState.Connecting)
        {
            // A refused attempt keeps the client connecting until the streamer cancels.
            live.Relay.RefuseWith = "the host is not live";
            live.Panel.userNameInput.Text = "offline";
            live.Panel.connectDidClick();
            // Waits for the refusal to be logged while the client is still trying, so the label is
            // checked during a running attempt and not before its first failure.
            live.WaitFor(() => live.Game.Run.LogLines.Contains("the host is not live") && live.Client.IsConnecting, "the refusal");
        }
        if (state == ClientState.Connected) live.Connect();
        live.Game.Run.StepSeconds(0.6);
        // Called directly, so the checks don't hang on when the panel next refreshes itself.
        live.Panel.UpdateStatus();

        Assert.Equal(label, live.Panel.connectButtonText.Text);
        Assert.Equal(connectPressable, live.Panel.connectButton.Interactable);
        Assert.Equal(cancelPressable, live.Panel.cancelButton.Interactable);
    }

    [Fact]
    public void TheFieldShowsTheRememberedHostAndConnectStoresItWithoutZeroWidthSpaces()
    {
        using var live = new LiveScene();
        // Stored before the panel is shown, since showing it is what fills the field.
        Defaults.setTikTokHostValue("last night's host");
        live.Game.Ui.setViewVisible(live.PanelObject);
        live.Game.Run.Step();
        Assert.Equal("last night's host", live.Panel.userNameInput.Text);

        // The gift relay on this computer is the first source; the rehearsal relay the next.
        var picker = live.PanelObject.GetComponent<RelaySourcePicker>()!;
        Assert.Equal("Source: " + RelaySourcePicker.LocalText, picker.sourceText.Text);
        picker.sourceDidClick();
        Assert.Equal("Source: " + RelaySourcePicker.RehearsalText, picker.sourceText.Text);
        Assert.Equal("rehearsal", Defaults.liveRelayPresetValue());

        // Zero-width spaces at the start, inside and at the end must all go, while the ordinary
        // space stays. The cleaned name is what gets stored and given to the client, and its space
        // becomes %20 in the address.
        live.Panel.userNameInput.Text = "\u200Bcaptain\u200B hook\u200B";
        live.Panel.connectDidClick();
        live.WaitFor(() => live.Client.IsConnected, "the connection");

        Assert.Equal("captain hook", Defaults.tikTokHostValue());
        Assert.Equal("captain hook", live.Client.Host);
        Assert.Equal("ws://127.0.0.1:21290/live?host=captain%20hook", live.Relay.Addresses.Single().AbsoluteUri);
    }

    // The empty host field's hint fits the source: the rehearsal relay takes any name, the gift relay
    // on this computer only keeps it as a note, a custom relay follows the broadcast it names.
    [Fact]
    public void TheEmptyHostFieldsHintFitsTheChosenSourceAndTheField()
    {
        using var live = new LiveScene();
        live.Game.Ui.setViewVisible(live.PanelObject);
        live.Game.Run.Step();
        var picker = live.PanelObject.GetComponent<RelaySourcePicker>()!;
        // The hint is looked up once, so the picker has to change the text of this same object.
        var hint = live.PanelObject.FindChild("UserNameInput")!.GetComponent<UiTextField>()!.Placeholder!;
        (string Source, string Hint)[] expected =
        [
            (RelaySourcePicker.LocalText, "type any name as a note"),
            (RelaySourcePicker.RehearsalText, "type any name to rehearse"),
            (RelaySourcePicker.CustomText, "type the host to follow"),
            (RelaySourcePicker.LocalText, "type any name as a note"),
        ];
        // Each source is checked before the click that moves on to the next. The list ends with
        // the first source again, which shows that three clicks come full circle.
        foreach (var (source, text) in expected)
        {
            Assert.Equal("Source: " + source, picker.sourceText.Text);
            Assert.Equal(text, hint.Text);
            Assert.True(hint.Enabled, "the empty field shows no hint");
            // Measures the hint with the game's font, so a longer wording that would run out of
            // its box fails here.
            float wide = FontAdvances.GameText.Width(hint.Text, hint.FontSize);
            Assert.True(wide <= hint.Size.X, $"\"{hint.Text}\" is {wide:0} wide in a box of {hint.Size.X:0}");
            picker.sourceDidClick();
            live.Game.Run.Step();
        }
    }

    [Fact]
    public void AnUnusableRelayAddressIsOneLineAnAttemptThatSaysWhy()
    {
        using var live = new LiveScene();
        // The client made again, from an address that is not a WebSocket one.
        SharedLiveClient.Destroy();
        // Has to be set before the click, which is when the client is made again and reads it. The
        // scene's Client and Relay properties still point at the destroyed client, so this test
        // reads only the log and the label.
        live.Game.Run.Scene.SetService(new LiveClientOptions { RelayUrl = "https://relay.example/live?key=s3cr3t-value&host={host}" });
        live.Game.Ui.setViewVisible(live.PanelObject);
        live.Game.Run.Step();
        live.Panel.userNameInput.Text = "captain";
        // Marks where the log stands, so that only lines written after the click are looked at.
        int before = live.Game.Run.LogLines.Lines.Count;
        live.Panel.connectDidClick();
        live.Game.Run.StepSeconds(0.6);

        var said = live.Game.Run.LogLines.Lines.Skip(before).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line).ToList();
        var line = Assert.Single(said);
        // The one line must give the reason and the address, but with the key's value masked. The
        // {host} part stays unfilled.
        Assert.Equal("live: refused to connect: the relay address is not a ws:// or wss:// address: https://relay.example/live?key=***&host={host}", line);
        Assert.Equal("Connect to stream", live.Panel.connectButtonText.Text);
    }

    /// <summary>
    /// The second row holds only zero-width spaces, which are stripped, so it counts as blank too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\u200B\u200B")]
    public void AnEmptyHostIsStoredAndStartsNothing(string typed)
    {
        using var live = new LiveScene();
        // An earlier host is stored first, so that finding it gone shows the click saved the blank
        // name although it started no connection.
        Defaults.setTikTokHostValue("old host");
        live.Game.Ui.setViewVisible(live.PanelObject);
        live.Game.Run.Step();
        live.Panel.userNameInput.Text = typed;
        live.Panel.connectDidClick();
        live.Game.Run.StepSeconds(0.6);

        Assert.Equal("", Defaults.tikTokHostValue());
        Assert.Empty(live.Relay.Addresses);
        Assert.False(live.Client.IsConnecting || live.Client.IsConnected);
        Assert.Equal("Connect to stream", live.Panel.connectButtonText.Text);
        Assert.True(live.Game.Run.LogLines.Contains("host name is blank"));
    }

    [Fact]
    public void CancelDoesNothingWhileIdleOrConnectedAndEndsAnAttempt()
    {
        using var live = new LiveScene();
        live.Game.Ui.setViewVisible(live.PanelObject);
        live.Game.Run.Step();
        var scheduled = live.Game.Run.Scene.Scheduler.PendingCalls;
        // A marker text that the panel would overwrite if it refreshed its status. Finding it
        // unchanged after 0.6 seconds shows that cancel did nothing while idle; the same is done
        // below while connected.
        live.Panel.connectButtonText.Text = "as the scene left it";
        live.Panel.cancelDidClick();
        live.Game.Run.StepSeconds(0.6);
        Assert.Equal("as the scene left it", live.Panel.connectButtonText.Text);

        live.Connect();
        live.Game.Run.StepSeconds(0.6);
        live.Panel.connectButtonText.Text = "as the scene left it";
        live.Panel.cancelDidClick();
        live.Game.Run.StepSeconds(0.6);
        Assert.Equal("as the scene left it", live.Panel.connectButtonText.Text);
        Assert.True(live.Client.IsConnected);

        // Pressed while connected, so this disconnects. The refusal is set only afterwards, so
        // that the next press starts an attempt that stays open until it is cancelled.
        live.Panel.connectDidClick();
        live.WaitFor(() => live.Panel.connectButtonText.Text == "Connect to stream", "the disconnection");
        live.Relay.RefuseWith = "the host is not live";
        live.Panel.connectDidClick();
        live.WaitFor(() => live.Panel.connectButtonText.Text == "Connecting...", "the attempt");
        live.Panel.cancelDidClick();
        live.WaitFor(() => live.Panel.connectButtonText.Text == "Connect to stream", "the cancel");
        Assert.False(live.Client.IsConnecting);
        Assert.True(live.Panel.connectButton.Interactable);
        Assert.False(live.Panel.cancelButton.Interactable);
    }

    [Fact]
    public void AConnectionClosedByTheRelayBringsThePanelBack()
    {
        using var live = new LiveScene();
        live.Connect();
        live.Game.Run.StepSeconds(0.6);
        Assert.Equal("Disconnect", live.Panel.connectButtonText.Text);
        live.Relay.Close();
        live.WaitFor(() => live.Notes.Exists(n => n.What == "closed"), "the closed notification");
        // No further frame is needed: the scene's handlers subscribed before the rig's, so by the
        // time the close is noted the panel has already been updated.
        Assert.Equal("Connect to stream", live.Panel.connectButtonText.Text);
    }

    /// <summary>
    /// The stream button is hidden in play and shown in the pause view. Opening the panel from
    /// there must leave the game paused, and going on must hide the button again.
    /// </summary>
    [Fact]
    public void ThePanelOpensFromTheMenuAndFromThePauseViewOnly()
    {
        using var live = new LiveScene();
        var ui = live.Game.Ui;
        var menuButton = ui.mainMenuUIPanel.FindChild("Live")!.GetComponent<UiButton>()!;
        menuButton.Click();
        Assert.True(live.PanelObject.ActiveInHierarchy);
        ui.hideActiveView();

        ui.playOnClick();
        Assert.False(ui.streamButton!.ActiveInHierarchy);
        ui.pauseOnClick();
        Assert.True(ui.streamButton.ActiveInHierarchy);
        ui.streamButton.GetComponent<UiButton>()!.Click();
        Assert.True(live.PanelObject.ActiveInHierarchy);
        Assert.True(ui.pause);
        ui.hideActiveView();
        ui.pauseOnClick();
        Assert.False(ui.streamButton.ActiveInHierarchy);
    }

    [Fact]
    public void TearingDownAfterTheClientIsGoneMakesNoClient()
    {
        using var live = new LiveScene();
        live.Connect();
        // The client goes first on purpose. The panel and the emitter are then destroyed without
        // one, and their teardown must not ask for the client in a way that makes a new one.
        SharedLiveClient.Destroy();
        live.Game.Run.Scene.Destroy(live.PanelObject);
        live.Game.Run.Scene.Destroy(live.Emitter.Owner);
        live.Game.Run.Step();
        Assert.False(SharedLiveClient.Exists);
    }

    [Fact]
    public void TypingAHostNameMovesNoHeroAndPressesNoGameOrDeveloperKey()
    {
        using var live = new LiveScene(play: true, arguments: ["--debug-keys"]);
        var ui = live.Game.Ui;
        var debug = live.Game.Run.Scene.Find("DebugKeys")!.GetComponent<DebugKeys>()!;
        ui.pauseOnClick();
        ui.streamButton!.GetComponent<UiButton>()!.Click();
        live.Game.Run.Step();
        // The text field sits on the parent of the object that holds the typed text.
        var field = live.Panel.userNameInput.Owner.Parent!.GetComponent<UiTextField>()!;
        live.Game.Run.Scene.Ui.Select(field);
        Key[] keys = [Key.W, Key.S, Key.A, Key.D, Key.L, Key.Space, Key.D1];
        foreach (var k in keys) live.Game.Run.Hold(k);
        // Held keys and typed characters are separate inputs, so both are given in the same frame,
        // as a real keyboard would. The selected field must take the characters while the game
        // ignores the keys.
        live.Game.Run.BeforeFrame = input => { foreach (char c in "wsadl 1") input.AddText(c); };
        live.Game.Run.Step();
        // Removed after one frame; otherwise the next step would type the same text again.
        live.Game.Run.BeforeFrame = null;
        foreach (var k in keys) live.Game.Run.Release(k);
        live.Game.Run.Step();

        Assert.Equal("wsadl 1", field.Text);
        Assert.False(ui.playerMovement.jump);
        Assert.Equal(0, ui.playerMovement.horizontalMove);
        Assert.False(debug.spawnerHeld);
        Assert.Equal(0, ui.dynamiteCooldown);
        Assert.False(live.Game.Run.LogLines.Contains("debug L:") || live.Game.Run.LogLines.Contains("debug S:"));
    }

    [Fact]
    public void TheLocalGiftRelayIsOpenedWithoutTheHostAndACustomRelayGetsItsMessageOnceOpen()
    {
        using var live = new LiveScene();
        var picker = live.PanelObject.GetComponent<RelaySourcePicker>()!;
        live.Connect("my notes");
        // The local relay's address carries no host and it gets no message, so the typed name is
        // kept only as a note.
        Assert.Equal("ws://127.0.0.1:21213/", live.Relay.Addresses.Single().ToString());
        Assert.Contains("only a note", picker.hostCaption.Text, StringComparison.Ordinal);
        Assert.Empty(live.Relay.Received);
        live.Panel.connectDidClick();
        live.WaitFor(() => !live.Client.IsConnected && !live.Client.IsConnecting, "the disconnection");

        // The custom address and its message, as the show view stores them.
        Defaults.setLiveRelayAddressValue("ws://127.0.0.1:8080/bridge?uniqueId={host}");
        Defaults.setLiveRelaySubscribeValue("""{"action":"subscribe","uniqueId":"{host}"}""");
        Defaults.setLiveRelayPresetValue("custom");
        // Makes the picker take up the values just stored. They must be in place before this call
        // and before the next connect.
        picker.apply();
        Assert.Equal("Source: " + RelaySourcePicker.CustomText, picker.sourceText.Text);
        live.Panel.userNameInput.Text = "mia";
        live.Panel.connectDidClick();
        // The message is sent only once the connection is open, so the test waits for it to arrive
        // and not just for the click. {host} is filled in both in the address and in the message.
        live.WaitFor(() => live.Relay.Received.Count == 1, "the subscribe message");

        // The relay still lists the first, local address, so the newest one is taken from the end.
        Assert.Equal("ws://127.0.0.1:8080/bridge?uniqueId=mia", live.Relay.Addresses[^1].ToString());
        Assert.Equal("""{"action":"subscribe","uniqueId":"mia"}""", live.Relay.Received[0]);
    }

    [Fact]
    public void TheShowViewNeverShowsTheCustomRelaysKeyNorItsMessage()
    {
        using var live = new LiveScene();
        var view = live.Game.Run.Scene.Find("ShowUIPanel")!.GetComponent<ShowSetupView>()!;
        // Both values go in before the view is shown, so its fields must be filled from what is
        // stored, with the key masked and the message replaced by a fixed text.
        view.addressEdited("wss://cloud.example/ws?uniqueId={host}&apiKey=SECRET-123");
        view.messageEdited("""{"action":"subscribe","key":"SECRET-456"}""");
        live.Game.Ui.setViewVisible(view.Owner);
        live.Game.Run.Step(2);

        Assert.Equal("wss://cloud.example/ws?uniqueId={host}&apiKey=***", view.addressField.Text);
        Assert.Equal(ShowSetupView.MessageSet, view.messageField.Text);
        // Leaving the shown forms as they are keeps what is stored.
        view.addressEdited(view.addressField.Text);
        view.messageEdited(view.messageField.Text);
        // Were the masked forms saved as typed, the real key and message would be lost here, so
        // the view has to recognise its own masked text and leave the stored values alone.
        Assert.Equal("wss://cloud.example/ws?uniqueId={host}&apiKey=SECRET-123", Defaults.liveRelayAddressValue());
        Assert.Equal("""{"action":"subscribe","key":"SECRET-456"}""", Defaults.liveRelaySubscribeValue());
        Assert.DoesNotContain(live.Game.Run.LogLines.Lines, l => l.Line.Contains("SECRET", StringComparison.Ordinal));
        // The word none is how a stored message is removed, since handing back the fixed text
        // keeps it.
        view.messageEdited("none");
        Assert.Equal("", Defaults.liveRelaySubscribeValue());
    }
}
