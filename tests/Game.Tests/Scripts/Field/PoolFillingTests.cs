/*
 * Checks how ObjectPool spreads its copying over frames. Pool() builds a scene with an inactive
 * template and a pool set to ten copies; the tests step the runner and count the clones among the
 * root objects. One lets the frames fill the pool, the other asks for an object midway and expects
 * the remainder at once.
 */
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests.Field;

public class PoolFillingTests
{
    private const int Size = 10;

    private static (SceneRunner Run, ObjectPool Pool) Pool()
    {
        ObjectPool pool = null!;
        var run = new SceneRunner(scene =>
        {
            var template = scene.CreateObject("Crate");
            template.SetActive(false);
            pool = scene.CreateObject("CratePool").AddComponent<ObjectPool>();
            pool.objectToPool = template;
            pool.amountToPool = Size;
        });
        return (run, pool);
    }

    /// <summary>
    /// The exact match leaves out the template, whose name is plain "Crate".
    /// </summary>
    private static int CopiesInScene(Scene scene) => scene.RootObjects.Count(o => o.Name == "Crate(Clone)");

    [Fact]
    public void Nothing_is_copied_in_the_first_frame_then_a_few_copies_a_frame_until_the_pool_is_full()
    {
        var (run, pool) = Pool();
        run.Step();
        Assert.Equal(0, CopiesInScene(run.Scene));
        int frames = 0;
        for (int made = 0; made < Size; frames++)
        {
            run.Step();
            int now = CopiesInScene(run.Scene);
            // Demanding at least one new copy a frame also ends the loop, since a stalled pool
            // fails here.
            Assert.InRange(now - made, 1, ObjectPool.CopiesPerFrame);
            made = now;
        }
        // Division rounded up: with 3 copies a frame, (10 + 3 - 1) / 3 gives 4 frames.
        Assert.Equal((Size + ObjectPool.CopiesPerFrame - 1) / ObjectPool.CopiesPerFrame, frames);
        run.Step(5);
        Assert.Equal(Size, CopiesInScene(run.Scene));
        Assert.Equal(Size, pool.pooledObjects.Count);
        Assert.All(pool.pooledObjects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Asking_before_the_pool_is_full_makes_the_rest_at_once_and_the_frames_after_add_none()
    {
        var (run, pool) = Pool();
        run.Step(2);
        // Confirms the pool is partly filled, without which the request below would prove nothing.
        Assert.InRange(CopiesInScene(run.Scene), 1, Size - 1);
        var first = pool.GetPooledObject();
        Assert.Equal(Size, CopiesInScene(run.Scene));
        Assert.Same(pool.pooledObjects[0], first);
        Assert.True(first!.ActiveSelf);
        run.Step(5);
        Assert.Equal(Size, CopiesInScene(run.Scene));
        Assert.Equal(Size, pool.pooledObjects.Count);
    }
}
