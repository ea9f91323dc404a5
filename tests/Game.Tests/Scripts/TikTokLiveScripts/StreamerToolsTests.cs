/*
 * Checks what the streamer sees during a live connection: gift toasts, the legend of gifts, the
 * panel's tally, and the switches that hide the first two. Tests deliver gift and like events to a
 * live scene, step it so that the interface catches up, then read texts, rectangles and active
 * flags. The nickname cases call the cleaning method directly, and the last test builds bare
 * scenes over one preference store to imitate two launches. The live client is shared between
 * scenes, so a test that builds its own scenes has to destroy it itself.
 */
using System.Numerics;
using BarrelDeck.Platform;
using static BarrelDeck.Game.Tests.LiveScene;

namespace BarrelDeck.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the single shared client needs.
/// </summary>
[Collection(SharedLiveClientCollection.Name)]
public class StreamerToolsTests
{
    private static LiveToasts Toasts(LiveScene live) => live.Game.Ui.liveToasts;

    /// <summary>
    /// Texts from top to bottom. Only the first shownCount entries of the array are on show, so the
    /// rest are not read.
    /// </summary>
    private static string[] ToastTexts(LiveScene live) =>
        [.. Toasts(live).toasts.Take(Toasts(live).shownCount).Where(t => t.root.ActiveSelf).Select(t => t.text.Text)];

    [Fact]
    public void AStreakKeepsOneToastWhoseCountRisesTheNewestOnTopAndTheyFadeAway()
    {
        using var live = new LiveScene(play: true);
        live.Game.HoldSpawner();
        live.Connect();
        // A gift's count is the streak's running total, so 1, 2 and 3 end as "3 ×" and not as 6.
        // The same viewer and gift keep to one toast.
        live.Deliver(4, Gift("Weights", 1, user: "mia", nickname: "Mia"), Gift("Weights", 2, user: "mia", nickname: "Mia"),
            Gift("Weights", 3, end: true, user: "mia", nickname: "Mia"));
        live.Game.Run.Step();
        Assert.Equal(["Mia sent 3 × Weights → barbell"], ToastTexts(live));

        live.Deliver(4, Gift("Heart Me", 1, end: true, user: "ann"), Gift("Lightning Bolt ", 2, end: true, user: "bob", nickname: "Bob"));
        live.Game.Run.Step();
        // Ann's Heart Me gets no toast. The space at the end of "Lightning Bolt " is gone from the
        // text.
        Assert.Equal(["Bob sent 2 × Lightning Bolt → lightning", "Mia sent 3 × Weights → barbell"], ToastTexts(live));
        Assert.Equal("gift_lightning", Toasts(live).toasts[0].icon.Sprite);

        // Four at most: a fifth streak takes the oldest one's place.
        foreach (var who in new[] { "cat", "dan", "eve" }) live.Deliver(2, Gift("Rose", 1, end: true, user: who, nickname: who));
        live.Game.Run.Step();
        // Mia's toast was the oldest, so hers made room; Bob's is now at the bottom.
        Assert.Equal(["eve sent 1 × Rose → lightning", "dan sent 1 × Rose → lightning", "cat sent 1 × Rose → lightning", "Bob sent 2 × Lightning Bolt → lightning"], ToastTexts(live));

        // Steps just past the life of the newest toast, by which time the older ones are gone too.
        live.Game.Run.StepSeconds(LiveToasts.showSeconds + 0.1);
        Assert.Empty(ToastTexts(live));
    }

    [Fact]
    public void ToastsStayAboveTheFieldsTopRowAndTheLegendLeftOfTheField()
    {
        using var live = new LiveScene(play: true);
        live.Game.HoldSpawner();
        live.Connect();
        // Four viewers fill all four places, so the lowest possible toast is measured.
        foreach (var who in new[] { "a", "b", "c", "d" }) live.Deliver(2, Gift("GG", 1, end: true, user: who));
        live.Game.Run.Step();
        var canvas = live.Game.Run.Scene.Find("Live Canvas")!.GetComponent<UiCanvas>()!;
        // The canvas and the camera get the same window size, so the interface's rectangles and
        // the field's edges belong to one picture.
        canvas.Layout(new Vector2(1280, 720));
        var camera = live.Game.Run.Scene.MainCamera!;
        camera.ScreenSize = new Vector2(1280, 720);
        // getPosition gives a cell's centre; half a unit more is the top edge of the top row, and
        // half a unit less below is the left edge of column 0.
        var topRowTop = camera.WorldToScreen(new Vector2(0, live.Game.Field.getPosition(0, BoxGenerator.rows - 1).Y + 0.5f)).Y;
        var fieldLeft = camera.WorldToScreen(new Vector2(live.Game.Field.getPosition(0, 0).X - 0.5f, 0)).X;

        // Screen Y grows downwards, so the largest bottom edge is the lowest one.
        var lowest = Toasts(live).toasts.Max(t => t.box.Rect.Y + t.box.Rect.Height);
        Assert.True(lowest < topRowTop, $"the toasts reach down to {lowest}, the top row starts at {topRowTop}");
        var legend = live.Game.Ui.liveLegend.panel.GetComponent<UiElement>()!.Rect;
        Assert.True(live.Game.Ui.liveLegend.panel.ActiveInHierarchy);
        Assert.True(legend.X + legend.Width < fieldLeft, $"the legend reaches {legend.X + legend.Width}, the field starts at {fieldLeft}");
    }

    /// <summary>
    /// Control and direction characters are dropped without a space in their place, so "Nick\nname"
    /// becomes "Nickname". If nothing is left the id is used, and if that is empty too, "A viewer".
    /// A longer name is cut after 16 clusters and gets an ellipsis: "A very long nick…". The
    /// joiners inside emoji and Persian words stay, since removing them would change what is drawn.
    /// </summary>
    [Theory]
    [InlineData("Mia", "mia", "Mia")]
    [InlineData("\u202EEvil\u0007 Nick\nname\u2066", "evil", "Evil Nickname")]
    [InlineData("Zero\u200Bwidth\u200E", "z", "Zerowidth")]
    [InlineData("A very long nickname for a toast", "long", "A very long nick…")]
    [InlineData("\u0000\u202E\n", "fallback_id", "fallback_id")]
    [InlineData("", "\u0001", "A viewer")]
    [InlineData("🏴‍☠️ Cap", "cap", "🏴‍☠️ Cap")]
    // A cut falls between clusters, never inside one: letters with their marks, joined emoji, flags.
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "marks", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301…")]
    [InlineData("👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧", "family", "👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧…")]
    [InlineData("🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵", "flags", "🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵…")]
    [InlineData("مريم", "maryam", "مريم")]
    [InlineData("می‌خواهم", "zwnj", "می‌خواهم")]
    public void NicknamesLoseControlAndDirectionCharactersAndAreCutToLength(string nickname, string id, string shown) =>
        Assert.Equal(shown, LiveToasts.nickname(nickname, id));

    [Fact]
    public void TheLegendAndTheToastsShowOnlyWhileConnectedOffTheMenuAndEachSwitchesOffForGood()
    {
        using var live = new LiveScene();
        var ui = live.Game.Ui;
        var legend = ui.liveLegend.panel;
        live.Game.Run.Step(2);
        Assert.False(legend.ActiveInHierarchy);
        // A connection alone is not enough: the game is still on the menu, so neither the legend
        // nor a toast appears.
        live.Connect();
        live.Game.Run.Step(2);
        Assert.False(legend.ActiveInHierarchy);
        live.Deliver(2, Gift("Rose", 1, end: true));
        Assert.Empty(ToastTexts(live));

        ui.hideActiveView();
        ui.playOnClick();
        live.Game.HoldSpawner();
        live.Game.Run.Step(2);
        Assert.True(legend.ActiveInHierarchy);

        ui.setOptionsViewVisible(true);
        // The button that shows the present state is the one to click: a click on "on" switches
        // off and brings out the "off" button.
        ui.liveLegendOn.GetComponent<UiButton>()!.Click();
        ui.liveToastsOn.GetComponent<UiButton>()!.Click();
        ui.setOptionsViewVisible(false);
        live.Deliver(2, Gift("Rose", 1, end: true, user: "bob"));
        live.Game.Run.Step(2);
        Assert.False(legend.ActiveInHierarchy);
        Assert.Empty(ToastTexts(live));
        Assert.Equal((false, false), (Defaults.liveLegendValue(), Defaults.liveToastsValue()));
        Assert.Equal((false, true, false, true), (ui.liveLegendOn.ActiveSelf, ui.liveLegendOff.ActiveSelf, ui.liveToastsOn.ActiveSelf, ui.liveToastsOff.ActiveSelf));

        ui.setOptionsViewVisible(true);
        ui.liveLegendOff.GetComponent<UiButton>()!.Click();
        ui.setOptionsViewVisible(false);
        live.Game.Run.Step(2);
        Assert.True(legend.ActiveInHierarchy);
        // The same button connects and disconnects; clicked while connected, it closes the
        // connection.
        live.Panel.connectDidClick();
        live.WaitFor(() => !live.Client.IsConnected, "the disconnection");
        live.Game.Run.Step(2);
        Assert.False(legend.ActiveInHierarchy);
    }

    [Fact]
    public void ThePanelCountsLikesAndGiftsSinceTheConnectionOpened()
    {
        using var live = new LiveScene();
        live.Connect();
        var tally = live.PanelObject.GetComponent<LiveTally>()!;
        live.Deliver(2, Like(15), Like(4));
        // The Weights streak counts as its final 3 and not 1 + 3, so with two Heart Me the gifts
        // are 5.
        live.Deliver(5, Gift("Weights", 1), Gift("Weights", 3, end: true), Gift("Heart Me", 2, end: true, user: "ann"));
        live.Game.Run.Step();
        Assert.Equal((19ul, 5ul), (tally.likes, tally.gifts));
        Assert.Equal("Since connecting: 19 likes, 5 gifts", tally.label.Text);
        // The seconds depend on how fast the test runs, so only the form is checked.
        Assert.Matches("^last event [0-9]+ s ago$", tally.quietLabel!.Text);

        live.Panel.connectDidClick();
        // Waits until the client is neither connected nor connecting, because the next click must
        // open a connection and not end one.
        live.WaitFor(() => !live.Client.IsConnected && !live.Client.IsConnecting, "the disconnection");
        live.WaitFor(() => live.Game.Run.LogLines.Contains("live: since connecting:"), "the closing count");
        Assert.True(live.Game.Run.LogLines.Contains("live: since connecting: 19 likes, 5 gifts; units \"Weights\"=3 \"Heart Me\"=2"),
            string.Join("\n", live.Game.Run.LogLines.Lines.Select(l => l.Line)));
        live.Panel.connectDidClick();
        // The first "opened" came from Connect above, so the second belongs to this click. The
        // tally must then start again from zero.
        live.WaitFor(() => live.Notes.Count(n => n.What == "opened") == 2, "the second connection");
        live.Game.Run.Step();
        Assert.Equal("Since connecting: 0 likes, 0 gifts", tally.label.Text);
    }

    [Fact]
    public void ConnectedSteadyPlayWithTheLegendToastsAndOpenPanelAllocatesNothingPerFrame()
    {
        using var live = new LiveScene(play: true);
        live.Game.HoldSpawner();
        live.Connect();
        live.Deliver(2, Gift("Rose", 1, end: true, user: "mia"));
        live.Deliver(1, Like(5));
        // Runs a second's worth of frames first, so that one-time allocations are over before the
        // measuring.
        live.Game.Run.Step(60);
        Assert.True(live.Game.Ui.liveLegend.panel.ActiveInHierarchy);
        Assert.Equal(1, Toasts(live).shownCount);
        Assert.True(live.PanelObject.ActiveInHierarchy);

        // Toasts fading, hearts flowing, the legend up and the tally shown, but no event arriving.
        long perFrame = Allocations.LeastOf(3, () => live.Game.Run.Step(120)) / 120;
        // The least of three runs is used, so a stray allocation in one does not count. The limit
        // comes to under 1,920 bytes in 120 frames; the smallest object on 64-bit .NET takes 24
        // bytes, so even one object a frame would fail.
        Assert.True(perFrame < 16, $"{perFrame} bytes a frame");
    }

    [Fact]
    public void TheStreamersSwitchesComeBackOnTheNextLaunch()
    {
        // Both launches read and write this one store, which is all that carries over between
        // them.
        var store = new MemoryPreferenceStore();
        UIActions Launch()
        {
            // The client outlives a scene, so the previous launch's must go before a new scene is
            // built.
            SharedLiveClient.Destroy();
            var run = new BarrelDeck.Platform.Headless.SceneRunner(scene =>
            {
                // The store has to be in place before the scene is built, so that the scene finds
                // it there.
                scene.SetService<IPreferenceStore>(store);
                MainScene.Build(scene);
            });
            run.Step();
            return run.Scene.Find("UIActions")!.GetComponent<UIActions>()!;
        }
        var first = Launch();
        Assert.Equal((true, true), (first.liveLegend.switchedOn, first.liveToasts.switchedOn));
        first.setLiveLegend(false);

        var again = Launch();
        // Only the legend was switched off; the toasts must come back on, which shows that the two
        // are stored separately.
        Assert.Equal((false, true), (again.liveLegend.switchedOn, again.liveToasts.switchedOn));
        Assert.Equal((false, true), (again.liveLegendOn.ActiveSelf, again.liveLegendOff.ActiveSelf));
        // Leaves no client behind for the next test in the collection.
        SharedLiveClient.Destroy();
    }
}
