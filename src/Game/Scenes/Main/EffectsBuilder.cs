/*
 * Builds the field's effects (hatch, lightning, barrel bursts, explosions, snow) and the weather
 * component that works with the field. BuildFieldEffects configures each part and returns them
 * together in a FieldEffects record, with OneShotParticles giving both pooled templates their
 * shared set-up. BuildWeather looks up the water drops and the sky by object name, so the drops
 * must be in the scene before it is called.
 */
using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;

namespace BarrelDeck.Game;

internal static class EffectsBuilder
{

    /// <summary>
    /// Bursts and Explosions are pools, as several barrels can break at once; the other three are
    /// single objects.
    /// </summary>
    internal sealed record FieldEffects(Animator Hatch, LightningBolt Bolt, ObjectPool Bursts, ObjectPool Explosions, ParticleEffect Snow);

    internal static FieldEffects BuildFieldEffects(Scene scene, SceneObject world)
    {
        var hatchObject = scene.CreateObject("CellarHatch", world);
        hatchObject.Transform.Position = new Vector3(0, DeckTop, 0);
        var hatchSprite = hatchObject.AddComponent<SpriteRenderer>();
        hatchSprite.Sprite = "hatch_0";
        // Ten units wide, like the field, which runs from x −5 to 5.
        hatchSprite.Size = new Vector2(10f, 0.5f);
        hatchSprite.SortingOrder = Order.Hatch;
        var hatch = hatchObject.AddComponent<Animator>();
        // The "open" flag drives the cycle, but the two moving states leave only at their end. If
        // the flag drops while "opening" plays, the hatch still reaches "open" first and closes
        // from there.
        hatch.Controller = new AnimatorController()
            .AddState("closed", SpriteAnimation.Still("hatch_0"))
            .AddState("opening", new SpriteAnimation(["hatch_1", "hatch_2"], 20, loop: false))
            .AddState("open", SpriteAnimation.Still("hatch_2"))
            .AddState("closing", new SpriteAnimation(["hatch_1", "hatch_0"], 20, loop: false))
            .AddTransition("closed", "opening", AnimatorCondition.True("open"))
            .AddTransitionAtEnd("opening", "open")
            .AddTransition("open", "closing", AnimatorCondition.False("open"))
            .AddTransitionAtEnd("closing", "closed");

        var bolt = scene.CreateObject("Lightning", world).AddComponent<LightningBolt>();
        bolt.StartPoint = BoltStart;
        // Relative to Order.Effects the snow takes −1, the bursts 0, the explosions +1 and the
        // bolt +5, so their sorting stays fixed when that base changes.
        bolt.SortingOrder = Order.Effects + 5;

        var burstTemplate = scene.CreateObject("BarrelBurst");
        // Switched off before the effect is added: the template is only the pool's pattern and
        // must not play by itself.
        burstTemplate.SetActive(false);
        var burst = OneShotParticles(burstTemplate, 1f, new ParticleBurst(0f, 14));
        burst.Shape = ParticleShape.Circle(0.35f);
        burst.StartLifetime = new FloatRange(0.6f, 1.1f);
        burst.StartSpeed = new FloatRange(2f, 5f);
        burst.StartSize = new FloatRange(0.12f, 0.28f);
        burst.AngularVelocity = new FloatRange(-360f, 360f);
        // Drag aside, a splinter thrown straight up at 5 units a second peaks after 5 / 14 ≈ 0.36
        // s, about 0.9 units up, then falls for the rest of its life.
        burst.Gravity = new Vector2(0, -14f);
        burst.Sprite = "splinter_0";
        burst.StartColor = new ColorRange(Rgba.FromHex(0xC98A4B), Rgba.FromHex(0x8A5A2B));
        burst.ColorOverLife = ColorGradient.FadeOut();
        burst.SortingOrder = Order.Effects;
        var bursts = scene.CreateObject("ParticlesPool").AddComponent<ObjectPool>();
        bursts.objectToPool = burstTemplate;
        bursts.amountToPool = BurstPoolSize;

        var explosionTemplate = scene.CreateObject("BarrelExplosion");
        explosionTemplate.SetActive(false);
        // The second burst comes 0.08 s late and its sparks live up to 0.8 s, so the last can
        // vanish at 0.88 s, after the 0.5 s duration has ended.
        var blast = OneShotParticles(explosionTemplate, 0.5f, new ParticleBurst(0f, 24), new ParticleBurst(0.08f, 10));
        blast.Shape = ParticleShape.Circle(0.25f);
        blast.StartLifetime = new FloatRange(0.35f, 0.8f);
        blast.StartSpeed = new FloatRange(3f, 7f);
        blast.StartSize = new FloatRange(0.25f, 0.6f);
        blast.Drag = 3f;
        blast.Sprite = "dot";
        blast.StartColor = new ColorRange(Rgba.FromHex(0xFFE070), Rgba.FromHex(0xFF5A1E));
        blast.SizeOverLife = Curve.Linear(1f, 0f);
        blast.SortingOrder = Order.Effects + 1;
        var explosions = scene.CreateObject("ExplosionsPool").AddComponent<ObjectPool>();
        explosions.objectToPool = explosionTemplate;
        explosions.amountToPool = ExplosionPoolSize;

        var snowObject = scene.CreateObject("Snow", world);
        // Half a unit above the camera's top edge at its built size, so flakes are born out of
        // sight.
        snowObject.Transform.Position = new Vector3(0, CameraY + CameraSize + 0.5f, 0);
        var snow = snowObject.AddComponent<ParticleEffect>();
        snow.Looping = true;
        snow.Prewarm = true;
        snow.PlayOnEnable = true;
        snow.Duration = 5f;
        snow.RateOverTime = 14f;
        // At 14 flakes a second, each living 9 s, about 126 are alive at once, well under this
        // cap; raising the rate or lifetime past it would thin the snow.
        snow.MaxParticles = 300;
        snow.Shape = ParticleShape.Box(new Vector2(19, 0), new Vector2(0, -1), spreadDegrees: 20);
        snow.StartLifetime = 9f;
        snow.StartSpeed = new FloatRange(0.6f, 1.2f);
        snow.StartSize = new FloatRange(0.06f, 0.14f);
        snow.AngularVelocity = new FloatRange(-90f, 90f);
        snow.Sprite = "snowflake";
        snow.StartColor = new ColorRange(new Rgba(1, 1, 1, 0.9f), new Rgba(0.9f, 0.95f, 1, 0.7f));
        snow.SimulationSpace = SimulationSpace.World;
        snow.SortingOrder = Order.Effects - 1;

        return new FieldEffects(hatch, bolt, bursts, explosions, snow);
    }

    /// <summary>A particle effect that plays its bursts once over <paramref name="duration"/> seconds
    /// and emits nothing in between; its particles stay where they were born when the owner moves.</summary>
    internal static ParticleEffect OneShotParticles(SceneObject owner, float duration, params ParticleBurst[] bursts)
    {
        var effect = owner.AddComponent<ParticleEffect>();
        effect.Looping = false;
        effect.Duration = duration;
        effect.RateOverTime = 0;
        effect.Bursts = bursts;
        effect.SimulationSpace = SimulationSpace.World;
        return effect;
    }

    /// <summary>The weather over the scene, with the field's snow, the water drops and the sky.</summary>
    internal static Weather BuildWeather(Scene scene, BoxGenerator field, UIActions ui, Camera camera)
    {
        var weather = scene.CreateObject("Weather").AddComponent<Weather>();
        weather.uiActions = ui;
        weather.boxGenerator = field;
        weather.camera = camera;
        // Without the drops object the build fails here, whereas a missing sky below is just left
        // out of the list.
        weather.drops = scene.Find("WaterDrops")!.GetComponent<WaterDrops>()!;
        weather.skies = [.. new[] { "Sky", "SkyHigh" }.Select(n => scene.Find(n)?.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>()];
        return weather;
    }
}
