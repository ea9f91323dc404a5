/*
 * Drives animator state machines on a headless scene and checks the state and sprite they reach.
 * Build puts one controller, made by Hero, Hatch or a test itself, on an object with a renderer. A
 * test then sets parameters on the animator, steps the scene at 60 frames a second and reads back
 * the state name, sprite or state time. Parameters are only stored when set; transitions are taken
 * while stepping, so a test must step before it looks at the state.
 */
using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

public class AnimationTests
{
    /// <summary>
    /// Frame names are the given name plus an index, and the play time is count divided by fps:
    /// Frames("run", 4, 10, true) gives run0 to run3 over 0.4 s.
    /// </summary>
    private static SpriteAnimation Frames(string name, int count, float fps, bool loop) =>
        new(Enumerable.Range(0, count).Select(i => $"{name}{i}").ToArray(), fps, loop);

    /// <summary>The hero's machine: idle, run, jump, push, dead.</summary>
    private static AnimatorController Hero() => new AnimatorController()
        .AddState("idle", Frames("idle", 2, 4, loop: true))
        .AddState("run", Frames("run", 4, 10, loop: true))
        .AddState("jump", Frames("jump", 2, 10, loop: false))
        .AddState("push", Frames("push", 2, 6, loop: true))
        .AddState("dead", Frames("dead", 3, 10, loop: false))
        .AddTransitionFromAny("dead", AnimatorCondition.True("Dead"))
        .AddTransition("dead", "idle", AnimatorCondition.False("Dead"))
        .AddTransition("idle", "jump", AnimatorCondition.True("Jump"))
        .AddTransition("run", "jump", AnimatorCondition.True("Jump"))
        .AddTransition("push", "jump", AnimatorCondition.True("Jump"))
        .AddTransition("jump", "idle", AnimatorCondition.False("Jump"))
        .AddTransition("idle", "push", AnimatorCondition.True("Push"))
        .AddTransition("run", "push", AnimatorCondition.True("Push"))
        .AddTransition("push", "idle", AnimatorCondition.False("Push"))
        .AddTransition("idle", "run", AnimatorCondition.Greater("Speed", 0.01f))
        .AddTransition("run", "idle", AnimatorCondition.Less("Speed", 0.01f));

    /// <summary>The cellar hatch: "open" runs opening then holds open; closing then holds closed.</summary>
    private static AnimatorController Hatch() => new AnimatorController()
        .AddState("closed", SpriteAnimation.Still("hatch_closed"))
        .AddState("opening", Frames("hatch_opening", 3, 20, loop: false))
        .AddState("open", SpriteAnimation.Still("hatch_open"))
        .AddState("closing", Frames("hatch_closing", 3, 20, loop: false))
        .AddTransition("closed", "opening", AnimatorCondition.True("open"))
        .AddTransitionAtEnd("opening", "open")
        .AddTransition("open", "closing", AnimatorCondition.False("open"))
        .AddTransitionAtEnd("closing", "closed");

    /// <summary>
    /// The animator and renderer are created inside the scene callback and carried out through
    /// captured locals. The callback has to run before the constructor returns, because the tuple
    /// reads both right after it.
    /// </summary>
    private static (SceneRunner Run, Animator Animator, SpriteRenderer Sprite) Build(AnimatorController controller)
    {
        Animator a = null!;
        SpriteRenderer r = null!;
        var run = new SceneRunner(s =>
        {
            var o = s.CreateObject("animated");
            r = o.AddComponent<SpriteRenderer>();
            a = o.AddComponent<Animator>();
            a.Controller = controller;
        });
        return (run, a, r);
    }

    /// <summary>
    /// Steps are applied in order and their values stay set. In "landing while running", Speed=8 is
    /// stored during the jump; clearing Jump leads to idle, the only way out of jump besides dead,
    /// and the stored speed then leads on to run. The 0.005 case lies under the 0.01 threshold that
    /// idle needs to leave for run.
    /// </summary>
    public static TheoryData<string, string[], string> HeroCases => new()
    {
        { "standing still", [], "idle" },
        { "running", ["Speed=8"], "run" },
        { "barely moving stays idle", ["Speed=0.005"], "idle" },
        { "run then stop", ["Speed=8", "Speed=0"], "idle" },
        { "jump from a run", ["Speed=8", "Jump"], "jump" },
        { "landing", ["Jump", "!Jump"], "idle" },
        { "landing while running", ["Jump", "Speed=8", "!Jump"], "run" },
        { "push from a run", ["Speed=8", "Push"], "push" },
        { "push ends", ["Push", "!Push"], "idle" },
        { "dead from a jump", ["Jump", "Dead"], "dead" },
        { "dead wins over everything", ["Speed=8", "Push", "Jump", "Dead"], "dead" },
        { "restart clears dead", ["Dead", "!Dead"], "idle" },
    };

    [Theory]
    [MemberData(nameof(HeroCases))]
    public void HeroParametersChooseTheState(string what, string[] steps, string expected)
    {
        var (run, animator, sprite) = Build(Hero());
        foreach (var step in steps)
        {
            // The prefix decides the kind of step: "Speed=" sets the float, "!" clears a bool, and
            // a bare name sets one. The number is read with the invariant culture so that "0.005"
            // parses the same on any machine.
            if (step.StartsWith("Speed=", StringComparison.Ordinal)) animator.SetFloat("Speed", float.Parse(step[6..], System.Globalization.CultureInfo.InvariantCulture));
            else if (step.StartsWith('!')) animator.SetBool(step[1..], false);
            else animator.SetBool(step, true);
            // Each change gets a few frames; every state then settles.
            run.Step(3);
        }
        // A plain equality assert would not name the case, so the message carries it along with
        // the state actually reached.
        Assert.True(expected == animator.CurrentStateName, $"{what}: in {animator.CurrentStateName}");
        // Hero gives each state's frames the state's own name as prefix, so this holds whichever
        // frame is showing. Renaming only one of the two would break it.
        Assert.StartsWith(expected, sprite.Sprite, StringComparison.Ordinal);
    }

    [Fact]
    public void FramesAdvanceAtTheStateRateLoopOrHoldAndANewStateStartsAtItsFirstFrame()
    {
        var (run, animator, sprite) = Build(Hero());
        // The next step enters run at state time 0 and shows its first picture, so the thirty
        // steps below count from there.
        animator.SetFloat("Speed", 8);
        run.Step();
        Assert.Equal("run0", sprite.Sprite);
        // 10 frames a second at 60 Hz: six game frames a picture, back to the first after four.
        var seen = new List<string>();
        for (int i = 0; i < 30; i++) { run.Step(); seen.Add(sprite.Sprite); }
        // Entry i of the list is taken i + 1 steps after entry to the state. The sixth is at 6/60
        // = 0.1 s, where run1 begins; index 23 is at 0.4 s, where the four-frame loop wraps to
        // run0.
        Assert.Equal(["run0", "run0", "run0", "run0", "run0", "run1"], seen.Take(6));
        Assert.Equal("run2", seen[11]);
        Assert.Equal("run3", seen[17]);
        Assert.Equal("run0", seen[23]);

        animator.SetBool("Dead", true);
        run.Step();
        Assert.Equal("dead0", sprite.Sprite);
        // The dead frames last 3/10 = 0.3 s and do not loop, so two seconds later the last one is
        // still held and the state counts as finished.
        run.StepSeconds(2);
        Assert.Equal("dead2", sprite.Sprite);
        Assert.True(animator.IsStateFinished);
    }

    [Fact]
    public void HatchOpensThroughItsOpeningFramesAndClosesThroughItsClosingFrames()
    {
        var (run, animator, sprite) = Build(Hatch());
        run.Step();
        Assert.Equal("hatch_closed", sprite.Sprite);

        animator.SetBool("open", true);
        run.Step();
        Assert.Equal("hatch_opening0", sprite.Sprite);
        // Three frames at 20 a second: open after 0.15 s, and it stays open.
        run.StepSeconds(0.1);
        Assert.Equal("opening", animator.CurrentStateName);
        // This brings the total to about 0.16 s, just past the end of the opening frames.
        run.StepSeconds(0.06);
        Assert.Equal("hatch_open", sprite.Sprite);
        // The open state has no timed exit; only clearing the parameter leaves it.
        run.StepSeconds(1);
        Assert.Equal("open", animator.CurrentStateName);

        animator.SetBool("open", false);
        run.Step();
        Assert.Equal("hatch_closing0", sprite.Sprite);
        run.StepSeconds(0.2);
        Assert.Equal("hatch_closed", sprite.Sprite);

        // Re-opened while closing: the closing finishes, then the hatch opens again.
        animator.SetBool("open", true);
        // Long enough for the 0.15 s of opening, so the hatch is fully open before it is told to
        // close.
        run.StepSeconds(0.3);
        animator.SetBool("open", false);
        run.Step(2);
        Assert.Equal("closing", animator.CurrentStateName);
        // The closing state's only exit is at its end, so setting the parameter here cannot cut it
        // short. After two steps and another 0.1 s it is still inside its 0.15 s.
        animator.SetBool("open", true);
        run.StepSeconds(0.1);
        Assert.Equal("closing", animator.CurrentStateName);
        // Covers the rest of the closing and all of the opening. The parameter is still true when
        // closed is reached, so the hatch goes straight on.
        run.StepSeconds(0.3);
        Assert.Equal("open", animator.CurrentStateName);
    }

    [Fact]
    public void AtTimeScaleZeroTheAnimatorStandsStillAndResumesWhereItWas()
    {
        var (run, animator, sprite) = Build(Hero());
        animator.SetFloat("Speed", 8);
        // Stops partway through the run loop, so a reset or an advance during the freeze would
        // show in the frame or the time.
        run.StepSeconds(0.15);
        var (state, frame, time) = (animator.CurrentStateName, sprite.Sprite, animator.StateTime);

        run.Clock.TimeScale = 0;
        // Set while time stands still: the value is stored, but the jump must wait until the time
        // scale is back at 1.
        animator.SetBool("Jump", true);
        run.StepSeconds(2);
        Assert.Equal((state, frame, time), (animator.CurrentStateName, sprite.Sprite, animator.StateTime));

        run.Clock.TimeScale = 1;
        run.Step();
        Assert.Equal("jump", animator.CurrentStateName);
    }

    [Fact]
    public void UnknownParametersReadFalseAndZeroAndUnreadOnesChangeNothing()
    {
        var (run, animator, _) = Build(Hatch());
        Assert.False(animator.GetBool("nothing"));
        Assert.Equal(0f, animator.GetFloat("nothing"));
        // The hatch's transitions read only "open", so neither of these two values can move it.
        animator.SetBool("Speed", true);
        animator.SetFloat("unused", 3);
        run.Step(10);
        Assert.Equal("closed", animator.CurrentStateName);
        Assert.Equal(3f, animator.GetFloat("unused"));
    }

    [Fact]
    public void ReplayRestartsTheCurrentStateAndATriggerIsUsedUpByItsTransition()
    {
        // The scale peaks at 1.5 after 0.1 s and is back at 1 from 0.3 s on, so reading it tells
        // how far the state has played.
        var pop = new Curve((0f, 1f), (0.1f, 1.5f), (0.3f, 1f));
        // The first state has no sprite frames, only a track that writes the scale. The flash
        // lasts 2/10 = 0.2 s and then returns by itself.
        var controller = new AnimatorController()
            .AddState("shown", null, new AnimationTrack(pop, static (o, v) => o.Transform.LocalScale = new Vector3(v, v, 1)))
            .AddState("flash", Frames("flash", 2, 10, loop: false))
            .AddTransition("shown", "flash", AnimatorCondition.Trigger("hit"))
            .AddTransitionAtEnd("flash", "shown");
        var (run, animator, _) = Build(controller);
        var scale = () => animator.Owner.Transform.LocalScale.X;
        run.StepSeconds(0.1);
        Assert.Equal(1.5f, scale(), 2);
        run.StepSeconds(0.5);
        Assert.Equal(1f, scale(), 3);

        // Replay resets the state time at once, without a step. Reaching the peak again 0.1 s
        // later shows that the track runs from its start too.
        animator.Replay();
        Assert.Equal(0f, animator.StateTime);
        run.StepSeconds(0.1);
        Assert.Equal(1.5f, scale(), 2);

        animator.SetTrigger("hit");
        run.Step();
        Assert.Equal("flash", animator.CurrentStateName);
        // The transition has used up the trigger. Were it still set, the machine would leave shown
        // for flash again after returning.
        Assert.False(animator.GetBool("hit"));
        run.StepSeconds(0.25);
        Assert.Equal("shown", animator.CurrentStateName);
    }

    [Fact]
    public void ACopiedAnimatorKeepsItsTemplateValuesButNotItsParameterStore()
    {
        var (run, animator, _) = Build(Hatch());
        animator.SetBool("open", true);
        // Copied after the parameter is set but before any step, so the copy starts with the value
        // while neither machine has moved.
        var copy = run.Scene.Instantiate(animator.Owner).GetComponent<Animator>()!;
        Assert.True(copy.GetBool("open"));
        copy.SetBool("open", false);
        Assert.True(animator.GetBool("open"));
        run.Step();
        Assert.Equal("opening", animator.CurrentStateName);
        Assert.Equal("closed", copy.CurrentStateName);
        // The copy drives its own renderer, not the template's.
        Assert.Equal("hatch_closed", copy.Owner.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void BuildingAMachineWithAWrongStateNameFailsAtOnce()
    {
        var c = new AnimatorController().AddState("a", null);
        Assert.Throws<ArgumentException>(() => c.AddTransition("a", "b"));
        Assert.Throws<ArgumentException>(() => c.AddState("a", null));
        // State "a" exists, so what is refused here is a from-any transition without a condition.
        Assert.Throws<ArgumentException>(() => c.AddTransitionFromAny("a"));
        // Curve keys have to come in rising time order; here 1 precedes 0.
        Assert.Throws<ArgumentException>(() => new Curve((1f, 0f), (0f, 1f)));
    }
}
