/*
 * Tests when components receive their callbacks, from creation to destruction, and how the scene
 * handles failures. Probe components write a labelled entry per callback into the shared journal,
 * and the tests compare its order after stepping the runner. Separate tests cover a component that
 * throws and a required reference left unset.
 */
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the journal starts empty.
    /// </summary>
    private readonly Journal _journal = [];

    /// <summary>
    /// Frames of 0.02 s give one fixed step per frame, which the exact journal lists below rely on.
    /// </summary>
    private SceneRunner Runner(Action<Scene> build) => new(build, frameSeconds: 0.02);

    [Fact]
    public void CallbacksRunInTheDocumentedOrder()
    {
        Probe? p = null;
        var run = Runner(s =>
        {
            p = s.CreateObject("a").AddComponent<Probe>();
            p.Journal = _journal;
            p.Label = "a";
        });
        // OnCreated writes to Journal, which is set only after AddComponent returns, so the
        // callbacks must wait for the end of the build.
        Assert.Equal(["a:created", "a:enabled"], _journal);
        run.Step();
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:fixed", "a:frame"], _journal);
        run.Scene.Destroy(p!.Owner);
        // Destroying takes the object out before its next frame: the five earlier entries are
        // followed by no other frame entry.
        run.Step();
        Assert.Equal(["a:disabled", "a:destroyed"], _journal[^2..]);
        Assert.DoesNotContain("a:frame", _journal[5..]);
    }

    [Fact]
    public void APooledCopyRunsItsFirstFrameOnFirstActivation()
    {
        SceneObject template = null!;
        var run = Runner(s =>
        {
            template = s.CreateObject("T");
            // Switched off before the component is added, so neither the template nor its copy
            // gets enabled.
            template.SetActive(false);
            var p = template.AddComponent<Probe>();
            p.Journal = _journal;
            p.Label = "copy";
        });
        var copy = run.Scene.Instantiate(template);
        run.Step(3);
        // The inactive template and its copy are both created; neither has begun.
        Assert.Equal(["copy:created", "copy:created"], _journal);
        copy.SetActive(true);
        run.Step();
        Assert.Equal(["copy:created", "copy:created", "copy:enabled", "copy:first", "copy:fixed", "copy:frame"], _journal);
        copy.SetActive(false);
        copy.SetActive(true);
        run.Step();
        // A second activation must not repeat the first-frame callback.
        Assert.Single(_journal, "copy:first");
    }

    [Fact]
    public void ObjectsAddedDuringAStepJoinAtTheFlush()
    {
        var run = Runner(s =>
        {
            var spawner = s.CreateObject("spawner").AddComponent<Probe>();
            spawner.Journal = _journal;
            spawner.Label = "spawner";
            spawner.OnFrameAction = self =>
            {
                // Limits the spawning to the first frame; otherwise every step would add another
                // object.
                if (self.Scene.Clock.FrameCount != 1) return;
                var late = self.Scene.CreateObject("late").AddComponent<Probe>();
                late.Journal = _journal;
                late.Label = "late";
            };
        });
        run.Step();
        Assert.DoesNotContain("late:frame", _journal);
        Assert.DoesNotContain("late:first", _journal);
        run.Step();
        Assert.Contains("late:first", _journal);
        // If the frame entry were missing, IndexOf would return -1 and the comparison would fail
        // as well.
        Assert.True(_journal.IndexOf("late:first") < _journal.IndexOf("late:frame"));
    }

    [Fact]
    public void AThrowingComponentEndsOnlyItsOwnCallback()
    {
        int steps = 0;
        var run = Runner(s =>
        {
            var bad = s.CreateObject("bad").AddComponent<Probe>();
            bad.Journal = _journal;
            bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
            var good = s.CreateObject("good").AddComponent<Probe>();
            good.Journal = _journal;
            good.OnFrameAction = _ => steps++;
        });
        run.Step(5);
        // The other component completes all five frames. The throwing one is called again each
        // frame too, hence five logged errors.
        Assert.Equal(5, steps);
        Assert.Equal(5, run.LogLines.Count("InvalidOperationException: boom"));
        // The log entry must name the object and carry a stack trace, recognised by its " at ".
        Assert.Contains(run.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("bad", StringComparison.Ordinal) && l.Line.Contains(" at ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnsetSceneReferenceFailsTheBuildNamingObjectAndField()
    {
        // The exception comes out of the runner's constructor, so the scene fails before any step.
        var e = Assert.Throws<SceneBuildException>(() => Runner(s => s.CreateObject("Spawner").AddComponent<NeedsTarget>()));
        Assert.Contains("'Spawner' NeedsTarget.target", e.Message, StringComparison.Ordinal);
    }

    private sealed class NeedsTarget : Component
    {
        /// <summary>
        /// The null! only quiets the compiler; the field is really null until a build callback sets
        /// it, which this test leaves out.
        /// </summary>
        [SceneRef] public SceneObject target = null!;
    }
}
