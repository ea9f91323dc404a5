/*
 * Tests how contacts change the hero's health, animation, sounds and vibration, and the barrels in
 * the field's cells. Touch places the hero beside a body and hands the detector a made-up contact
 * without stepping, so limits can be hit exactly; later tests hold a key or let bodies fall until
 * the physics makes the contact. The last tests cover the caps and lifetimes of loose bodies kept
 * by BarbellDropper and HeartEmitter. Tests that judge sounds take a mark first, so that what
 * played earlier does not count.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Hero;

/// <summary>What contacts with barrels, barbells and other bodies do to the hero. Exact thresholds are
/// staged as contact reports with the hero and the barrel placed by hand; the main paths run through
/// the physics.</summary>
public class HeroCollisionTests
{
    private static readonly Vector3 s_groundCell = new(0.5f, -4.8f, 0); // column 5, row 0

    /// <summary>Reports a contact with <paramref name="other"/>, the hero put at its position plus
    /// (<paramref name="dx"/>, <paramref name="dy"/>).</summary>
    private static void Touch(HeroRig h, SceneObject other, float dx, float dy, Vector2 relative)
    {
        var o = other.Transform.Position;
        // Measured from where the other body is now, so repeated calls follow a barrel that has
        // been pushed on to another cell.
        h.Game.Hero.Transform.Position = new Vector3(o.X + dx, o.Y + dy, 0);
        var mine = h.Game.Hero.GetComponent<Collider2D>()!;
        // A body without a collider borrows the hero's, so the contact still has two.
        var theirs = other.GetComponent<Collider2D>() ?? mine;
        h.Detector.handleCollision(new Contact2D(other, other.GetComponent<RigidBody2D>(), theirs, mine, relative));
    }

    [Theory]
    // dx = hero − barrel; relative velocity = barrel − hero.
    [InlineData(-0.8f, 0.25f, -1f, true, 6)]    // hero on the left running right: pushed right
    [InlineData(0.8f, 0.25f, 1f, true, 4)]      // hero on the right running left: pushed left
    [InlineData(-0.8f, 0.25f, -0.3f, false, 5)] // pressing no harder than 0.3
    [InlineData(0.8f, 0.25f, -1f, false, 5)]    // moving away
    [InlineData(-0.8f, 0.49f, -1f, true, 6)]
    [InlineData(-0.8f, 0.5f, -1f, false, 5)]    // half a unit off level
    [InlineData(-0.8f, -0.5f, -1f, false, 5)]
    public void ASideContactPushesALevelBarrelTheHeroPressesAgainst(float dx, float dy, float relativeX, bool push, int column)
    {
        var h = new HeroRig();
        var barrel = h.Game.Place(5, 0);
        // Starts from the opposite of the expected value, so the handler has to write the
        // parameter in both directions to pass.
        h.Animator.SetBool("Push", !push);
        Touch(h, barrel, dx, dy, new Vector2(relativeX, 0));
        Assert.Equal(push, h.Animator.GetBool("Push"));
        // In the first case the hero is 0.8 to the left and the barrel's velocity minus the hero's
        // is -1, so the hero closes in rightwards and the barrel goes from column 5 to 6.
        Assert.Same(barrel, h.Game.Cell(column, 0).box);
        // A push must set the cooldown to 0.5 s; cases without a push make no demand on it.
        Assert.Equal(push ? 0.5f : h.Detector.timeLeft, h.Detector.timeLeft);
        Assert.Equal(3, h.Ui.healthInt);
    }

    [Fact]
    public void PushesCoolDownForHalfASecondButABlockedPushIsRetriedEveryContact()
    {
        var h = new HeroRig();
        var barrel = h.Game.Place(5, 0);
        var lid = h.Game.Place(5, 1);
        var pressing = new Vector2(-1, 0);

        // Blocked by the barrel on top: "Push" shows, nothing moves, no cooldown.
        float before = h.Detector.timeLeft;
        Touch(h, barrel, -0.8f, 0.25f, pressing);
        Assert.True(h.Animator.GetBool("Push"));
        Assert.Same(barrel, h.Game.Cell(5, 0).box);
        Assert.Equal(before, h.Detector.timeLeft);

        // Freed: the very next contact pushes.
        h.Field.destroy(lid, AudioClips.BarrelRemoveRow, false, false);
        Touch(h, barrel, -0.8f, 0.25f, pressing);
        Assert.Same(barrel, h.Game.Cell(6, 0).box);
        Assert.Equal(0.5f, h.Detector.timeLeft);

        // Cooling: still pressing 0.48 s later does not push; 0.52 s later it does.
        h.Run.Step(24);
        Touch(h, barrel, -0.8f, 0.25f, pressing);
        Assert.Same(barrel, h.Game.Cell(6, 0).box);
        // The cooldown holds back the move but not the pushing pose.
        Assert.True(h.Animator.GetBool("Push"));
        h.Run.Step(2);
        Touch(h, barrel, -0.8f, 0.25f, pressing);
        Assert.Same(barrel, h.Game.Cell(7, 0).box);
    }

    [Theory]
    [InlineData(0f, -1f, true)]
    [InlineData(0.49f, -0.8f, true)]
    [InlineData(-0.49f, -0.8f, true)]
    [InlineData(0.5f, -0.8f, false)]
    [InlineData(-0.5f, -0.8f, false)]
    public void ABarrelFromAboveWithinHalfAUnitIsSmashedAndHurts(float dx, float dy, bool hit)
    {
        var h = new HeroRig();
        // Row 1 leaves room for the hero beneath; the negative dy then means the barrel is
        // overhead, and the relative velocity of -3 that it is coming down.
        var barrel = h.Game.Place(5, 1);
        int mark = h.Mark;
        Touch(h, barrel, dx, dy, new Vector2(0, -3));
        h.Run.Step();
        Assert.Equal(hit ? 2 : 3, h.Ui.healthInt);
        Assert.Equal(!hit, barrel.ActiveSelf);
        Assert.Equal(hit ? [HapticFeedback.Failure] : [], h.Haptics.Requests);
        var played = h.PlayedSince(mark);
        if (hit)
        {
            Assert.Contains("barrel_remove_row", played);
            // Exactly one cry may come from the speech source, from either of the two families of
            // lines.
            Assert.Single(h.PlayedSince(mark, KorvanSpeechTable.SpeechSource), c => c.StartsWith("Korvan_Hurt", StringComparison.Ordinal) || c.StartsWith("Korvan_Arr", StringComparison.Ordinal));
        }
        else Assert.Empty(played);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public void StandingOnABarrelSmashesItOnlyInTheTopRow(int row, bool smashed)
    {
        var h = new HeroRig();
        var barrel = h.Game.Place(5, row);
        // The hero is 1.2 above the barrel and at rest against it, so neither a side push nor a
        // blow from above applies.
        Touch(h, barrel, 0.1f, 1.2f, Vector2.Zero);
        Assert.Equal(!smashed, barrel.ActiveSelf);
        // A smashed barrel must also free its cell, or the field would go on treating it as
        // occupied.
        Assert.Equal(smashed ? null : barrel, h.Game.Cell(5, row).box);
        // Smashing from on top costs no health and gives no vibration, unlike a blow from
        // overhead.
        Assert.Equal(3, h.Ui.healthInt);
        Assert.Empty(h.Haptics.Requests);
    }

    [Fact]
    public void TheLastHealthGoesWithTheDyingLineAndTheGameOverLineOneSecondLater()
    {
        var h = new HeroRig();
        // With one health left, a single blow ends the game.
        h.Ui.healthInt = 1;
        int mark = h.Mark;
        var barrel = h.Game.Place(5, 1);
        Touch(h, barrel, 0, -1, new Vector2(0, -3));
        // Long enough to take in the second line, which follows a second after the first.
        h.Run.StepSeconds(1.5);
        Assert.Equal(0, h.Ui.healthInt);
        Assert.True(h.Ui.gameOverPanel.ActiveSelf);
        // Reads the full records instead of PlayedSince, as the source and game time of each line
        // are needed below.
        var lines = h.Audio.Played.Skip(mark).Where(p => p.Clip.StartsWith("Korvan_", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("Korvan_Dead", lines[0].Clip, StringComparison.Ordinal);
        Assert.Equal(KorvanSpeechTable.SpeechSource, lines[0].SourceName);
        Assert.StartsWith("Korvan_GameOver", lines[1].Clip, StringComparison.Ordinal);
        Assert.Equal(KorvanSpeechTable.GameOverSource, lines[1].SourceName);
        // Compared to two decimals, because the delay can end only on a step.
        Assert.Equal(1.0, lines[1].GameTime - lines[0].GameTime, 2);

        // At 0 a barrel from above is still smashed and vibrates, but says nothing.
        mark = h.Mark;
        // Drops the vibration of the fatal blow, so the single one expected below belongs to the
        // second barrel.
        h.Haptics.Clear();
        var second = h.Game.Place(6, 1);
        Touch(h, second, 0, -1, new Vector2(0, -3));
        h.Run.StepSeconds(1.5);
        Assert.False(second.ActiveSelf);
        Assert.Equal([HapticFeedback.Failure], h.Haptics.Requests);
        Assert.DoesNotContain(h.PlayedSince(mark), c => c.StartsWith("Korvan_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3, -10f, false)]
    [InlineData(3, 10f, false)]
    [InlineData(3, -10.01f, true)]
    [InlineData(3, 12f, true)]
    [InlineData(0, -15f, true)] // at 0: vibrates and cries again, health stays 0
    public void ABarbellHurtsOnlyAboveTenUnitsPerSecond(int health, float relativeY, bool hurts)
    {
        var h = new HeroRig();
        h.Ui.healthInt = health;
        // A barbell from the real dropper carries the name that the detector is expected to know
        // it by, as the next line confirms.
        var barbell = h.Run.Scene.Find("BarbellDropper")!.GetComponent<BarbellDropper>()!.dropOverHero();
        Assert.Equal(CollisionDetector.BarbellName, barbell.Name);
        int mark = h.Mark;
        Touch(h, barbell, 0, -1, new Vector2(0, relativeY));
        barbell.SetActive(false); // only the staged contact, not its real fall
        // Leaves time for a game over line a second after the blow.
        h.Run.StepSeconds(1.2);
        Assert.Equal(hurts ? [HapticFeedback.Failure] : [], h.Haptics.Requests);
        // Health stops at zero: 3 becomes 2, while 0 stays 0 and not -1.
        Assert.Equal(hurts ? Math.Max(0, health - 1) : health, h.Ui.healthInt);
        var lines = h.PlayedSince(mark).Where(c => c.StartsWith("Korvan_", StringComparison.Ordinal)).ToArray();
        if (!hurts) Assert.Empty(lines);
        else if (health > 1) Assert.Single(lines);
        else Assert.Equal(["Korvan_Dead", "Korvan_GameOver"], lines.Select(c => c.TrimEnd('1', '2', '3', '4', '5')));
    }

    [Theory]
    [InlineData("Football(Clone)")]
    [InlineData("Box")]
    [InlineData("Barbell")]
    public void OtherBodiesNeverHarmOrPush(string name)
    {
        var h = new HeroRig();
        // A body named plain "Barbell" must do nothing either, so the name has to match in full.
        var other = h.Run.Scene.CreateObject(name);
        other.Transform.Position = s_groundCell;
        other.AddComponent<CircleCollider2D>();
        // Tries the body beside, above and below the hero, at a speed of 30 that would hurt if it
        // came from a real barbell.
        foreach (var (dx, dy) in new[] { (-0.8f, 0.2f), (0f, -1f), (0f, 1f) })
            Touch(h, other, dx, dy, new Vector2(-5, -30));
        h.Run.Step();
        Assert.Equal(3, h.Ui.healthInt);
        Assert.False(h.Animator.GetBool("Push"));
        Assert.True(other.ActiveSelf);
        Assert.Empty(h.Haptics.Requests);
    }

    // ---- through the physics ---------------------------------------------------------------------

    [Fact]
    public void RunningIntoABarrelPushesItAColumnAtMostEveryHalfSecond()
    {
        var h = new HeroRig();
        h.StandAt(-2f);
        var barrel = h.Game.Place(6, 0); // x = 1.5
        var pushes = new List<(double Time, int Column)>();
        int column = 6;
        h.Run.Hold(Key.D);
        // 150 steps are 3 s, enough to run up to the barrel and push it three times.
        for (int i = 0; i < 150; i++)
        {
            h.Run.Step();
            int now = h.Field.getCellFrom(barrel)!.column;
            // The inner assignment records the new column and remembers it at once, so each move
            // is listed a single time.
            if (now != column) pushes.Add((h.Run.Clock.Time, column = now));
        }
        Assert.Equal([7, 8, 9], pushes.Select(p => p.Column));
        // The tiny allowance absorbs rounding in the summed clock time.
        for (int i = 1; i < pushes.Count; i++) Assert.True(pushes[i].Time - pushes[i - 1].Time >= 0.5 - 1e-6, $"pushes {pushes[i - 1].Time} and {pushes[i].Time}");
        // Against the last column the barrel cannot move: the hero keeps pressing.
        Assert.True(h.Animator.GetBool("Push"));
        Assert.Equal("push", h.Animator.CurrentStateName);
        Assert.Equal(3, h.Ui.healthInt);

        h.Run.ReleaseAll();
        // With the key up, a few steps must clear the pushing pose, and the barrel stays in the
        // last column.
        h.Run.Step(10);
        Assert.False(h.Animator.GetBool("Push"));
        Assert.Same(barrel, h.Game.Cell(9, 0).box);
    }

    [Fact]
    public void ABarrelDroppedByTheFieldOntoTheHeroIsSmashedAndCostsHealth()
    {
        var h = new HeroRig();
        h.StandAt(0.5f);
        int mark = h.Mark;
        // The barrel is booked into cell (5, 0) but starts high above it, so it falls to its place
        // through the hero standing there.
        var barrel = h.Game.PlaceAt(5, 0, new Vector3(0.5f, MainScene.ReferenceBarrelY, 0));
        h.Run.StepUntil(() => !barrel.ActiveSelf, 300, "the barrel reaches the hero");
        Assert.Equal(2, h.Ui.healthInt);
        // The booking is released although the barrel never came to rest.
        Assert.Null(h.Game.Cell(5, 0).box);
        // Height shows that the blow fell at the hero's head and not down on the deck.
        Assert.True(barrel.Transform.Position.Y > HeroRig.DeckY + 0.5f, $"smashed at {barrel.Transform.Position.Y}");
        Assert.Contains("barrel_remove_row", h.PlayedSince(mark));
        Assert.Equal([HapticFeedback.Failure], h.Haptics.Requests);
    }

    [Fact]
    public void ADroppedBarbellHitsTheHeroHardEnoughToHurt()
    {
        var h = new HeroRig();
        var barbell = h.Run.Scene.Find("BarbellDropper")!.GetComponent<BarbellDropper>()!.dropOverHero();
        h.Run.StepUntil(() => h.Ui.healthInt < 3, 200, "the barbell hits");
        Assert.Equal(2, h.Ui.healthInt);
        Assert.Equal([HapticFeedback.Failure], h.Haptics.Requests);
        // It stays a while, then goes.
        h.Run.StepSeconds(BarbellDropper.lifetime);
        Assert.False(barbell.ActiveSelf);
        // One fall costs one health, even though the barbell lies about for its whole lifetime.
        Assert.Equal(2, h.Ui.healthInt);
    }

    /// <summary>Barbells from the debug key, and footballs and barbells from the live show, are capped
    /// alike: the newest stay, the oldest go in a burst, and no more copies are ever made than the cap.</summary>
    [Theory]
    [InlineData("dropped barbells")]
    [InlineData("live footballs")]
    [InlineData("live barbells")]
    public void AFloodOfLooseBodiesKeepsTheNewestAndSendsTheOldestAwayInABurst(string kind)
    {
        var h = new HeroRig();
        var scene = h.Run.Scene;
        var dropper = scene.Find("BarbellDropper")!.GetComponent<BarbellDropper>()!;
        var emitter = scene.Find("HeartEmitter")!.GetComponent<HeartEmitter>()!;
        // Taken before any drop, so that copies already made while loading can be told from those
        // made later.
        var before = scene.RootObjects.ToHashSet();
        Func<int> live;
        Action drop;
        string copyName = CollisionDetector.BarbellName;
        switch (kind)
        {
            case "dropped barbells": dropper.maxLive = 3; live = () => dropper.liveCount; drop = () => dropper.dropOverHero(); break;
            case "live footballs": emitter.maxBalls = 3; live = () => emitter.liveBalls; drop = emitter.SpawnBall; copyName = "Ball(Clone)"; break;
            default: emitter.maxBarbells = 3; live = () => emitter.liveBarbells; drop = emitter.SpawnBarbellPrivate; break;
        }
        var oldest = new List<Vector3>();
        var copies = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // From the fourth drop on the cap of 3 is reached. The copy about to go is the one
            // from three drops ago, and its place must be noted before the drop moves it: drop 3
            // looks at copy 0, drop 4 at copy 1.
            if (i >= 3) oldest.Add(copies[i - 3].Transform.Position);
            // Places of the copies in play just before the drop; a reused copy stays active, so a
            // changed place is its sole sign.
            var placed = scene.RootObjects.Where(o => o.ActiveSelf && o.Name == copyName).ToDictionary(o => o, o => o.Transform.Position);
            drop();
            // The copy the drop put in play: new, or one that moved without a step.
            copies.Add(scene.RootObjects.Single(o => o.ActiveSelf && o.Name == copyName && (!placed.TryGetValue(o, out var p) || p != o.Transform.Position)));
            // Lets the bodies fall on, so that a copy taken back is seen to jump from its noted
            // place.
            h.Run.Step(5);
        }
        // Every drop brought its copy; the fourth and fifth took the places of the oldest two.
        Assert.Equal(3, live());
        // Three copies in turn, made as needed or ahead of the gifts while loading.
        var made = copies.Distinct().ToList();
        Assert.Equal(3, made.Count);
        // Any object that is neither from before nor one of the three would be a copy beyond the
        // cap.
        Assert.DoesNotContain(scene.RootObjects, o => !before.Contains(o) && !made.Contains(o));
        Assert.All(made, o => Assert.True(o.ActiveSelf));
        // The fourth drop reuses the first copy, and the fifth reuses the second, which shows that
        // the oldest goes first.
        Assert.Equal(copies[0], copies[3]);
        Assert.Equal(copies[1], copies[4]);
        // Each old one went in a burst of splinters where it was.
        var bursts = scene.Find("ParticlesPool")!.GetComponent<ObjectPool>()!.pooledObjects.Where(o => o.ActiveSelf).ToList();
        // Five drops under a cap of three send two away.
        Assert.Equal(2, bursts.Count);
        Assert.All(bursts, b => Assert.True(b.GetComponentInChildren<ParticleEffect>()!.ParticleCount > 0));
        // Both sides are sorted by x, since the pool's order need not be the order of the bursts.
        Assert.Equal(oldest.OrderBy(p => p.X), bursts.Select(b => b.Transform.Position).OrderBy(p => p.X));
    }

    [Fact]
    public void BarbellsWhoseTimeRanOutLeaveRoomWithoutABurst()
    {
        var h = new HeroRig();
        var dropper = h.Run.Scene.Find("BarbellDropper")!.GetComponent<BarbellDropper>()!;
        dropper.maxLive = 2;
        dropper.dropOverHero();
        dropper.dropOverHero();
        // Outlasts the lifetime, so both barbells are gone before the next drop and the cap of 2
        // has nothing to push out.
        h.Run.StepSeconds(BarbellDropper.lifetime + 3);
        Assert.Equal(0, dropper.liveCount);
        dropper.dropOverHero();
        Assert.Equal(1, dropper.liveCount);
        // An active object in this pool would mean that a burst had been shown.
        Assert.DoesNotContain(h.Run.Scene.Find("ParticlesPool")!.GetComponent<ObjectPool>()!.pooledObjects, o => o.ActiveSelf);
    }

    [Fact]
    public void TheDebugKeyBDropsABarbellThatHitsTheHero()
    {
        // The debug keys are switched on by this start argument.
        var g = new GameScene(arguments: [DebugKeys.Flag]);
        // Keeps the spawner's barrels away, so the lost health can be put down to the barbell.
        g.HoldSpawner();
        g.Run.Step(60);
        g.Run.Tap(Key.B);
        // Spare copies may lie inactive in the scene, so just those in play are counted.
        Assert.Single(g.Run.Scene.RootObjects, o => o.Name == CollisionDetector.BarbellName && o.ActiveSelf);
        Assert.True(g.Run.LogLines.Contains("debug B: a barbell dropped at x 0.00"));
        g.Run.StepUntil(() => g.Ui.healthInt < 3, 300, "the barbell hits");
        Assert.Equal(2, g.Ui.healthInt);
    }
}
