/*
 * Checks two scene operations: copying an object tree with Instantiate, and destroying an object
 * after a delay. The copy test wires components to objects inside and outside the tree, then looks
 * at where the copy's references point. The delay test steps the scene in fixed frames and changes
 * the time scale to show which clock counts.
 */
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests.Engine;

public class CopyTests
{
    [Fact]
    public void ACopyRemapsInnerReferencesAndKeepsOuterOnes()
    {
        SceneObject outside = null!, template = null!;
        var run = new SceneRunner(s =>
        {
            outside = s.CreateObject("Outside");
            template = s.CreateObject("Barbell");
            template.Transform.LocalPosition = new(1, 2, 0);
            template.Tag = "Heavy";
            template.Layer = 7;
            var child = s.CreateObject("Plate", template);
            var rootHolder = template.AddComponent<Holder>();
            var childHolder = child.AddComponent<Holder>();
            rootHolder.Target = child;
            rootHolder.Peer = childHolder;
            // The list mixes an inner and an outer object, so a copy has to decide element by
            // element: the child is replaced by its copy and the outside object stays.
            rootHolder.Items = [child, outside];
            rootHolder.Counts = [3, 4];
            rootHolder.Value = 42;
            childHolder.Target = outside;
        });
        var copy = run.Scene.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.FindChild("Plate")!;
        Assert.Equal("Barbell(Clone)", copy.Name);
        Assert.Equal("Plate", copiedChild.Name);
        Assert.Equal(("Heavy", 7, new System.Numerics.Vector3(1, 2, 0)), (copy.Tag, copy.Layer, copy.Transform.LocalPosition));
        Assert.Same(copiedChild, h.Target);
        Assert.Same(copiedChild.GetComponent<Holder>(), h.Peer);
        Assert.Same(outside, copiedChild.GetComponent<Holder>()!.Target);
        Assert.Equal([copiedChild, outside], h.Items);
        // The copy needs lists of its own, or adding to one object's list would change the
        // other's.
        Assert.NotSame(template.GetComponent<Holder>()!.Items, h.Items);
        Assert.Equal([3, 4], h.Counts);
        Assert.NotSame(template.GetComponent<Holder>()!.Counts, h.Counts);
        Assert.Equal(42, h.Value);
        // Copying must leave the template's own references alone.
        Assert.Same(template.FindChild("Plate"), template.GetComponent<Holder>()!.Target);
    }

    [Fact]
    public void DestroyAfterSecondsWaitsForGameTime()
    {
        // With 0.1 s frames, four steps reach 0.4 s, short of the 0.5 s delay. Twenty steps at
        // time scale 0 add nothing, and two more bring game time to 0.6 s, clearly past the limit.
        var run = new SceneRunner(_ => { }, frameSeconds: 0.1);
        var o = run.Scene.CreateObject("shortLived");
        run.Scene.Destroy(o, 0.5f);
        run.Step(4);
        Assert.False(o.IsDestroyed);
        run.Clock.TimeScale = 0;
        run.Step(20);
        Assert.False(o.IsDestroyed);
        run.Clock.TimeScale = 1;
        run.Step(2);
        Assert.True(o.IsDestroyed);
        Assert.Null(run.Scene.Find("shortLived"));
    }
}
