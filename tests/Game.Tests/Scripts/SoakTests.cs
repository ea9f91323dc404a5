using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>The headless game played for a stretch of game time by a random player (running, jumping,
/// skills, pausing, restarting, playing again after each game over) while a random broadcast of likes
/// and gift streaks comes through the live client, with the game's invariants checked after every
/// frame. One simulated minute here; the hour is
/// <c>BARREL_DECK_SOAK_MINUTES=60 dotnet test tests/Game.Tests --filter FullyQualifiedName~Soak</c>.</summary>
[Collection(SharedLiveClientCollection.Name)]
public sealed class SoakTests
{
    private static readonly Key[] s_keys = [Key.Left, Key.Right, Key.Space, Key.D1, Key.D2, Key.D3, Key.D4];
    private static readonly string[] s_gifts = ["Weights", "Football", "TikTok", "Rose", "GG", "Lion"];

    [Fact]
    public void ARandomPlayerUnderARandomBroadcastKeepsEveryInvariant()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("BARREL_DECK_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out double m) ? m : 1;
        using var live = new LiveScene(play: true);
        live.Connect("soak");
        var g = live.Game;
        var run = g.Run;
        run.Scene.RequireService<AudioEngine>().RecordPlays = false;
        var random = new Random(20261224);
        var held = new HashSet<Key>();
        var streaks = new List<(string User, string Gift, uint Total, uint Length)>();
        int frames = (int)(minutes * 3600);
        int score = g.Ui.boxesInt, games = 1, gameOverFrames = 0, gifts = 0, barrelsSeen = 0;
        long firstMemory = 0, lastMemory = 0;

        for (int frame = 0; frame < frames; frame++)
        {
            // The player: keys held and let go at random, a skill now and then, pause and restart rarely.
            foreach (var key in s_keys)
            {
                if (held.Contains(key) ? random.Next(20) == 0 : random.Next(key <= Key.Space ? 30 : 400) == 0)
                {
                    if (held.Remove(key)) run.Release(key);
                    else { held.Add(key); run.Hold(key); }
                }
            }
            if (random.Next(3000) == 0) g.Ui.pauseOnClick();
            else if (g.Ui.pause && random.Next(120) == 0) g.Ui.pauseOnClick();
            if (g.Ui.healthInt == 0 && ++gameOverFrames > 90)
            {
                g.Ui.restartOnClick();
                (score, gameOverFrames) = (g.Ui.boxesInt, 0);
                games++;
            }
            else if (random.Next(20000) == 0)
            {
                g.Ui.restartOnClick();
                score = g.Ui.boxesInt;
                games++;
            }

            // The broadcast: likes most frames' worth of the time, streaks of every kind of gift interleaved.
            if (random.Next(4) == 0) live.Relay.Send(LiveScene.Like((uint)random.Next(1, 40), $"viewer{random.Next(12)}"));
            if (random.Next(40) == 0)
            {
                if (streaks.Count < 4) streaks.Add(($"viewer{random.Next(12)}", s_gifts[random.Next(s_gifts.Length)], 0, (uint)random.Next(1, 12)));
                int i = random.Next(streaks.Count);
                var (user, gift, total, length) = streaks[i];
                total = Math.Min(length, total + (uint)random.Next(1, 4));
                bool end = total == length;
                if (end) streaks.RemoveAt(i);
                else streaks[i] = (user, gift, total, length);
                live.Relay.Send(LiveScene.Gift(gift, total, end, user));
                gifts++;
            }

            run.Step();
            Check(g, ref score, frame);
            barrelsSeen = Math.Max(barrelsSeen, g.Field.barrelsObjectPool.pooledObjects.Count(b => b.ActiveSelf));
            if (frame % 900 == 600)
            {
                // The test's own records of log lines are not the game's memory.
                run.LogLines.Clear();
                lastMemory = GC.GetTotalMemory(forceFullCollection: true);
                if (firstMemory == 0) firstMemory = lastMemory;
            }
        }

        Assert.True(live.Client.IsConnected, "the broadcast was lost");
        Assert.True(gifts > frames / 60, $"only {gifts} gift messages in {frames} frames");
        Assert.True(barrelsSeen > 0, "no barrel ever fell");
        // Memory stays flat: what the game holds after its first ten seconds is what it holds at the end.
        Assert.True(lastMemory - firstMemory < 16 << 20, $"managed memory grew from {firstMemory >> 20} MiB to {lastMemory >> 20} MiB over {minutes} minutes");
    }

    private static void Check(GameScene g, ref int score, int frame)
    {
        string at = $"frame {frame}";
        Assert.InRange(g.Ui.healthInt, 0, 3);
        Assert.True(g.Ui.boxesInt >= score, $"{at}: the score fell from {score} to {g.Ui.boxesInt} during a game");
        score = g.Ui.boxesInt;

        var field = g.Field;
        var inCells = new Dictionary<SceneObject, Cell>(ReferenceEqualityComparer.Instance);
        foreach (var row in field.cells)
            foreach (var cell in row)
                if (cell.box is { } box && !inCells.TryAdd(box, cell))
                    Assert.Fail($"{at}: one barrel sits in {inCells[box]} and {cell}");
        foreach (var barrel in field.barrelsObjectPool.pooledObjects)
        {
            if (!barrel.ActiveSelf) continue; // in its pool
            bool inCell = inCells.ContainsKey(barrel);
            bool sinking = field.undergroundBoxes.Contains(barrel) || barrel.Transform.Position.Y <= MainScene.CellarY + 1e-3f;
            Assert.True(inCell ^ sinking, $"{at}: an active barrel at {barrel.Transform.Position} is {(inCell ? "in a cell and sinking" : "neither in a cell, sinking nor in its pool")}");
        }
    }
}
