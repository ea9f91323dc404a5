/*
 * Plays the main scene with the spawner held and the hero off the grid, so that only the calls
 * made here set off the HUD's effects. One test reads the particle counts behind three elements
 * after each event; the other reads the mesh drawn for the combo's twinkles while the clock's time
 * scale is 0.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Ui;

/// <summary>The HUD's twinkles in the real main scene: each bursts on its own event and not before.</summary>
public sealed class HudSparklesTests
{
    private static ParticleEffect SparklesOn(GameScene g, SceneObject host) => host.FindChild("Sparkles")!.GetComponent<ParticleEffect>()!;

    [Fact]
    public void TheComboTheEndOfACooldownAndABeatenRecordEachBurstTheirOwnTwinkles()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.MoveHeroOffTheGrid();
        var combo = SparklesOn(g, g.Ui.cobmoText.Owner);
        var dynamite = SparklesOn(g, g.Ui.dynamite.Owner);
        var record = SparklesOn(g, g.Ui.recordMin.Owner);
        g.Run.Step(5);
        Assert.Equal((0, 0, 0), (combo.ParticleCount, dynamite.ParticleCount, record.ParticleCount));

        g.Ui.animateCombo(2);
        g.Run.StepUntil(() => combo.ParticleCount > 0, 5, "twinkles round the combo");

        g.Ui.dynamiteOnClick();
        g.Run.Step();
        Assert.False(g.Ui.dynamite.Interactable);
        // Still none after the click: the burst belongs to the end of the cooldown, not to its
        // start.
        Assert.Equal(0, dynamite.ParticleCount);
        g.Run.StepUntil(() => g.Ui.dynamite.Interactable, 60 * 120, "the dynamite's cooldown ends");
        g.Run.StepUntil(() => dynamite.ParticleCount > 0, 2, "twinkles when the cooldown ended");

        Assert.Equal(0, record.ParticleCount);
        // The record of a new scene is 0, so a single box beats it.
        g.Ui.increaseBoxCount(1);
        g.Run.StepUntil(() => record.ParticleCount > 0, 2, "twinkles when the record was beaten");
    }

    [Fact]
    public void TheTwinklesAreDrawnInTheHudWhileTheGameIsPaused()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        var ui = g.Ui.cobmoText.Owner.FindChild("Sparkles")!.GetComponent<UIParticleSystem>()!;
        g.Ui.animateCombo(3);
        g.Run.StepUntil(() => ui.Mesh.QuadCount > 0, 5, "twinkles round the combo");
        g.Run.Scene.Clock.TimeScale = 0;
        // A vertex that still moves at time scale 0 shows that the twinkles do not run on scaled
        // game time.
        var before = ui.Mesh.Vertices[0].Position;
        g.Run.Step(10);
        Assert.True(ui.Mesh.QuadCount > 0);
        Assert.NotEqual(before, ui.Mesh.Vertices[0].Position);
    }
}
