using System.Diagnostics;
using System.Numerics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

// The physics step of a crowded game scene: one dynamic capsule hero on the deck, the 50 cells of the
// barrel grid filled with kinematic boxes that the game moves by their transforms every step, and 200
// loose dynamic bodies (balls and crates) dropped on top. Each scenario warms up, then times
// PhysicsWorld.Step + Report alone, and counts the bytes they allocate on this thread.

const int warmupSteps = 500;
const int measuredSteps = 3000;
const float dt = GameClock.DefaultFixedDeltaTime;

Console.WriteLine($"physics step bench: {measuredSteps} steps after {warmupSteps} warm-up steps, Δt = {dt} s");
Console.WriteLine($"{"scenario",-28} {"mean µs",9} {"median",8} {"p99",8} {"max",8} {"bytes/step",11} {"contacts",9}");
Measure("loose bodies may sleep", sleeping: true);
Measure("loose bodies kept awake", sleeping: false);

static void Measure(string name, bool sleeping)
{
    var barrels = new List<SceneObject>();
    var runner = new SceneRunner(s => Build(s, barrels, sleeping));
    var scene = runner.Scene;
    var world = scene.RequireService<PhysicsWorld>();
    var times = new double[measuredSteps];
    long allocated = 0;
    int contacts = 0;
    for (int i = -warmupSteps; i < measuredSteps; i++)
    {
        scene.Clock.BeginFrame(dt);
        MoveBarrels(barrels, (float)scene.Clock.Time);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        world.Step(dt);
        world.Report();
        long end = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (i < 0) continue;
        times[i] = (end - start) * 1e6 / Stopwatch.Frequency;
        allocated += bytes;
        contacts = Math.Max(contacts, scene.Find("Hero")!.GetComponent<ContactCounter>()!.Touching);
    }
    Array.Sort(times);
    Console.WriteLine($"{name,-28} {times.Average(),9:F1} {times[measuredSteps / 2],8:F1} {times[measuredSteps * 99 / 100],8:F1} {times[^1],8:F1} {allocated / (double)measuredSteps,11:F1} {contacts,9}");
}

static void Build(Scene scene, List<SceneObject> barrels, bool sleeping)
{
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
    hero.AddComponent<ContactCounter>();

    for (int row = 0; row < 5; row++)
    for (int column = 0; column < 10; column++)
    {
        var barrel = scene.CreateObject("Box(Clone)");
        barrel.Transform.LocalPosition = new Vector3(column - 4.5f, row - 4.8f, 0);
        barrel.AddComponent<RigidBody2D>().BodyType = RigidBodyType.Kinematic;
        barrel.AddComponent<BoxCollider2D>().Size = new Vector2(0.98f, 0.98f);
        barrels.Add(barrel);
    }

    var random = new GameRandom(7);
    for (int i = 0; i < 200; i++)
    {
        var loose = scene.CreateObject(i % 2 == 0 ? "Football(Clone)" : "Crate");
        loose.Transform.LocalPosition = new Vector3(random.Range(-9f, 9f), random.Range(1f, 12f), 0);
        loose.AddComponent<RigidBody2D>().SleepingAllowed = sleeping;
        if (i % 2 == 0) loose.AddComponent<CircleCollider2D>().Radius = 0.2f;
        else loose.AddComponent<BoxCollider2D>().Size = new Vector2(0.35f, 0.35f);
    }
}

// Every barrel is placed anew each step, as the field does: a small sway around its cell.
static void MoveBarrels(List<SceneObject> barrels, float time)
{
    for (int i = 0; i < barrels.Count; i++)
    {
        var t = barrels[i].Transform;
        float x = i % 10 - 4.5f + 0.05f * MathF.Sin(time * 3 + i);
        t.LocalPosition = t.LocalPosition with { X = x };
    }
}

internal sealed class ContactCounter : Component, IContactListener
{
    public int Touching;

    public void OnContactBegin(in Contact2D contact) => Touching++;

    public void OnContactEnd(in Contact2D contact) => Touching--;
}
