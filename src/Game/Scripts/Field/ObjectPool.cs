using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>A fixed number of deactivated copies of one template. A handed-out copy comes back by
/// being deactivated by whoever holds it.
/// <para>The copies are made from the component's first frame on, but not before the first frame is
/// on the screen: from then a few each frame (<see cref="CopiesPerFrame"/>), so the window shows
/// sooner and no frame is long. Asking for a copy, or for the list, before they are all there
/// makes the rest at once, so to every caller the pool is full from its first frame.</para></summary>
public sealed class ObjectPool : Component
{
    /// <summary>How many copies a frame makes while the pool fills: about a millisecond's work.</summary>
    public const int CopiesPerFrame = 4;

    private List<SceneObject> _copies = [];
    private bool _filling;

    /// <summary>The copies, in order of creation.</summary>
    public List<SceneObject> pooledObjects
    {
        get
        {
            FillAll();
            return _copies;
        }
    }

    [SceneRef] public SceneObject objectToPool = null!;
    public int amountToPool;

    protected override void OnFirstFrame()
    {
        _copies = new List<SceneObject>(Math.Max(0, amountToPool));
        _filling = true;
        StartRoutine(FillOnceShown());
    }

    private IEnumerator<float> FillOnceShown()
    {
        while (Scene.Clock.FramesShown == 0) yield return 0;
        while (_filling)
        {
            for (int i = 0; i < CopiesPerFrame && _filling; i++) AddCopy();
            yield return 0;
        }
    }

    private void FillAll()
    {
        while (_filling) AddCopy();
    }

    private void AddCopy()
    {
        if (_copies.Count >= amountToPool)
        {
            _filling = false;
            return;
        }
        var copy = Scene.Instantiate(objectToPool);
        copy.SetActive(false);
        _copies.Add(copy);
        if (_copies.Count >= amountToPool) _filling = false;
    }

    /// <summary>Activates and returns the lowest-numbered inactive copy; null when all are in use.</summary>
    public SceneObject? GetPooledObject()
    {
        FillAll();
        for (int i = 0; i < amountToPool && i < _copies.Count; i++)
        {
            if (!_copies[i].ActiveInHierarchy)
            {
                _copies[i].SetActive(true);
                return _copies[i];
            }
        }
        return null;
    }
}
