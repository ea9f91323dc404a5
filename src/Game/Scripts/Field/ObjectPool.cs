using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>A fixed number of deactivated copies of one template, made before the first frame.
/// A handed-out copy comes back by being deactivated by whoever holds it.</summary>
public sealed class ObjectPool : Component
{
    public List<SceneObject> pooledObjects = [];
    [SceneRef] public SceneObject objectToPool = null!;
    public int amountToPool;

    protected override void OnFirstFrame()
    {
        pooledObjects = [];
        for (int i = 0; i < amountToPool; i++)
        {
            var copy = Scene.Instantiate(objectToPool);
            copy.SetActive(false);
            pooledObjects.Add(copy);
        }
    }

    /// <summary>Activates and returns the lowest-numbered inactive copy; null when all are in use.</summary>
    public SceneObject? GetPooledObject()
    {
        for (int i = 0; i < amountToPool && i < pooledObjects.Count; i++)
        {
            if (!pooledObjects[i].ActiveInHierarchy)
            {
                pooledObjects[i].SetActive(true);
                return pooledObjects[i];
            }
        }
        return null;
    }
}
