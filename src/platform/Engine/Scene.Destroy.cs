/*
 * Tears down objects and single components, running callbacks through Guard so one that throws is
 * logged and teardown continues. Destroying an object walks its subtree twice, first for
 * OnDisabled and then for OnDestroyed, and unlinks the root last. Both paths set a flag that tells
 * Flush to prune the scene's component list.
 */
namespace BarrelDeck.Platform;

public sealed partial class Scene
{
    private bool _destroyedSinceFlush;

    /// <summary>Destroys the object and its subtree now: it leaves the hierarchy at once, its
    /// components are disabled and destroyed, and it leaves the step lists at the frame's flush.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Read before the flag is set, because ActiveInHierarchy is false for a destroyed object.
        bool wasLive = o.ActiveInHierarchy;
        o.IsDestroyed = true;
        if (wasLive) NotifyDestroyedTree(o);
        DestroyTree(o);
        if (o.Parent != null) o.SetParentForDestroy();
        else _roots.Remove(o);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(SceneObject o, float seconds)
    {
        if (seconds <= 0) { Destroy(o); return; }
        Scheduler.After(seconds, o, static target => target.Scene.Destroy(target), "delayed destroy");
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        bool wasLive = c.IsActiveAndEnabled;
        c.IsDestroyed = true;
        if (wasLive && c.LiveNotified) { c.LiveNotified = false; Guard(c, nameof(Component.OnDisabled), static x => x.OnDisabled()); }
        Scheduler.ForgetOwner(c);
        // A component destroyed before Load never had OnCreated, so it gets no OnDestroyed either.
        if (c.Created) Guard(c, nameof(Component.OnDestroyed), static x => x.OnDestroyed());
        c.Owner.DetachComponent(c);
        _destroyedSinceFlush = true;
    }

    private void NotifyDestroyedTree(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c.LiveNotified) { c.LiveNotified = false; Guard(c, nameof(Component.OnDisabled), static x => x.OnDisabled()); }
        foreach (var child in o.Children) NotifyDestroyedTree(child);
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            // A component whose own OnDestroyed destroys its owner is still attached here;
            // skipping it prevents a second OnDestroyed.
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            Scheduler.ForgetOwner(c);
            if (c.Created) Guard(c, nameof(Component.OnDestroyed), static x => x.OnDestroyed());
        }
        foreach (var child in o.Children) DestroyTree(child);
        _destroyedSinceFlush = true;
    }
}
