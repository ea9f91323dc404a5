using System.Diagnostics;
using System.Numerics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BarrelDeck.Bench;

/// <summary>The physics step of a crowded scene, through the engine's physics and through the
/// library directly with the same bodies: one dynamic capsule hero on the deck, the 50 cells of the
/// barrel grid filled with kinematic boxes moved every step (as the field moves barrels), and loose
/// dynamic bodies (balls and crates) dropped on top. Each side warms up, then times its step alone.</summary>
internal static class PhysicsBench
{
    private const int WarmupSteps = 500;
    private const int MeasuredSteps = 3000;
    private const float Dt = GameClock.DefaultFixedDeltaTime;

    public static void Run()
    {
        Console.WriteLine($"   {MeasuredSteps} steps after {WarmupSteps} warm-up steps, Δt = {Dt} s");
        Console.WriteLine($"   {"scenario",-34} {"median µs",10} {"p99",8} {"max",8} {"bytes/step",11}");
        foreach (bool sleeping in new[] { false, true })
        {
            string how = sleeping ? "may sleep" : "kept awake";
            Print($"engine, 200 loose, {how}", Engine(200, sleeping));
            Print($"library alone, 200 loose, {how}", Library(200, sleeping));
        }
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine($"   {name,-34} {r.Median,10:F1} {r.P99,8:F1} {r.Max,8:F1} {r.BytesPerStep,11:F1}");

    /// <summary>
    /// Times are in microseconds per step; BytesPerStep is a mean over the measured steps.
    /// </summary>
    public readonly record struct Result(double Median, double P99, double Max, double BytesPerStep);

    /// <summary>Steps the engine's physics world: <see cref="PhysicsWorld.Step"/> and its reports.</summary>
    public static Result Engine(int loose, bool sleeping)
    {
        var barrels = new List<SceneObject>();
        // The build callback fills the barrels list, and the prepare callback below moves those
        // same objects. The runner itself is not stepped afterwards: the clock and the physics
        // world are driven by hand, which leaves the rest of a frame out of the figures.
        var runner = new SceneRunner(s => BuildEngine(s, barrels, loose, sleeping));
        var scene = runner.Scene;
        var world = scene.RequireService<PhysicsWorld>();
        return Time(() =>
        {
            scene.Clock.BeginFrame(Dt);
            float time = (float)scene.Clock.Time;
            for (int i = 0; i < barrels.Count; i++)
            {
                var t = barrels[i].Transform;
                // X alone is replaced, so a barrel keeps the height of its row.
                t.LocalPosition = t.LocalPosition with { X = Sway(i, time) };
            }
        }, () =>
        {
            // Report is timed together with Step, so the engine's figure includes passing on what
            // the step produced, which the library side has no counterpart for.
            world.Step(Dt);
            world.Report();
        });
    }

    /// <summary>The same bodies stepped by the library with nothing of ours in between, given the
    /// engine's own body settings (see <see cref="LikeEngine"/>) so the two step alike.</summary>
    public static Result Library(int loose, bool sleeping)
    {
        var world = new World(new AVector2(0, -9.81f));
        var deck = world.CreateRectangle(20, 1, 1f, new AVector2(0, -5.8f));
        deck.IgnoreCCD = true;
        var hero = world.CreateBody(new AVector2(0, -4), 0, BodyType.Dynamic);
        hero.FixedRotation = true;
        hero.SleepingAllowed = false;
        const float radius = 0.35f, halfSpine = 0.35f;
        hero.CreateCircle(radius, 1f, new AVector2(0, halfSpine));
        hero.CreateCircle(radius, 1f, new AVector2(0, -halfSpine));
        hero.CreateRectangle(2 * radius, 2 * halfSpine, 1f, AVector2.Zero);
        LikeEngine(deck);
        LikeEngine(hero);
        var barrels = new List<Body>();
        for (int row = 0; row < 5; row++)
            for (int column = 0; column < 10; column++)
            {
                var b = world.CreateRectangle(0.98f, 0.98f, 1f, new AVector2(column - 4.5f, row - 4.8f), 0, BodyType.Kinematic);
                b.IgnoreCCD = true;
                b.SleepingAllowed = false;
                LikeEngine(b);
                barrels.Add(b);
            }
        var random = new GameRandom(7);
        for (int i = 0; i < loose; i++)
        {
            var at = new AVector2(random.Range(-9f, 9f), random.Range(1f, 12f));
            var body = i % 2 == 0 ? world.CreateCircle(0.2f, 1f, at, BodyType.Dynamic) : world.CreateRectangle(0.35f, 0.35f, 1f, at, 0, BodyType.Dynamic);
            body.SleepingAllowed = sleeping;
            LikeEngine(body);
        }
        float time = 0;
        return Time(() =>
        {
            time += Dt;
            for (int i = 0; i < barrels.Count; i++)
            {
                var b = barrels[i];
                var p = new AVector2(Sway(i, time), b.Position.Y);
                b.SetTransform(ref p, 0);
            }
        }, () => world.Step(Dt));
    }

    /// <summary>What the engine gives every body it makes: friction 0.4 on each shape (the library's
    /// own is 0.2) and, on a dynamic body, a mass of 1 with the shapes' rotational inertia scaled to it.</summary>
    private static void LikeEngine(Body body)
    {
        foreach (var f in body.FixtureList) f.Friction = 0.4f;
        if (body.BodyType != BodyType.Dynamic) return;
        float shapeMass = body.Mass, inertia = body.Inertia;
        body.Mass = 1;
        if (!body.FixedRotation && shapeMass > 0 && inertia > 0) body.Inertia = inertia / shapeMass;
    }

    // Every barrel is placed anew each step, as the field does: a small sway around its cell.
    private static float Sway(int i, float time) => i % 10 - 4.5f + 0.05f * MathF.Sin(time * 3 + i);

    /// <summary>
    /// Runs prepare and step together 3,500 times and keeps the last 3,000. Allocation is counted
    /// on the calling thread alone.
    /// </summary>
    private static Result Time(Action prepare, Action step)
    {
        var times = new double[MeasuredSteps];
        long allocated = 0;
        // Negative indices are the warm-up: they do the same work but store nothing, and index 0
        // is the first measured step.
        for (int i = -WarmupSteps; i < MeasuredSteps; i++)
        {
            prepare();
            // The allocation counter is read outside the two timestamps, so its cost is not timed.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            step();
            long end = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (i < 0) continue;
            // Converts ticks to microseconds: 25 ticks of a 10 MHz counter are 2.5 µs.
            times[i] = (end - start) * 1e6 / Stopwatch.Frequency;
            allocated += bytes;
        }
        // Sorting in ascending order makes the last entry the maximum, and the median and
        // percentile are taken from the sorted times.
        Array.Sort(times);
        return new Result(Table.Median(times), Table.Percentile(times, 0.99), times[^1], allocated / (double)MeasuredSteps);
    }

    private static void BuildEngine(Scene scene, List<SceneObject> barrels, int loose, bool sleeping)
    {
        // Installing the physics world here is what lets Engine fetch it as a service once the
        // scene is built.
        PhysicsWorld.Install(scene).Gravity = new Vector2(0, -9.81f);
        var deck = scene.CreateObject("Deck");
        deck.Transform.LocalPosition = new Vector3(0, -5.8f, 0);
        deck.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);

        var hero = scene.CreateObject("Hero");
        hero.Transform.LocalPosition = new Vector3(0, -4, 0);
        var heroBody = hero.AddComponent<RigidBody2D>();
        heroBody.FixedRotation = true;
        heroBody.Interpolate = true;
        heroBody.SleepingAllowed = false;
        hero.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.7f, 1.4f);

        // Rows are the outer loop, so a barrel's list index modulo 10 is its column, which Sway
        // relies on: index 23 is column 3 and sways around X = -1.5.
        for (int row = 0; row < 5; row++)
            for (int column = 0; column < 10; column++)
            {
                var barrel = scene.CreateObject("Box(Clone)");
                barrel.Transform.LocalPosition = new Vector3(column - 4.5f, row - 4.8f, 0);
                barrel.AddComponent<RigidBody2D>().BodyType = RigidBodyType.Kinematic;
                barrel.AddComponent<BoxCollider2D>().Size = new Vector2(0.98f, 0.98f);
                barrels.Add(barrel);
            }

        // Keep the seed and the draws in step with Library, or the two sides would measure
        // different piles.
        var random = new GameRandom(7);
        for (int i = 0; i < loose; i++)
        {
            var o = scene.CreateObject(i % 2 == 0 ? "Football(Clone)" : "Crate");
            o.Transform.LocalPosition = new Vector3(random.Range(-9f, 9f), random.Range(1f, 12f), 0);
            o.AddComponent<RigidBody2D>().SleepingAllowed = sleeping;
            if (i % 2 == 0) o.AddComponent<CircleCollider2D>().Radius = 0.2f;
            else o.AddComponent<BoxCollider2D>().Size = new Vector2(0.35f, 0.35f);
        }
    }
}
