namespace BarrelDeck.Game;

/// <summary>The game's log lines that something outside the game waits on (the window tests, a
/// streamer's tools reading the log). Each is declared once here and written only through this
/// class, and the tests name the same member: a line reworded here is reworded for both, and a line
/// renamed or dropped fails the build of whatever still waits for it. A constant is a whole line or
/// the start of one that goes on with values.</summary>
public static class GameLogLines
{
    // Screens and flow
    public const string MainMenuShown = "main menu shown";
    public const string GameStarted = "game started";
    public const string GamePaused = "game paused";
    public const string GameResumed = "game resumed";
    /// <summary>Followed by the view's object name.</summary>
    public const string ViewShown = "view shown: ";
    /// <summary>Followed by the view's object name.</summary>
    public const string ViewHidden = "view hidden: ";
    /// <summary>"game over: score S, record R".</summary>
    public const string GameOver = "game over: score ";
    public const string GameOverViewInPlace = "game-over view in place";
    public const string HowToPlayOn = "how to play: this game teaches";
    /// <summary>Followed by the lesson's name and "(keys)" or "(gamepad)".</summary>
    public const string HowToPlayPrompt = "how to play: prompt ";
    /// <summary>Followed by the lesson's name.</summary>
    public const string HowToPlayDone = "how to play: learnt ";
    /// <summary>Followed by the score that beat the record the game began with.</summary>
    public const string NewRecord = "new record: ";
    /// <summary>Followed by the health left.</summary>
    public const string Health = "health ";
    public const string HitFeedbackOver = "hit feedback over";
    public const string SpeechBubbleShown = "speech bubble shown";
    public const string SpeechBubbleGone = "speech bubble gone";
    /// <summary>"camera fitted to WxH: …".</summary>
    public const string CameraFitted = "camera fitted to ";

    // The live show
    /// <summary>Followed by the panel's connect button text.</summary>
    public const string StreamPanel = "stream panel: ";
    public const string LiveBarbellFalls = "live: a barbell falls";
    /// <summary>"live: copies made ahead of the gifts: N barbells and M footballs".</summary>
    public const string LiveCopiesPrepared = "live: copies made ahead of the gifts: ";
    /// <summary>"show: twitch raid from NAME (50) → freeze time": a cheer, subscription, gift or raid
    /// from the Twitch chat and what the show made of it ("nothing" when no rule fired).</summary>
    public const string TwitchShowEvent = "show: twitch ";
    /// <summary>"show: N rules in force from PATH".</summary>
    public const string ShowInForce = " rules in force from ";
    /// <summary>"show: PATH does not read (reason); …; the last good show goes on".</summary>
    public const string ShowDoesNotRead = " does not read (";

    // The developer keys
    /// <summary>"debug F: N barrels dropped to fill the ground row".</summary>
    public const string DebugFill = "debug F: ";
    /// <summary>"debug L: lightning struck column C, N barrels cleared".</summary>
    public const string DebugLightning = "debug L: lightning struck column ";
    /// <summary>Followed by the new time scale.</summary>
    public const string DebugTimeScale = "debug: time scale ";
    /// <summary>"debug B: a barbell dropped at x X, y Y".</summary>
    public const string DebugBarbell = "debug B: a barbell dropped at x ";
    public const string DebugBothEnds = "debug E: a barrel rests at both ends of the ground row";
    /// <summary>"debug S: spawner held; N barrels in the grid".</summary>
    public const string DebugSpawnerHeld = "debug S: spawner held";
    /// <summary>O or V opened a view; the view's name follows.</summary>
    public const string DebugViewOpened = "debug O/V: opened ";
    public const string DebugSpawnerRunning = "debug S: spawner running";
    /// <summary>"debug: a ground row sank; score S".</summary>
    public const string DebugRowSank = "debug: a ground row sank; score ";
    /// <summary>"debug: the hero is at x X, y Y", every tenth of a second of game time while it moves.</summary>
    public const string DebugHeroAt = "debug: the hero is at x ";
    /// <summary>"debug: footballs at (X, Y) …", every tenth of a second of game time while any is about.</summary>
    public const string DebugFootballs = "debug: footballs at ";
    /// <summary>"debug F12: at game time T the hero is at x X, y Y; footballs at (X, Y) …; HUD sparkles
    /// N", in the frame the screenshot shows: where to look in the picture.</summary>
    public const string DebugScreenshotAccount = "debug F12: at game time ";
    /// <summary>Ends the F12 line: the HUD's twinkles alive (they move in a pause too), then their count.</summary>
    public const string HudSparkles = "; HUD sparkles ";
    /// <summary>"debug: the hero stands still at x X, y Y".</summary>
    public const string DebugHeroStill = "debug: the hero stands still at x ";
    /// <summary>"debug: a barrel rests in column C of the ground row".</summary>
    public const string DebugGroundRest = "debug: a barrel rests in column ";
    public const string DebugHatchShut = "debug: the cellar hatch is shut";
    public const string DebugBoltFaded = "debug: the lightning bolt has faded";
    /// <summary>After a drop key's prefix (<see cref="DebugDropH"/>, <see cref="DebugDropN"/>): "a barrel dropped into column C, …".</summary>
    public const string BarrelDropped = "a barrel dropped into column ";
    /// <summary>After a drop key's prefix: "the barrel rests in column C, row R".</summary>
    public const string BarrelRests = "the barrel rests in column ";
    /// <summary>After a drop key's prefix: "the barrel is pushed into column C", as its cell changes column.</summary>
    public const string BarrelPushed = "the barrel is pushed into column ";
    /// <summary>The start of every line of the drop key over the hero.</summary>
    public const string DebugDropH = "debug H: ";
    /// <summary>The start of every line of the drop key beside the hero.</summary>
    public const string DebugDropN = "debug N: ";
    /// <summary>The recoil scene's debug view.</summary>
    public const string DebugViewOn = "debug view on: recoil and ground lines shown";
    public const string DebugViewOff = "debug view off";

    /// <summary>The start of every line of a developer key.</summary>
    public static string DebugKey(string key) => "debug " + key + ": ";
}
