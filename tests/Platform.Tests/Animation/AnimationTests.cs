/*
 * Checks the sprite animator as a state machine: parameters choose the state, the state's clock
 * chooses the picture, and curve tracks change the object. Build puts an animator and a sprite
 * renderer on one object in a headless scene. Each test then sets parameters and steps the scene,
 * since a parameter takes effect only when the animator next updates. The exact frame counts rest
 * on a 60 Hz step, so changing the step length or a state's frame rate moves the expected
 * pictures.
 */
using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

public class AnimationTests
{
    /// <summary>
    /// Pictures are named by prefix and index, so Frames("walk", 4, ...) gives walk0 to walk3.
    /// Walker uses the state's name as the prefix, which lets a test tell the state from the
    /// sprite.
    /// </summary>
    private static SpriteAnimation Frames(string name, int count, float fps, bool loop) =>
        new(Enumerable.Range(0, count).Select(i => $"{name}{i}").ToArray(), fps, loop);

    /// <summary>A made-up walker's machine: rest, walk, air and grab on bools and a float, and a
    /// fall that any state leads to. It exercises the engine's rules, not any machine of the game's.</summary>
    private static AnimatorController Walker() => new AnimatorController()
        .AddState("rest", Frames("rest", 2, 4, loop: true))
        .AddState("walk", Frames("walk", 4, 10, loop: true))
        .AddState("air", Frames("air", 2, 10, loop: false))
        .AddState("grab", Frames("grab", 2, 6, loop: true))
        .AddState("fall", Frames("fall", 3, 10, loop: false))
        .AddTransitionFromAny("fall", AnimatorCondition.True("Fall"))
        .AddTransition("fall", "rest", AnimatorCondition.False("Fall"))
        .AddTransition("rest", "air", AnimatorCondition.True("Air"))
        .AddTransition("walk", "air", AnimatorCondition.True("Air"))
        .AddTransition("air", "rest", AnimatorCondition.False("Air"))
        .AddTransition("rest", "grab", AnimatorCondition.True("Grab"))
        .AddTransition("walk", "grab", AnimatorCondition.True("Grab"))
        .AddTransition("grab", "rest", AnimatorCondition.False("Grab"))
        .AddTransition("rest", "walk", AnimatorCondition.Greater("Pace", 0.5f))
        .AddTransition("walk", "rest", AnimatorCondition.Less("Pace", 0.5f));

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
    /// The scene callback fills in the animator and the renderer, so they can be returned only
    /// because SceneRunner runs it before its constructor ends. The animator draws through the
    /// renderer on the same object.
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
    /// Each case holds a label for failures, the parameter changes in order, and the state expected
    /// at the end. "Pace=2" sets the float, "Air" sets a bool and "!Air" clears it. In the two-hop
    /// case Pace cannot lead out of "air", so clearing Air goes to "rest" and from there on to
    /// "walk".
    /// </summary>
    public static TheoryData<string, string[], string> WalkerCases => new()
    {
        { "no parameter set: the first state", [], "rest" },
        { "a float over its threshold", ["Pace=2"], "walk" },
        { "a float under its threshold", ["Pace=0.4"], "rest" },
        { "a float back under its threshold", ["Pace=2", "Pace=0"], "rest" },
        { "a bool from a float-reached state", ["Pace=2", "Air"], "air" },
        { "a bool cleared leads back", ["Air", "!Air"], "rest" },
        { "two hops in one change of parameters", ["Air", "Pace=2", "!Air"], "walk" },
        { "a state with no way out on a bool stays", ["Air", "Grab"], "air" },
        { "from any state", ["Air", "Fall"], "fall" },
        { "from any state wins over the others", ["Pace=2", "Grab", "Air", "Fall"], "fall" },
        { "out of the from-any state", ["Fall", "!Fall"], "rest" },
    };

    [Theory]
    [MemberData(nameof(WalkerCases))]
    public void ParametersChooseTheState(string what, string[] steps, string expected)
    {
        var (run, animator, sprite) = Build(Walker());
        foreach (var step in steps)
        {
            // Parsed with the invariant culture, so "0.4" reads the same on a machine whose
            // decimal mark is a comma.
            if (step.StartsWith("Pace=", StringComparison.Ordinal)) animator.SetFloat("Pace", float.Parse(step[5..], System.Globalization.CultureInfo.InvariantCulture));
            else if (step.StartsWith('!')) animator.SetBool(step[1..], false);
            else animator.SetBool(step, true);
            // Each change gets a few frames; every state then settles.
            run.Step(3);
        }
        // Uses a true-or-false check so that the failure message can carry the case's label and
        // the state actually reached.
        Assert.True(expected == animator.CurrentStateName, $"{what}: in {animator.CurrentStateName}");
        Assert.StartsWith(expected, sprite.Sprite, StringComparison.Ordinal);
    }

    [Fact]
    public void FramesAdvanceAtTheStateRateLoopOrHoldAndANewStateStartsAtItsFirstFrame()
    {
        var (run, animator, sprite) = Build(Walker());
        animator.SetFloat("Pace", 8);
        run.Step();
        Assert.Equal("walk0", sprite.Sprite);
        // 10 frames a second at 60 Hz: six game frames a picture, back to the first after four.
        var seen = new List<string>();
        // The step above entered the state at time 0, so entry i is taken i + 1 game frames later
        // and shows picture (i + 1) / 6, rounded down. Entry 5 gives walk1 and entry 17 gives
        // walk3, while entry 23 would give picture 4 and wraps to walk0.
        for (int i = 0; i < 30; i++) { run.Step(); seen.Add(sprite.Sprite); }
        Assert.Equal(["walk0", "walk0", "walk0", "walk0", "walk0", "walk1"], seen.Take(6));
        Assert.Equal("walk2", seen[11]);
        Assert.Equal("walk3", seen[17]);
        Assert.Equal("walk0", seen[23]);

        animator.SetBool("Fall", true);
        run.Step();
        Assert.Equal("fall0", sprite.Sprite);
        // The fall lasts 3 / 10 = 0.3 s and does not loop, so after 2 s it still holds its last
        // picture. It also stays in the state, because Fall is still true.
        run.StepSeconds(2);
        Assert.Equal("fall2", sprite.Sprite);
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
        // Brings the total to 0.16 s, just past the 0.15 s that the opening takes.
        run.StepSeconds(0.06);
        Assert.Equal("hatch_open", sprite.Sprite);
        // "open" has no transition at its end, so time alone does not leave it; only clearing the
        // bool does.
        run.StepSeconds(1);
        Assert.Equal("open", animator.CurrentStateName);

        animator.SetBool("open", false);
        run.Step();
        Assert.Equal("hatch_closing0", sprite.Sprite);
        run.StepSeconds(0.2);
        Assert.Equal("hatch_closed", sprite.Sprite);

        // Re-opened while closing: the closing finishes, then the hatch opens again.
        animator.SetBool("open", true);
        // Enough for the 0.15 s opening and the change of state before it, so the hatch is fully
        // open when it is told to close.
        run.StepSeconds(0.3);
        animator.SetBool("open", false);
        run.Step(2);
        Assert.Equal("closing", animator.CurrentStateName);
        animator.SetBool("open", true);
        // About 0.13 s into the closing, still short of 0.15 s. "closing" has no way out except at
        // its end, so setting the bool cannot cut it short.
        run.StepSeconds(0.1);
        Assert.Equal("closing", animator.CurrentStateName);
        // Covers the rest of the closing, the pass through "closed" and the whole 0.15 s opening.
        run.StepSeconds(0.3);
        Assert.Equal("open", animator.CurrentStateName);
    }

    [Fact]
    public void AtTimeScaleZeroTheAnimatorStandsStillAndResumesWhereItWas()
    {
        var (run, animator, sprite) = Build(Walker());
        animator.SetFloat("Pace", 8);
        run.StepSeconds(0.15);
        // State, picture and time are kept together and compared exactly below; no tolerance is
        // needed, as a stopped clock must not move the time at all.
        var (state, frame, time) = (animator.CurrentStateName, sprite.Sprite, animator.StateTime);

        run.Clock.TimeScale = 0;
        // Set while time stands still, this must not change the state yet. The value is kept, and
        // the first step after time resumes acts on it.
        animator.SetBool("Air", true);
        run.StepSeconds(2);
        Assert.Equal((state, frame, time), (animator.CurrentStateName, sprite.Sprite, animator.StateTime));

        run.Clock.TimeScale = 1;
        run.Step();
        Assert.Equal("air", animator.CurrentStateName);
    }

    [Fact]
    public void UnknownParametersReadFalseAndZeroAndUnreadOnesChangeNothing()
    {
        var (run, animator, _) = Build(Hatch());
        Assert.False(animator.GetBool("nothing"));
        Assert.Equal(0f, animator.GetFloat("nothing"));
        // No transition of the hatch reads either name, so storing them must neither throw nor
        // move the machine.
        animator.SetBool("Speed", true);
        animator.SetFloat("unused", 3);
        run.Step(10);
        Assert.Equal("closed", animator.CurrentStateName);
        Assert.Equal(3f, animator.GetFloat("unused"));
    }

    [Fact]
    public void ReplayRestartsTheCurrentStateAndATriggerIsUsedUpByItsTransition()
    {
        // Keys are time and value: the scale grows from 1 to 1.5 at 0.1 s, is back at 1 by 0.3 s,
        // and holds the last value afterwards.
        var pop = new Curve((0f, 1f), (0.1f, 1.5f), (0.3f, 1f));
        // "shown" has no pictures, only a track that writes the curve's value to the object's
        // scale, so a state can animate without sprites.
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

        animator.Replay();
        // Replay resets the time at once, without waiting for a step.
        Assert.Equal(0f, animator.StateTime);
        run.StepSeconds(0.1);
        Assert.Equal(1.5f, scale(), 2);

        animator.SetTrigger("hit");
        run.Step();
        Assert.Equal("flash", animator.CurrentStateName);
        // A trigger reads as a bool until a transition uses it up. Left set, it would send the
        // machine back to "flash" as soon as "shown" returned.
        Assert.False(animator.GetBool("hit"));
        // Longer than the flash, which takes 2 / 10 = 0.2 s, so its end has led back to "shown".
        run.StepSeconds(0.25);
        Assert.Equal("shown", animator.CurrentStateName);
    }

    [Fact]
    public void ACopiedAnimatorKeepsItsTemplateValuesButNotItsParameterStore()
    {
        var (run, animator, _) = Build(Hatch());
        animator.SetBool("open", true);
        // Copied before the first step, while "open" is already set. The copy starts with that
        // value but has its own store, so clearing it there leaves the first animator free to
        // open.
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
        // Only "a" exists, and names are checked as each call is made. States must therefore be
        // added before the transitions that name them, as Walker and Hatch do.
        var c = new AnimatorController().AddState("a", null);
        Assert.Throws<ArgumentException>(() => c.AddTransition("a", "b"));
        Assert.Throws<ArgumentException>(() => c.AddState("a", null));
        // The state exists here, so what is refused is a from-any transition without a condition.
        Assert.Throws<ArgumentException>(() => c.AddTransitionFromAny("a"));
        // Curve keys must come in order of time; here 1 s stands before 0 s.
        Assert.Throws<ArgumentException>(() => new Curve((1f, 0f), (0f, 1f)));
    }
}
