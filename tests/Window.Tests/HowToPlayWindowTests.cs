using System.Text.RegularExpressions;

namespace BarrelDeck.Window.Tests;

/// <summary>A new player's first game in the real window: each prompt comes up, and goes as soon as
/// its action is done with the real keys, in the order the lessons are taught.</summary>
public sealed class HowToPlayWindowTests
{
    /// <summary>The prompt's plate on the ship's side, under the deck, in the 1280×720 window.</summary>
    private static readonly (int X, int Y) s_prompt = (640, 669);

    private static string Prompt(string lesson) => GameLogLines.HowToPlayPrompt + lesson;

    private static string Learnt(string lesson) => GameLogLines.HowToPlayDone + lesson;

    [Fact]
    public void TheFirstGamesPromptsComeUpAndGoAsEachActionIsDone()
    {
        // The spawner is held: the only barrels are the ones the steps drop. Each step waits for the
        // prompt, does the action with the keys, and waits for the game to say it was learnt.
        using var s = GameWindow.Run(GameWindow.StartGame + $$"""
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 5 || exit 91
            wait_log '{{Prompt("run")}}' 10 || exit 81
            shot
            xdotool keydown Right
            wait_log '{{Learnt("run")}}' 10; ran=$?
            xdotool keyup Right
            [ $ran -eq 0 ] || exit 82
            wait_log '{{Prompt("jump")}}' 5 || exit 81
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            press space
            wait_log '{{Learnt("jump")}}' 10 || exit 82
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 10 || exit 93
            wait_log '{{Prompt("push")}}' 5 || exit 81
            # The run took the hero to the right: it walks back left until the game has it left of x 1
            # (how far a held key takes it is the game's account, not the time the key was held), a
            # barrel drops beside it on that side, clear of the wall, and it pushes the barrel.
            hold_until a left 1 10 || exit 96
            settle || exit 93
            press n
            wait_log '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelRests}}' 20 || exit 93
            xdotool keydown a
            wait_log '{{Learnt("push")}}' 20; pushed=$?
            xdotool keyup a
            [ $pushed -eq 0 ] || exit 82
            wait_log '{{Prompt("stand")}}' 5 || exit 81
            # Up onto the barrel: first the hero pushes it on to the wall, where it cannot go further;
            # then (there is no steering in the air) it steps back and jumps as it runs at it.
            xdotool keydown a
            wait_log '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelPushed}}0' 20; walled=$?
            xdotool keyup a
            [ $walled -eq 0 ] || exit 94
            for try in 1 2 3 4 5; do
              walk d 0.2
              xdotool keydown a; press space; sleep 0.8; xdotool keyup a
              wait_log '{{Learnt("stand")}}' 3 && break
            done
            wait_log '{{Learnt("stand")}}' 2 || exit 82
            wait_log '{{Prompt("sink")}}' 5 || exit 81
            # The hero stands on the barrel by the wall, clear of the other columns, which F fills.
            key_then f '{{GameLogLines.DebugFill}}' 5 || exit 91
            wait_log '{{Learnt("sink")}}' 30 || exit 82
            wait_log '{{Prompt("dynamite")}}' 5 || exit 81
            press 1
            wait_log '{{Learnt("dynamite")}}' 5 || exit 82
            wait_log '{{Prompt("note")}}' 5 || exit 81
            shot
            wait_log '{{Prompt("doublejump")}}' 15 || exit 81
            press 1
            wait_count '{{Prompt("note")}}' 2 5 || exit 81
            press 2
            wait_log '{{Learnt("doublejump")}}' 5 || exit 82
            press 3
            wait_log '{{Learnt("freeze")}}' 5 || exit 82
            sleep 6
            shot
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);

        // The game's account: each prompt came up before its action, and went with it: the next line
        // about the prompt after a lesson is learnt names another lesson (or a note).
        string[] lessons = ["run", "jump", "push", "stand", "sink", "dynamite", "doublejump", "freeze"];
        var lines = Regex.Matches(s.Log, "how to play: (prompt|learnt) (\\w+)").Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
        foreach (var lesson in lessons)
        {
            int learnt = lines.IndexOf(("learnt", lesson));
            Assert.True(learnt >= 0, $"{lesson} was never learnt:\n{s.Log}");
            if (lesson != "doublejump" && lesson != "freeze")
                Assert.True(lines.IndexOf(("prompt", lesson)) is >= 0 and var shown && shown < learnt, $"no prompt for {lesson} before it was learnt");
            var after = lines.Skip(learnt + 1).FirstOrDefault(l => l.Item1 == "prompt");
            Assert.NotEqual(("prompt", lesson), after);
        }
        Assert.Contains(Prompt("run") + " (keys)", s.Log, StringComparison.Ordinal);

        // Seen in the pictures: the plate with the run prompt, the note on the ∞ badge, and nothing
        // once every lesson for full health is learnt.
        var shots = s.Screenshots();
        Assert.True(shots.Count == 3, "expected three screenshots:\n" + s.Log);
        var (run, note, done) = (shots[0], shots[1], shots[2]);
        var plate = new GameWindow.Region(run, s_prompt.X - 280, s_prompt.Y - 10, 560, 20);
        var gone = new GameWindow.Region(done, s_prompt.X - 280, s_prompt.Y - 10, 560, 20);
        Assert.True(plate.CountDifferent(gone) > 2000, "the prompt's plate is not seen, or did not go");
        Assert.True(new GameWindow.Region(note, s_prompt.X - 280, s_prompt.Y - 10, 560, 20).CountDifferent(gone) > 2000, "the note is not seen");
    }
}
