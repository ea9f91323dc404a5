/*
 * Checks what likes and gifts do in the main scene: the heart rate, the sounds, and the barbells,
 * balls and strikes that follow them. Most tests build a LiveScene, connect it, and send relay
 * messages with Deliver, which steps frames until the stated number of notifications has run. They
 * then step game time on and compare the start times of the sounds from Plays with the
 * notification times from NoteTime. The tests of throws, lifetimes and hits call the emitter's
 * spawn methods directly and need no connection. Every LiveScene destroys and remakes the one
 * shared client, so the class must stay in the shared collection.
 */
using System.Numerics;
using System.Reflection;
using BarrelDeck.Platform;
using static BarrelDeck.Game.Tests.LiveScene;

namespace BarrelDeck.Game.Tests;

[Collection(SharedLiveClientCollection.Name)]
public class LiveEffectsTests
{
    /// <summary>
    /// One step of game time. Effects can only start on a frame, so the time checks allow two of
    /// these as slack.
    /// </summary>
    private const double Frame = 1.0 / 60;
    private const string BarbellSound = "falling_barbell", BallSound = "football", StrikeSound = "lighting";

    /// <summary>
    /// Pairs expected and actual times after sorting both, so the order of the arguments doesn't
    /// matter but duplicates do: two strikes due at the same moment need two entries. A time may be
    /// late by up to the slack but not early; the 1e-9 only absorbs floating-point rounding.
    /// </summary>
    private static void AssertTimes(IEnumerable<double> expected, IEnumerable<double> actual, double slack)
    {
        double[] e = [.. expected.Order()], a = [.. actual.Order()];
        Assert.True(e.Length == a.Length, $"expected {e.Length} at [{string.Join(", ", e)}], got {a.Length} at [{string.Join(", ", a)}]");
        for (int i = 0; i < e.Length; i++)
            Assert.True(a[i] >= e[i] - 1e-9 && a[i] <= e[i] + slack, $"#{i}: expected {e[i]:0.000} (+{slack:0.000}), got {a[i]:0.000}");
    }

    /// <summary>Steps for <paramref name="seconds"/> and notes when each barbell first shows in the scene.</summary>
    private static List<double> WatchBarbells(LiveScene live, double seconds)
    {
        // Objects are remembered by identity, so a barbell that is hidden and later shown again as
        // the same object is noted once only. Keep the watched span shorter than such a reuse
        // would take.
        var seen = new HashSet<SceneObject>();
        var times = new List<double>();
        // Counts frames at sixty a second, so 7 seconds makes 420 steps. The scene is looked at
        // after each step, which makes a noted time exact to one frame.
        for (int i = 0; i < seconds * 60; i++)
        {
            live.Game.Run.Step();
            foreach (var o in live.Game.Run.Scene.RootObjects)
                if (o.Name == CollisionDetector.BarbellName && o.ActiveSelf && seen.Add(o)) times.Add(live.Time);
        }
        return times;
    }

    /// <summary>
    /// The rate is replaced by each batch, not added to: Like(0) gives 0 + 1 = 1, and 15 followed
    /// by 4 leaves 4 + 1 = 5, not 20. It then holds without further likes, as the three seconds of
    /// stepping show.
    /// </summary>
    [Fact]
    public void LikesSetTheHeartRateToTheBatchPlusOneAndPlayItEvenAtZero()
    {
        using var live = new LiveScene();
        live.Connect();
        var hearts = live.Emitter.particleSystem!;
        Assert.False(hearts.IsEmitting);

        live.Deliver(1, Like(0));
        Assert.Equal(1f, hearts.RateOverTime);
        Assert.True(hearts.IsEmitting);
        live.Deliver(2, Like(15), Like(4));
        Assert.Equal(5f, hearts.RateOverTime);
        live.Game.Run.StepSeconds(3);
        Assert.Equal(5f, hearts.RateOverTime);
        Assert.True(hearts.ParticleCount > 0);
    }

    [Fact]
    public void WeightsThreeTimesDropsBarbellsAt0And2SecondsAfterTheSecondReportAndAtOnceAfterTheThird()
    {
        using var live = new LiveScene();
        live.Connect();
        // The first total of a streak produces nothing by itself; its unit is counted when the
        // next report comes. The report of 2 therefore brings two barbells, and the report of 3
        // one more.
        live.Deliver(1, Gift("Weights", 1));
        Assert.Empty(live.Plays(BarbellSound));
        live.Deliver(1, Gift("Weights", 2));
        double second = live.NoteTime("count fan Weights 2");
        live.Game.Run.StepSeconds(0.5);
        // One message, two notifications: the new count and the end of the streak. The end adds no
        // unit of its own.
        live.Deliver(2, Gift("Weights", 3, end: true));
        double third = live.NoteTime("count fan Weights 3");
        var appeared = WatchBarbells(live, 7);

        // Delays start again with each report: the two units of the second are due 0 and 2 seconds
        // after it, and the single unit of the third is due at once, without queueing behind the
        // one still waiting.
        AssertTimes([second, second + 2, third], live.Plays(BarbellSound), 2 * Frame);
        // Each barbell appears spawnDelay (2 s) after its sound, 6 units over the spawn point.
        AssertTimes(live.Plays(BarbellSound).Select(t => t + 2), appeared, 2 * Frame);
        Assert.Equal(4, live.Game.Run.LogLines.Count("gift: Weights"));
    }

    /// <summary>
    /// The last column is the number of units expected. The table's name for the bolt ends in a
    /// space, so the same name without it produces nothing, just as another case or a leading space
    /// does.
    /// </summary>
    [Theory]
    [InlineData("Weights", BarbellSound, 3)]
    [InlineData("Football", BallSound, 3)]
    [InlineData("TikTok", BallSound, 3)]
    [InlineData("Lightning Bolt ", StrikeSound, 3)]
    [InlineData("GG", StrikeSound, 3)]
    [InlineData("Rose", StrikeSound, 3)]
    [InlineData("Lightning Bolt", StrikeSound, 0)]
    [InlineData("rose", StrikeSound, 0)]
    [InlineData(" GG", StrikeSound, 0)]
    [InlineData("Heart Me", StrikeSound, 0)]
    public void GiftNamesAreMatchedExactlyAndEveryUnitOfAFinishedStreakCountsOnce(string name, string sound, int units)
    {
        using var live = new LiveScene();
        live.Connect();
        live.Deliver(4, Gift(name, 1), Gift(name, 2), Gift(name, 3, end: true));
        // Long enough for every unit: the latest is the second barbell, due 2 seconds after the
        // report of 2.
        live.Game.Run.StepSeconds(7);

        Assert.Equal(units, live.Plays(sound).Length);
        // Adding up all three sounds shows that a gift set off no effect besides its own, and that
        // an unmatched name set off none.
        Assert.Equal(units, live.Plays(BarbellSound).Length + live.Plays(BallSound).Length + live.Plays(StrikeSound).Length);
        // Every report logs the name, the announcement's included, effect or not.
        Assert.Equal(4, live.Game.Run.LogLines.Count("gift: " + name.TrimEnd()));
    }

    [Fact]
    public void ASingleRoseStrikesOnceAtOnceAndGgTo5InOneReportStrikesAt00112()
    {
        using var live = new LiveScene();
        live.Connect();
        // A gift whose first report is also its last gets the announcement and the end but no
        // count, so the end is what releases its single unit.
        live.Deliver(2, Gift("Rose", 1, end: true));
        double rose = live.NoteTime("end fan Rose 1");
        live.Game.Run.StepSeconds(1);
        AssertTimes([rose], live.Plays(StrikeSound), 2 * Frame);

        // The total of 1 waits, and the report of 5 then releases five units together. Unit i is
        // due i / 2 seconds later in whole numbers, which gives 0, 0, 1, 1, 2.
        live.Deliver(1, Gift("GG", 1, user: "bob"));
        live.Deliver(1, Gift("GG", 5, user: "bob"));
        double gg = live.NoteTime("count bob GG 5");
        live.Game.Run.StepSeconds(3);
        // Plays returns the whole history of the scene, so the earlier Rose strike has to be in
        // the expected list too.
        AssertTimes([rose, gg, gg, gg + 1, gg + 1, gg + 2], live.Plays(StrikeSound), 2 * Frame);
    }

    [Fact]
    public void TwoSendersOfOneGiftAreCountedApart()
    {
        using var live = new LiveScene();
        live.Connect();
        // Four messages make five notifications: two announcements, ann's count of 3, and bob's
        // count of 2 followed by his end.
        live.Deliver(5,
            Gift("Football", 1, user: "ann"), Gift("Football", 1, user: "bob"),
            Gift("Football", 3, user: "ann"), Gift("Football", 2, end: true, user: "bob"));
        live.Deliver(2, Gift("Football", 4, end: true, user: "ann"));
        live.Game.Run.StepSeconds(5);
        // ann 4 and bob 2; one streak's totals mixed into the other's would give a different count.
        Assert.Equal(6, live.Plays(BallSound).Length);
    }

    [Fact]
    public void AStreakCutOffProducesTheUnitsReportedSoFarAndNothingAfter()
    {
        using var live = new LiveScene();
        live.Connect();
        live.Deliver(4, Gift("GG", 1), Gift("GG", 2), Gift("GG", 4), Gift("Rose", 3, user: "late"));
        live.Relay.Drop();
        // The close arrives through the client's worker, so the test steps until it has been
        // notified. Only then do the four seconds below show that nothing more is produced after
        // the cut.
        live.WaitFor(() => live.Notes.Exists(n => n.What == "closed"), "the dropped connection");
        live.Game.Run.StepSeconds(4);
        // GG reached 4 through reports (its first total counted at the next one); Rose only ever sent its first.
        Assert.Equal(4, live.Plays(StrikeSound).Length);
    }

    /// <summary>
    /// The lifetimes are checked from both sides. The barbell is still there after 4.9 seconds and
    /// gone after 5.1; the ball is there at 59.8 seconds and gone at 60.
    /// </summary>
    [Fact]
    public void AFootballIsThrownDownAndLeftAndSpinsAndItsLifetimeAndABarbellsAreKept()
    {
        using var live = new LiveScene();
        var emitter = live.Emitter;
        emitter.SpawnBall();
        double thrown = live.Time;
        var ball = live.Game.Run.Scene.RootObjects.Last(o => o.Name == "Ball(Clone)" && o.ActiveSelf);
        Assert.Equal(MainScene.LiveSpawnPoint + new Vector3(0, 6, 0), ball.Transform.Position);
        live.Game.Run.Step(6);
        var body = ball.GetComponent<RigidBody2D>()!;
        Assert.True(body.AngularVelocity > 10, $"the ball turns at {body.AngularVelocity}°/s");
        Assert.True(body.Velocity.X < 0, $"the ball flies at {body.Velocity}");

        emitter.SpawnBarbellPrivate();
        var barbell = live.Game.Run.Scene.RootObjects.Last(o => o.Name == CollisionDetector.BarbellName && o.ActiveSelf);
        live.Game.Run.StepSeconds(4.9);
        Assert.True(barbell.ActiveSelf);
        live.Game.Run.StepSeconds(0.2);
        Assert.False(barbell.ActiveSelf);
        // Takes off what has been stepped since the throw: 0.1 + 4.9 + 0.2 = 5.2 seconds, so about
        // 54.6 remain until 59.8.
        live.Game.Run.StepSeconds(thrown + 59.8 - live.Time);
        Assert.True(ball.ActiveSelf);
        live.Game.Run.StepSeconds(0.2);
        Assert.False(ball.ActiveSelf);

        // Zero means that the barbell is not taken away at all. Single below relies on the first
        // barbell being inactive by now.
        emitter.destroyAfterSeconds = 0;
        emitter.SpawnBarbellPrivate();
        var kept = live.Game.Run.Scene.RootObjects.Single(o => o.Name == CollisionDetector.BarbellName && o.ActiveSelf);
        live.Game.Run.StepSeconds(30);
        Assert.True(kept.ActiveSelf);
    }

    [Fact]
    public void AFootballUsedAgainIsThrownAsANewOneIs()
    {
        using var live = new LiveScene();
        var emitter = live.Emitter;
        // With room for one ball, the second spawn has to take the first one back, so the test can
        // keep using the same object and body.
        emitter.maxBalls = 1;
        emitter.SpawnBall();
        var ball = live.Game.Run.Scene.RootObjects.Single(o => o.Name == "Ball(Clone)" && o.ActiveSelf);
        var body = ball.GetComponent<RigidBody2D>()!;
        live.Game.Run.Step(6);
        // Taken six frames after the throw and compared with the second throw at the same age. The
        // sixty frames in between change the ball's motion, so speed or spin left over from the
        // first flight would show as a difference.
        var (velocity, spin) = (body.Velocity, body.AngularVelocity);
        live.Game.Run.Step(60);

        // The cap sends the flying ball away and throws it again from the spawn point, upright and at rest.
        emitter.SpawnBall();
        Assert.Single(live.Game.Run.Scene.RootObjects, o => o.Name == "Ball(Clone)" && o.ActiveSelf);
        Assert.Equal(MainScene.LiveSpawnPoint + new Vector3(0, 6, 0), ball.Transform.Position);
        Assert.Equal(0, ball.Transform.Rotation);
        live.Game.Run.Step(6);
        Assert.Equal(velocity.X, body.Velocity.X, 3);
        Assert.Equal(velocity.Y, body.Velocity.Y, 3);
        Assert.Equal(spin, body.AngularVelocity, 2);
    }

    [Fact]
    public void ABarbellFromTheSpawnPointHurtsTheHeroBelow()
    {
        using var live = new LiveScene(play: true);
        live.Game.HoldSpawner();
        // Puts the hero straight under the spawn point so that the barbell falls on him. The hit
        // must reach both the health number and its label.
        live.Game.Hero.Transform.Position = new Vector3(MainScene.LiveSpawnPoint.X, UIActions.HeroStart.Y, 0);
        live.Emitter.SpawnBarbellPrivate();
        live.Game.Run.StepUntil(() => live.Game.Ui.healthInt == 2, 180, "the hit");
        Assert.Equal("2", live.Game.Ui.health.Text);
    }

    [Fact]
    public void GiftsActOnTheMenuAndAfterGameOverAndWaitOutAPause()
    {
        using var live = new LiveScene();
        live.Connect();
        live.Deliver(2, Gift("Rose", 1, end: true));
        live.Game.Run.StepSeconds(0.2);
        Assert.Single(live.Plays(StrikeSound));

        // Pause holds game time, not the strike itself: a strike due at once comes, silent as all
        // sound is in pause; a barbell's appearance, 2 s of game time later, waits for the game to go on.
        live.Game.Ui.playOnClick();
        live.Game.HoldSpawner();
        live.Game.Place(3, 0);
        live.Game.Ui.pauseOnClick();
        live.Deliver(2, Gift("Rose", 1, end: true, user: "bob"));
        live.Deliver(3, Gift("Weights", 1, user: "bob"), Gift("Weights", 1, end: true, user: "bob"));
        live.Game.Run.StepSeconds(3);
        // The emptied cell is the proof that the strike happened in the pause, since its sound
        // isn't recorded: the count of strike sounds stays at one.
        Assert.Null(live.Game.Cell(3, 0).box);
        Assert.Single(live.Plays(StrikeSound));
        Assert.DoesNotContain(live.Game.Run.Scene.RootObjects, o => o.Name == CollisionDetector.BarbellName && o.ActiveSelf);
        live.Game.Ui.pauseOnClick();
        live.Game.Run.StepSeconds(2.1);
        Assert.Contains(live.Game.Run.Scene.RootObjects, o => o.Name == CollisionDetector.BarbellName && o.ActiveSelf);

        // With one health left, the next loss ends the game. Two strike sounds are expected
        // afterwards: the one on the menu and this last one, as the one in the pause was silent.
        live.Game.Ui.healthInt = 1;
        live.Game.Ui.decreaseHealth();
        live.Deliver(2, Gift("Rose", 1, end: true, user: "cat"));
        live.Game.Run.StepSeconds(0.2);
        Assert.Equal(2, live.Plays(StrikeSound).Length);
    }

    /// <summary>A gift object as the client makes one; the client itself never reports a falling
    /// total or a rise of millions, so these reports are made by hand.</summary>
    private static (LiveGift Gift, Action<uint> Report) HandMadeStreak(string name)
    {
        // The constructor and ReportCount are not public and are found by reflection, so a change
        // to their name or parameters breaks this at run time and not when compiling. The argument
        // types must match too, hence 1L and 1u. The returned action takes the streak's total so
        // far, not the rise.
        const BindingFlags inside = BindingFlags.NonPublic | BindingFlags.Instance;
        var gift = (LiveGift)Activator.CreateInstance(typeof(LiveGift), inside, null, [name, 1L, 1, 1, new LiveUser("fan", "Fan"), 1u], null)!;
        var report = typeof(LiveGift).GetMethod("ReportCount", inside)!;
        return (gift, total => report.Invoke(gift, [total]));
    }

    [Fact]
    public void AFallingTotalIsLoggedAndProducesNothingAndAHugeRiseIsCutToAThousand()
    {
        using var live = new LiveScene();
        var queue = live.Emitter.effects;
        var (gift, report) = HandMadeStreak("Rose");
        // Constructed only to connect the gift to the emitter; the reports below reach the queue
        // through it.
        _ = new GiftWrapper(gift, live.Emitter);
        report(3);
        Assert.Equal(3, queue.Count);
        // Totals of 1 and 2 both lie under the highest seen, 3, so each is logged as a fall and
        // adds nothing. The next report of 5 is measured from 3, not from 2, and adds two.
        report(1);
        report(2);
        Assert.Equal(3, queue.Count);
        Assert.Equal(2, live.Game.Run.LogLines.Count("gift: the total of Rose fell"));
        report(5);
        Assert.Equal(5, queue.Count);

        report(4_000_000_000);
        Assert.True(live.Game.Run.LogLines.Contains("producing the first 1000"));
        // The rest of the thousand finds the queue full: dropped and counted.
        Assert.Equal(queue.Capacity, queue.Count);
        // No frame is stepped in this test, so nothing leaves the queue. Of 5 + 1000 effects
        // offered in all, those beyond the capacity must be exactly the dropped ones.
        Assert.Equal(5 + 1000 - queue.Capacity, queue.Dropped);
    }
}
