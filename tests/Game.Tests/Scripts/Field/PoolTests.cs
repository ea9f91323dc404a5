/*
 * Checks the barrel pool: a fixed number of inactive copies, handed out in list order.
 */
namespace BarrelDeck.Game.Tests.Field;

public class PoolTests
{
    [Fact]
    public void ThePoolHandsOutTheLowestFreeCopyAndNoneWhenExhausted()
    {
        var g = new GameScene();
        var pool = g.Field.barrelsObjectPool;
        Assert.Equal(MainScene.BarrelPoolSize, pool.pooledObjects.Count);
        Assert.All(pool.pooledObjects, o => Assert.Equal("Box(Clone)", o.Name));
        Assert.All(pool.pooledObjects, o => Assert.False(o.ActiveSelf));
        var first = pool.GetPooledObject();
        var second = pool.GetPooledObject();
        Assert.Same(pool.pooledObjects[0], first);
        Assert.Same(pool.pooledObjects[1], second);
        // Deactivating a barrel is all it takes to return it; the search starts from the front
        // again, so the same copy comes back.
        first!.SetActive(false);
        Assert.Same(first, pool.GetPooledObject());
        // The loop ends because handing out a copy also activates it, and an exhausted pool gives
        // null instead of growing.
        while (pool.GetPooledObject() != null) { }
        Assert.All(pool.pooledObjects, o => Assert.True(o.ActiveSelf));
        Assert.Null(pool.GetPooledObject());
        Assert.Equal(MainScene.BarrelPoolSize, pool.pooledObjects.Count);
    }
}
