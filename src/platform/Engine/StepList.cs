namespace BarrelDeck.Platform;

/// <summary>An ordered list of components with one kind of step. Additions and removals made while
/// the list is walked take effect at <see cref="Flush"/>.</summary>
internal sealed class StepList<T> where T : class
{
    private readonly List<(Component Owner, T Step)> _items = [];
    private readonly List<(Component Owner, T Step)> _added = [];

    public void Add(Component owner, T step) => _added.Add((owner, step));

    public void Run(Scene scene, Action<T> call)
    {
        var items = _items;
        for (int i = 0; i < items.Count; i++)
        {
            var (owner, step) = items[i];
            if (!owner.Started || !owner.IsActiveAndEnabled) continue;
            try { call(step); }
            catch (Exception e) { scene.LogFault(owner, typeof(T).Name, e); }
        }
    }

    public void Flush()
    {
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].Owner.IsDestroyed) _items.RemoveAt(i);
    }
}
