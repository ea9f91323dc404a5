using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Teaches a new player in play: one short prompt at a time, where it applies, that goes as
/// soon as the player has done it (run, jump, push a barrel, stand on one, sink a row, then each
/// skill; the meal once there is health to win back). A prompt names the keys or the gamepad's
/// buttons, whichever the player touched last. The first skill used explains the "∞" badge; the
/// first press of a resting skill explains its cooldown. What has been learnt is stored, lesson by
/// lesson, so the lessons run in a new player's first games until each is done, and again from the
/// start after the menu's "How to play". On the game's clock; it changes nothing in the game.</summary>
public sealed class HowToPlay : Component, IFrameStep
{
    /// <summary>One bit each in the stored value. The lessons are taught in this order.</summary>
    public enum Lesson { Run, Jump, Push, Stand, Sink, Dynamite, DoubleJump, Freeze, Meal, Infinity, Cooldown }

    private const int LessonCount = (int)Lesson.Cooldown + 1;

    /// <summary>Every lesson and explanation learnt.</summary>
    public const int AllLearnt = (1 << LessonCount) - 1;

    /// <summary>How far the hero must run, in world units, for the run to count.</summary>
    public const float RunDistance = 1.5f;

    /// <summary>A hero whose centre is this high stands on a barrel, not on the deck.</summary>
    public const float OnABarrelY = -4.1f;

    /// <summary>How long an explanation stays up, in seconds of play.</summary>
    public float noteSeconds = 5f;

    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public SceneObject prompt = null!;
    [SceneRef] public TextLabel promptText = null!;
    /// <summary>A panel the prompt gives way to where the two would meet (the streamer's gift legend
    /// shares the band under the ship in some window shapes).</summary>
    public UiElement? givesWayTo;
    /// <summary>Other words on the screen that name keys (the pause's line, the skills' keys on the HUD
    /// and the menu), each with its words for the keys and for the gamepad, shown by what was used last.</summary>
    public readonly List<(TextLabel Label, string Keys, string Pad)> deviceWords = [];
    private bool _wordsForPad;

    /// <summary>The texts, keys first, gamepad second; "∞" and the cooldown are notes.</summary>
    private static readonly (string Keys, string Pad)[] s_texts =
    [
        ("← → or A D: run", "Left stick: run"),
        ("Space, W or ↑: jump", "RT: jump"),
        ("Run into a barrel: it moves over", "Run into a barrel: it moves over"),
        ("Jump up and stand on a barrel", "Jump up and stand on a barrel"),
        ("Fill the bottom row: it sinks", "Fill the bottom row: it sinks"),
        ("1: dynamite clears the bottom row", "Y: dynamite clears the bottom row"),
        ("2, then jump twice: double jump", "A, then RT twice: double jump"),
        ("3: freeze time, barrels crawl", "B: freeze time, barrels crawl"),
        ("4: stand still 3 s, +1 health", "X: stand still 3 s, +1 health"),
        ("∞: no limit, it rests after each use", "∞: no limit, it rests after each use"),
    ];

    /// <summary>The lesson's words for a gamepad player.</summary>
    public static string PadWords(Lesson lesson) => s_texts[(int)lesson].Pad;

    private static readonly string[] s_skillNames = ["Dynamite", "Double jump", "Freeze time", "The meal"];

    /// <summary>Whether this game teaches.</summary>
    public bool teaching;
    public int learnt;
    public bool usingPad;
    /// <summary>The lesson on the prompt, or -1.</summary>
    public int shown = -1;

    private string? _note;
    private float _noteLeft;
    /// <summary>The game the lessons follow: a new one (Play or a restart) starts them afresh.</summary>
    private int _game;
    private bool _restartRequested;
    private float _startX;
    private float _groundY;
    private float _lastY;
    private int _highFrames;
    private const int StandFrames = 8;
    private int _pushesAtStart;
    private int _scoreAtStart;
    private readonly float[] _cooldowns = new float[4];
    private InputBindings _bindings = null!;

    protected override void OnCreated() => _bindings = Scene.RequireService<InputBindings>();

    protected override void OnFirstFrame() => prompt.SetActive(false);

    /// <summary>The menu's "How to play": the next game teaches every lesson again.</summary>
    public void HowToPlayOnClick()
    {
        _restartRequested = true;
        uiActions.playOnClick();
    }

    public void OnFrame()
    {
        bool menu = uiActions.mainMenu;
        if (_game != uiActions.gamesBegun && !menu) Begin();
        ReadDevice(Scene.Input);
        if (usingPad != _wordsForPad)
        {
            _wordsForPad = usingPad;
            foreach (var (label, keys, pad) in deviceWords) label.Text = usingPad ? pad : keys;
        }
        bool playing = teaching && !menu && !uiActions.pause && uiActions.healthInt > 0 && uiActions.activeView == null;
        if (!playing)
        {
            Show(-1, null);
            return;
        }
        Learn();
        if (_noteLeft > 0) _noteLeft -= Scene.Clock.DeltaTime;
        if (_noteLeft > 0 && _note != null) Show(-2, _note);
        else Show(Next(), null);
    }

    private void Begin()
    {
        _game = uiActions.gamesBegun;
        if (_restartRequested) Defaults.setHowToPlayValue(0);
        _restartRequested = false;
        learnt = Defaults.howToPlayValue();
        teaching = (learnt & AllLearnt) != AllLearnt;
        var hero = uiActions.character.Transform.Position;
        _startX = hero.X;
        _groundY = hero.Y;
        _pushesAtStart = uiActions.boxGenerator.Pushes;
        _scoreAtStart = uiActions.boxesInt;
        _noteLeft = 0;
        ReadCooldowns(_cooldowns);
        if (teaching) Scene.Log.Info(GameLogLines.HowToPlayOn);
    }

    /// <summary>Marks what the player did this frame, whether or not its prompt was up.</summary>
    private void Learn()
    {
        var hero = uiActions.character.Transform.Position;
        bool grounded = uiActions.playerMovement.controller.m_Grounded;
        if (grounded) _groundY = hero.Y;
        if (MathF.Abs(hero.X - _startX) >= RunDistance) Done(Lesson.Run);
        if (!grounded && hero.Y > _groundY + 0.4f) Done(Lesson.Jump);
        if (uiActions.boxGenerator.Pushes > _pushesAtStart) Done(Lesson.Push);
        // On a barrel: up there and no longer rising or falling, for a few frames.
        _highFrames = hero.Y > OnABarrelY && MathF.Abs(hero.Y - _lastY) < 0.004f ? _highFrames + 1 : 0;
        _lastY = hero.Y;
        if (_highFrames >= StandFrames) Done(Lesson.Stand);
        if (uiActions.boxesInt > _scoreAtStart) Done(Lesson.Sink);

        Span<float> now = stackalloc float[4];
        ReadCooldowns(now);
        for (int i = 0; i < 4; i++)
        {
            if (now[i] > 0 && _cooldowns[i] <= 0)
            {
                Done(Lesson.Dynamite + i);
                if (!Has(Lesson.Infinity)) Note(Lesson.Infinity, s_texts[(int)Lesson.Infinity].Keys);
            }
            else if (_cooldowns[i] > 0 && SkillPressed(i) && !Has(Lesson.Cooldown))
            {
                string seconds = MathF.Ceiling(now[i]).ToString(CultureInfo.InvariantCulture);
                Note(Lesson.Cooldown, $"{s_skillNames[i]} rests {seconds} s more");
            }
            _cooldowns[i] = now[i];
        }
    }

    /// <summary>The first lesson not yet learnt that applies now, or -1.</summary>
    private int Next()
    {
        for (int i = 0; i <= (int)Lesson.Meal; i++)
        {
            if (Has((Lesson)i)) continue;
            if ((Lesson)i == Lesson.Meal && uiActions.healthInt >= UIActions.FullHealth) continue;
            return i;
        }
        return -1;
    }

    private void ReadCooldowns(Span<float> into)
    {
        into[0] = uiActions.dynamiteCooldown;
        into[1] = uiActions.doubleJumpCooldown;
        into[2] = uiActions.freezeTimeCooldown;
        into[3] = uiActions.healingCooldown;
    }

    private bool SkillPressed(int skill)
    {
        var input = Scene.Input;
        bool pad = input.PadConnected;
        return skill switch
        {
            0 => input.WentDown(Key.D1) || (pad && input.WentDown(PadButton.Y)),
            1 => input.WentDown(Key.D2) || (pad && input.WentDown(PadButton.A)),
            2 => input.WentDown(Key.D3) || (pad && input.WentDown(PadButton.B)),
            _ => input.WentDown(Key.D4) || (pad && input.WentDown(PadButton.X)),
        };
    }

    /// <summary>The keys or the gamepad, by what was last touched.</summary>
    private void ReadDevice(InputSnapshot input)
    {
        for (var k = Key.A; k <= Key.Escape; k++)
            if (input.WentDown(k)) { usingPad = false; return; }
        if (!input.PadConnected) return;
        for (var b = PadButton.A; b < PadButton.Count; b++)
            if (input.WentDown(b)) { usingPad = true; return; }
        if (MathF.Abs(_bindings.GetAxisParts(InputBindings.Horizontal).Pad) > 0.5f || input.RightTriggerWentDown) usingPad = true;
    }

    private bool Has(Lesson lesson) => (learnt & (1 << (int)lesson)) != 0;

    private void Done(Lesson lesson)
    {
        if (Has(lesson)) return;
        learnt |= 1 << (int)lesson;
        Defaults.setHowToPlayValue(learnt);
        Scene.Log.Info(GameLogLines.HowToPlayDone + s_lessonNames[(int)lesson]);
    }

    private void Note(Lesson lesson, string text)
    {
        Done(lesson);
        _note = text;
        _noteLeft = noteSeconds;
    }

    private static readonly string[] s_lessonNames = Enum.GetNames<Lesson>().Select(n => n.ToLowerInvariant()).ToArray();

    private bool Crowded()
    {
        if (givesWayTo is not { } other || !other.Owner.ActiveInHierarchy || prompt.GetComponent<UiElement>() is not { } mine) return false;
        UiRect a = mine.Rect, b = other.Rect;
        return a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
    }

    /// <summary>Puts lesson <paramref name="lesson"/> (-1 none, -2 the note) on the prompt.</summary>
    private void Show(int lesson, string? note)
    {
        string? text = lesson >= 0 ? (usingPad ? s_texts[lesson].Pad : s_texts[lesson].Keys) : note;
        bool on = text != null && !Crowded();
        if (on && !ReferenceEquals(promptText.Text, text)) promptText.Text = text!;
        if (prompt.ActiveSelf != on) prompt.SetActive(on);
        if (lesson != shown && lesson != -1)
            Scene.Log.Info(GameLogLines.HowToPlayPrompt + (lesson >= 0 ? s_lessonNames[lesson] : "note") + (usingPad ? " (gamepad)" : " (keys)"));
        shown = lesson;
    }
}
