/*
 * Checks which weather reigns on the menu, through a game's spells and under frozen time, where
 * snow and drops are born, and whether the deck holds a ball. Parts looks up the weather, its snow
 * and its drops afresh from the scene. Expect lets two seconds pass and then compares all the
 * visible signs with the expected kind, so each call also moves the weather's clock on for the
 * next.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Field;

/// <summary>One weather at a time, falling from the top of what the window shows, and the open sea of
/// the menu holding up nothing.</summary>
public sealed class WeatherTests
{
    private static (Weather Weather, ParticleEffect Snow, WaterDrops Drops) Parts(GameScene g) =>
        (g.Run.Scene.Find("Weather")!.GetComponent<Weather>()!, g.Field.snowPartcileSystem, g.Run.Scene.Find("WaterDrops")!.GetComponent<WaterDrops>()!);

    private static void Expect(GameScene g, Weather.Kind kind, string when)
    {
        var (weather, snow, drops) = Parts(g);
        // Read before stepping, because the count is a running total and just the drops born in
        // these two seconds matter.
        long spawned = drops.SpawnedCount;
        g.Run.StepSeconds(2);
        Assert.True(weather.Now == kind, $"{when}: {weather.Now}, not {kind}");
        Assert.True(snow.IsEmitting == (kind == Weather.Kind.Snow), $"{when}: snow emitting {snow.IsEmitting} in {kind}");
        if (kind == Weather.Kind.Sun) Assert.False(snow.Visible, $"{when}: snowflakes fall in the sunshine");
        // The sky and the sky above it in a tall window are greyed alike, or their seam shows.
        var skies = new[] { "Sky", "SkyHigh" }.Select(n => g.Run.Scene.Find(n)!.GetComponent<SpriteRenderer>()!.Color).ToList();
        Assert.True(skies[0] == skies[1], $"{when}: the sky is {skies[0]} under the sky above it at {skies[1]}");
        // An untinted white sky must go with sun and with no other kind.
        Assert.True((skies[0] == Rgba.White) == (kind == Weather.Kind.Sun), $"{when}: the sky is {skies[0]} in {kind}");
        // The > binds before the ==, so this reads: drops were born exactly when it rains.
        Assert.True(drops.SpawnedCount > spawned == (kind == Weather.Kind.Rain), $"{when}: drops born {drops.SpawnedCount - spawned} in {kind}");
    }

    [Fact]
    public void SunOverTheMenuThenRainAndSnowTakeTurnsAndFrozenTimeSnows()
    {
        var g = new GameScene(play: false);
        g.HoldSpawner();
        Expect(g, Weather.Kind.Sun, "on the menu");
        g.StartGame();
        g.HoldSpawner();
        Expect(g, Weather.Kind.Rain, "as a game begins");
        g.Run.StepSeconds(Parts(g).Weather.spellSeconds);
        Expect(g, Weather.Kind.Snow, "a spell later");
        // Each Expect adds its own 2 s. With a spell of S seconds, the checks end at 2, S + 4 and
        // 2S + 6 s after the first one began, so S must stay well above those few seconds.
        g.Run.StepSeconds(Parts(g).Weather.spellSeconds);
        Expect(g, Weather.Kind.Rain, "two spells later");
        g.Ui.freezeTimeOnClick();
        Expect(g, Weather.Kind.Snow, "while time is frozen");
        g.Ui.restartOnClick();
        g.HoldSpawner();
        Defaults.setWaterEffectsValue(false);
        Expect(g, Weather.Kind.Snow, "in rain's spell with the drops switched off");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void SnowAndDropsAreBornJustAboveTheTopOfTheView(int width, int height)
    {
        var g = GameScene.Playing();
        ((HeadlessScreen)g.Run.Scene.RequireService<IScreen>()).Size = new Vector2(width, height);
        // The new window size has to pass through some frames before the view and the emitters are
        // read.
        g.Run.Step(2);
        var camera = g.Run.Scene.MainCamera!;
        // The orthographic size is half the view's height, so this is the upper edge.
        float top = camera.Center.Y + camera.OrthographicSize;
        var (_, snow, drops) = Parts(g);
        Assert.InRange(snow.Owner.Transform.Position.Y, top, top + 1);
        Assert.InRange(drops.AreaMin.Y, top, top + 1);
    }

    [Fact]
    public void OnTheMenuAFootballFallsPastTheDeckIntoTheSeaAndInAGameItLandsOnTheDeck()
    {
        foreach (bool play in new[] { false, true })
        {
            var g = new GameScene(play: play);
            g.HoldSpawner();
            var ball = g.Run.Scene.Instantiate(g.Run.Scene.Find("Ball")!);
            // Starts two units above the deck. After two seconds it must lie within one unit above
            // the deck top in a game, or more than one unit below it on the menu.
            ball.Transform.Position = new Vector3(-3, MainScene.DeckTop + 2, 0);
            ball.SetActive(true);
            g.Run.StepSeconds(2);
            float y = ball.Transform.Position.Y;
            if (play) Assert.InRange(y, MainScene.DeckTop, MainScene.DeckTop + 1);
            else Assert.True(y < MainScene.DeckTop - 1, $"on the menu the football rests at {y}, over the open sea");
        }
    }
}
