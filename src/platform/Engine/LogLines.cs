namespace BarrelDeck.Platform;

/// <summary>The engine's and the backends' log lines that something outside the game waits on (the
/// window tests, a streamer's tools reading the log). Each is declared once here and written only
/// through this class, and the tests name the same member: a line reworded here is reworded for both,
/// and a line renamed or dropped fails the build of whatever still waits for it. A constant is a whole
/// line or the start of one that goes on with values.</summary>
public static class LogLines
{
    /// <summary>"window WxH …".</summary>
    public const string Window = "window ";
    public const string FirstFrameDrawn = "first frame drawn";
    /// <summary>"start-up: T ms to the first frame (runtime R, STEP MS, …)", right after it.</summary>
    public const string Startup = "start-up: ";
    /// <summary>Followed by the picture's path.</summary>
    public const string ScreenshotSaved = "screenshot saved: ";
    /// <summary>"sound device open: RATE Hz mono".</summary>
    public const string SoundDeviceOpen = "sound device open: ";
    /// <summary>"sound started: CLIP on 'SOURCE' at game time T (frame F)".</summary>
    public const string SoundStarted = "sound started: ";
    public const string SoundRanDry = "sound ran dry: ";
    public const string CloseStuck = "closing stuck: ";
    /// <summary>Every line of the partial-repaint check.</summary>
    public const string FrameCheck = "frame check: ";
    public const string FrameCheckMatches = "frame check: a frame painted in part matches it painted whole";
    /// <summary>The direct path's check: "… painted in part" or "… painted whole".</summary>
    public const string FrameCheckOnePassMatches = "frame check: a frame painted in one pass matches the compositor's, painted ";
    /// <summary>"drawing: PATH (WHY)", once at start.</summary>
    public const string Drawing = "drawing: ";
    /// <summary>The compositor's place for the frame it keeps, once known: "… (WHY)".</summary>
    public const string DrawingOntoBackBuffer = "drawing: painting what changed onto the back buffer";
    public const string DrawingIntoPicture = "drawing: painting what changed into a picture";
    /// <summary>"… WxH": the window changed size before the frame painted at WxH, which is painted whole.</summary>
    public const string BackBufferResized = "drawing: the back buffer is not the size of the frame, painted whole at ";
    /// <summary>"live: connected to HOST (HOW)".</summary>
    public const string LiveConnected = "live: connected to ";
    /// <summary>Followed by the channel and how the join was confirmed.</summary>
    public const string TwitchFollowing = "twitch: following #";
    /// <summary>"live: could not connect to HOST: REASON; …".</summary>
    public const string LiveCouldNotConnect = "live: could not connect to ";
    /// <summary>"text: loaded FILE for text from outside the game": a fallback font read and checked.</summary>
    public const string TextFontLoaded = "text: loaded ";
    /// <summary>"text: no shipped font draws the script 'TAG' (U+XXXX); …" or "… the emoji (U+XXXX); …".</summary>
    public const string TextNoFont = "text: no shipped font draws ";
    /// <summary>Followed by the object name of the control the pointer has moved onto (debug).</summary>
    public const string PointerOver = "ui: the pointer is over ";
    /// <summary>"TITLE needs a display to open its window (WHY). …", on standard error.</summary>
    public const string NeedsDisplay = " needs a display to open its window (";
}
