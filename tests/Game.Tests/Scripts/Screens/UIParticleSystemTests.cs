/*
 * Tests how a UI component turns the particles of a sibling effect into a canvas mesh of
 * four-vertex quads. Fixture builds a canvas scene and steps it once. A test then emits by hand,
 * ages the particles with Simulate or by stepping the scene, and reads the mesh, mostly through
 * Rebuilt. Uv and Centre reduce a quad to its texture rectangle or middle point for comparison.
 * Emission is off by default, so quad counts depend on what a test emits itself.
 */
using System.Numerics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests.Ui;

public sealed class UIParticleSystemTests
{
    /// <summary>A canvas with one UI particle object in its middle: an effect that emits only when
    /// asked, particles standing still for 8 s at size 10, unless <paramref name="setup"/> says otherwise.</summary>
    private static (SceneRunner Run, UIParticleSystem Ui, ParticleEffect Effect) Fixture(Action<ParticleEffect>? setup = null)
    {
        UIParticleSystem? ui = null;
        ParticleEffect? effect = null;
        var run = new SceneRunner(scene =>
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<UiCanvas>();
            var o = scene.CreateObject("Sparkles", canvas.Owner);
            effect = o.AddComponent<ParticleEffect>();
            effect.Looping = false;
            effect.RateOverTime = 0;
            effect.StartLifetime = 8;
            effect.StartSpeed = 0;
            effect.StartSize = 10;
            effect.MaxParticles = 64;
            setup?.Invoke(effect);
            // Added after the effect is configured, because the component takes the sprite and
            // sheet settings at initialisation; a setup applied later could miss it.
            ui = o.AddComponent<UIParticleSystem>();
            ui.Size = Vector2.Zero;
        });
        run.Step();
        return (run, ui!, effect!);
    }

    /// <summary>
    /// Marks the graphic dirty before reading, so the mesh reflects particles emitted or aged since
    /// the last step. Without this a test could compare against an older mesh.
    /// </summary>
    private static UiMesh Rebuilt(UIParticleSystem ui)
    {
        ui.SetAllDirty();
        return ui.Mesh;
    }

    /// <summary>
    /// Packs left, bottom, right and top from two opposite corners. Vertices run bottom-left,
    /// top-left, top-right, bottom-right, so offsets 0 and 2 span the unrotated tile.
    /// </summary>
    private static Vector4 Uv(UiMesh mesh, int quad) =>
        new(mesh.Vertices[quad * 4].Uv0.X, mesh.Vertices[quad * 4].Uv0.Y, mesh.Vertices[quad * 4 + 2].Uv0.X, mesh.Vertices[quad * 4 + 2].Uv0.Y);

    /// <summary>
    /// Averages two opposite corners, which gives the middle whatever the quad's rotation.
    /// </summary>
    private static Vector2 Centre(UiMesh mesh, int quad)
    {
        var v = mesh.Vertices.Slice(quad * 4, 4);
        return new Vector2(v[0].Position.X + v[2].Position.X, v[0].Position.Y + v[2].Position.Y) / 2;
    }

    [Theory]
    // Whole sheet, 4 × 2, one cycle: frame 0 at birth (bottom-left tile), frame 5 at 5/8 (column 1, row 1).
    [InlineData(TextureSheetMode.WholeSheet, 0, 0f, 0f, 0f, 0.25f, 0.5f)]
    [InlineData(TextureSheetMode.WholeSheet, 0, 5f, 0.25f, 0.5f, 0.5f, 1f)]
    [InlineData(TextureSheetMode.WholeSheet, 0, 7.5f, 0.75f, 0.5f, 1f, 1f)]
    // One row (row 1, the top of the texture): frames 4 to 7 over the life.
    [InlineData(TextureSheetMode.SingleRow, 1, 0.1f, 0f, 0.5f, 0.25f, 1f)]
    [InlineData(TextureSheetMode.SingleRow, 1, 2.1f, 0.25f, 0.5f, 0.5f, 1f)]
    [InlineData(TextureSheetMode.SingleRow, 1, 4.1f, 0.5f, 0.5f, 0.75f, 1f)]
    [InlineData(TextureSheetMode.SingleRow, 1, 7.9f, 0.75f, 0.5f, 1f, 1f)]
    public void EachQuadShowsTheSheetFrameOfItsParticlesAge(TextureSheetMode mode, int row, float age, float left, float bottom, float right, float top)
    {
        // With an 8 s life, age 5 on the whole sheet gives 5 / 8 × 8 = frame 5. In single-row mode
        // age 2.1 gives 2.1 / 8 × 4 = 1.05, so column 1 of the chosen row.
        var (_, ui, effect) = Fixture(e => e.TextureSheet = new TextureSheetAnimation { Enabled = true, TilesX = 4, TilesY = 2, Mode = mode, RowIndex = row });
        // The count is tiles across times tiles down, 4 × 2, in single-row mode too, although one
        // row then plays four of them.
        Assert.Equal(8, ui._textureSheetAnimationFrames);
        effect.Emit(1);
        effect.Simulate(age);
        var mesh = Rebuilt(ui);
        Assert.Equal(1, mesh.QuadCount);
        var uv = Uv(mesh, 0);
        Assert.Equal(new Vector4(left, bottom, right, top), new Vector4(MathF.Round(uv.X, 4), MathF.Round(uv.Y, 4), MathF.Round(uv.Z, 4), MathF.Round(uv.W, 4)));
    }

    [Fact]
    public void WithoutASheetTheWholeTextureIsUsedAndTheEffectsSpriteIsTheTexture()
    {
        var (_, ui, effect) = Fixture(e => e.Sprite = "sparkle_sheet");
        Assert.Equal("sparkle_sheet", ui.MainSprite);
        Assert.False(effect.RenderInWorld);
        effect.Emit(1);
        Assert.Equal(new Vector4(0, 0, 1, 1), Uv(Rebuilt(ui), 0));

        var (_, bare, bareEffect) = Fixture();
        Assert.Equal("", bare.MainSprite);
        // A sprite named after initialisation changes MainSprite, but the texture rectangle
        // asserted below stays at zero.
        bare.particleSprite = "spark";
        Assert.Equal("spark", bare.MainSprite);
        bareEffect.Emit(1);
        Assert.Equal(Vector4.Zero, Uv(Rebuilt(bare), 0)); // no texture and no sprite at initialisation
    }

    [Theory]
    [InlineData(0f, -5f, -5f, -5f, 5f, 5f, 5f, 5f, -5f)]
    // 90° turns clockwise on the screen: the bottom-left corner goes to the top-left.
    [InlineData(90f, -5f, 5f, 5f, 5f, 5f, -5f, -5f, -5f)]
    public void AParticleIsASquareOfItsSizeTurnedByItsRotation(float rotation, float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        var (_, ui, effect) = Fixture(e => e.StartRotation = rotation);
        // Set before Emit, so that the particle is born with this colour; the loop expects it
        // unchanged on all four corners.
        effect.StartColor = new Rgba(1, 0.5f, 0.25f, 0.75f);
        effect.Emit(1);
        var mesh = Rebuilt(ui);
        float[] expected = [x0, y0, x1, y1, x2, y2, x3, y3];
        for (int k = 0; k < 4; k++)
        {
            var v = mesh.Vertices[k];
            Assert.Equal(expected[2 * k], v.Position.X, 4);
            Assert.Equal(expected[2 * k + 1], v.Position.Y, 4);
            Assert.Equal(0, v.Position.Z);
            Assert.Equal(new Rgba(1, 0.5f, 0.25f, 0.75f), v.Color);
        }
    }

    [Fact]
    public void ASwitchedOffObjectClearsTheMeshAndDrawsNothing()
    {
        var (_, ui, effect) = Fixture();
        effect.Emit(3);
        Assert.Equal(3, Rebuilt(ui).QuadCount);
        // Switches off the canvas object, not the particle object itself, so the inactive state
        // has to reach the component through its parent. The three particles are not removed by
        // the test, yet no vertices may remain.
        ui.Owner.Parent!.SetActive(false);
        Assert.Equal(0, Rebuilt(ui).VertexCount);
    }

    [Fact]
    public void AnObjectWithoutAnEffectSwitchesItselfOff()
    {
        // The component sits on the canvas object, which has no ParticleEffect for it to find.
        var run = new SceneRunner(scene => scene.CreateObject("Canvas").AddComponent<UiCanvas>().Owner.AddComponent<UIParticleSystem>());
        var ui = run.Scene.Find("Canvas")!.GetComponent<UIParticleSystem>()!;
        Assert.False(ui.Enabled);
        Assert.False(ui.Initialize());
        run.Step(3);
        Assert.Equal(0, ui.Mesh.VertexCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, -100f, 40f)]  // stays where it was born on the canvas
    [InlineData(SimulationSpace.Local, 0f, 0f)]      // moves with the object
    public void AWorldSpaceEffectKeepsItsParticlesWhereTheyWereWhenItsObjectMoves(SimulationSpace space, float x, float y)
    {
        var (run, ui, effect) = Fixture(e => e.SimulationSpace = space);
        // Layout and a step settle the object's place first, so the particle is born at a known
        // position before the move.
        run.Scene.Ui.Layout(new Vector2(1280, 720));
        run.Step();
        effect.Emit(1);
        ui.Offset = new Vector2(100, 40); // right and down on the canvas
        run.Scene.Ui.Layout(new Vector2(1280, 720));
        run.Step();
        // Mesh positions are relative to the object. After a move of 100 right and 40 down, a
        // particle left behind lies at (-100, 40): Offset counts down as positive, the mesh counts
        // up.
        var centre = Centre(Rebuilt(ui), 0);
        Assert.Equal(x, centre.X, 3);
        Assert.Equal(y, centre.Y, 3);
    }

    [Fact]
    public void TheEffectRunsOnRealTimeWhileTheGameIsPaused()
    {
        var (run, ui, effect) = Fixture(e =>
        {
            e.StartSpeed = 60;
            // A box this narrow keeps the random starting point close to zero, so the distance
            // travelled can be compared in whole pixels.
            e.Shape = ParticleShape.Box(Vector2.Zero, new Vector2(1, 0));
        });
        effect.Emit(1);
        run.Scene.Clock.TimeScale = 0;
        run.Step(30);
        Assert.Equal(30, Centre(Rebuilt(ui), 0).X, 0); // half a second at 60 canvas pixels a second
        // Age is the starting lifetime less what remains: 30 steps of 1/60 s make 0.5 s, even with
        // the time scale at zero.
        Assert.Equal(0.5f, effect.Particles[0].StartLifetime - effect.Particles[0].RemainingLifetime, 3);
    }

    [Fact]
    public void RebuildingTheMeshEveryFrameAllocatesNothing()
    {
        var (run, ui, effect) = Fixture(e => e.TextureSheet = new TextureSheetAnimation { Enabled = true, TilesX = 4, TilesY = 2 });
        effect.StartRotation = new FloatRange(0, 360);
        effect.Emit(60);
        run.Step(3);
        // Steps and rebuilds once before measuring, so that one-time buffer growth is not counted.
        _ = Rebuilt(ui);
        // Taking the least of five runs keeps a stray allocation in one of them from failing the
        // test.
        long least = Allocations.LeastOf(5, () =>
        {
            for (int i = 0; i < 200; i++)
            {
                ui.OnFrame();
                _ = ui.Mesh;
            }
        });
        Assert.Equal(0, least);
        // Guards against a hollow pass: the loop must have been working on all 60 particles, which
        // fit under the cap of 64.
        Assert.Equal(60, ui.Mesh.QuadCount);
    }
}
