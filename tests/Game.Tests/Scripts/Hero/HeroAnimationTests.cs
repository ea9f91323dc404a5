using System.Globalization;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests.Hero;

/// <summary>The hero's own animation machine, taken from the real main scene: the parameters the
/// hero's components set choose the state and its pictures. A transition lost from the scene fails
/// here.</summary>
public class HeroAnimationTests
{
    private static readonly AnimatorController s_heroMachine =
        new GameScene(play: false).Hero.GetComponent<Animator>()!.Controller!;

    /// <summary>The real machine on an object of its own, so no component of the hero's overwrites
    /// the parameters the case sets.</summary>
    private static (SceneRunner Run, Animator Animator, SpriteRenderer Sprite) Build()
    {
        Animator a = null!;
        SpriteRenderer r = null!;
        var run = new SceneRunner(s =>
        {
            var o = s.CreateObject("hero");
            r = o.AddComponent<SpriteRenderer>();
            a = o.AddComponent<Animator>();
            a.Controller = s_heroMachine;
        });
        return (run, a, r);
    }

    public static TheoryData<string, string[], string> Cases => new()
    {
        { "standing still", [], "idle" },
        { "running", ["Speed=8"], "run" },
        { "barely moving stays idle", ["Speed=0.005"], "idle" },
        { "run then stop", ["Speed=8", "Speed=0"], "idle" },
        { "jump from standing", ["Jump"], "jump" },
        { "jump from a run", ["Speed=8", "Jump"], "jump" },
        { "jump from a push", ["Push", "Jump"], "jump" },
        { "landing", ["Jump", "!Jump"], "idle" },
        { "landing while running", ["Jump", "Speed=8", "!Jump"], "run" },
        { "push from standing", ["Push"], "push" },
        { "push from a run", ["Speed=8", "Push"], "push" },
        { "push ends", ["Push", "!Push"], "idle" },
        { "dead from a jump", ["Jump", "Dead"], "dead" },
        { "dead wins over everything", ["Speed=8", "Push", "Jump", "Dead"], "dead" },
        { "restart clears dead", ["Dead", "!Dead"], "idle" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheHerosParametersChooseItsStateAndPictures(string what, string[] steps, string expected)
    {
        var (run, animator, sprite) = Build();
        foreach (var step in steps)
        {
            if (step.StartsWith("Speed=", StringComparison.Ordinal)) animator.SetFloat("Speed", float.Parse(step[6..], CultureInfo.InvariantCulture));
            else if (step.StartsWith('!')) animator.SetBool(step[1..], false);
            else animator.SetBool(step, true);
            run.Step(3);
        }
        Assert.True(expected == animator.CurrentStateName, $"{what}: in {animator.CurrentStateName}");
        Assert.StartsWith("hero_" + expected + "_", sprite.Sprite, StringComparison.Ordinal);
    }
}
