using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;
using static BarrelDeck.Game.EffectsBuilder;
using static BarrelDeck.Game.HudBuilder;
using static BarrelDeck.Game.LiveBuilder;

namespace BarrelDeck.Game;

internal static class HeroBuilder
{
    // The hero's body: mass and gravity chosen so a jump (400 N for one 0.02 s step: 6.4 units per
    // second) rises about 1.3 units, clearing one barrel but not two; a double jump clears two.


    internal static void BuildPhysics(Scene scene)
    {
        var physics = PhysicsWorld.Install(scene);
        // Barrels are placed by the field and never touch the deck or each other.
        physics.Layers.SetCollides(Layer.Barrels, Layer.Barrels, false);
        physics.Layers.SetCollides(Layer.Barrels, Layer.Deck, false);

        var deck = scene.CreateObject("DeckCollider");
        deck.Layer = Layer.Deck;
        deck.Transform.Position = new Vector3(0, DeckTop - 0.5f, 0);
        deck.AddComponent<BoxCollider2D>().Size = new Vector2(18.4f, 1f);

        // Walls at the deck's open ends keep the hero and loose things on screen; the HUD's layout
        // moves them in from the deck's ends, clear of the joystick and the jump button. They are
        // thick, so a wall brought in over the hero pushes it back onto the deck.
        foreach (float inner in (ReadOnlySpan<float>)[DeckLeft, DeckRight])
        {
            var wall = scene.CreateObject(inner < 0 ? "LeftWall" : "RightWall");
            wall.Transform.Position = new Vector3(inner + MathF.Sign(inner) * WallThickness / 2, CameraY + 2f, 0);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(WallThickness, 20f);
        }
    }

    private const float WallThickness = 4f;

    /// <summary>Gives the barrel template its body: kinematic, placed exactly by the field.</summary>
    internal static void AddBarrelPhysics(SceneObject barrelTemplate)
    {
        barrelTemplate.Layer = Layer.Barrels;
        var body = barrelTemplate.AddComponent<RigidBody2D>();
        body.BodyType = RigidBodyType.Kinematic;
        barrelTemplate.AddComponent<BoxCollider2D>().Size = new Vector2(0.98f, 0.98f);
    }

    internal sealed record HeroParts(SceneObject Character, PlayerMovement Movement, CharacterController2D Controller, UiJoystick Joystick, SceneObject Barbell);

    /// <summary>The hero "Character" with its body, sprite, animator, check points and the fart puff,
    /// and the on-screen joystick; wires them into the screens controller.</summary>
    internal static HeroParts BuildHero(Scene scene, Hud hud, AudioPlayer audio, UIActions ui, BoxGenerator field)
    {
        BuildPhysics(scene);
        AddBarrelPhysics(field.barrelsObjectPool.objectToPool);

        var hero = scene.CreateObject("Character");
        hero.Tag = "Player";
        hero.Layer = Layer.Hero;
        hero.Transform.Position = UIActions.HeroStart;

        var sprite = hero.AddComponent<SpriteRenderer>();
        sprite.Sprite = "hero_idle_0";
        sprite.Size = HeroFigure;
        sprite.SortingOrder = Order.Hero;
        var animator = hero.AddComponent<Animator>();
        animator.Controller = HeroAnimations();

        var body = hero.AddComponent<RigidBody2D>();
        body.BodyType = RigidBodyType.Dynamic;
        body.Mass = HeroMass;
        body.GravityScale = HeroGravityScale;
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        body.Interpolate = true;
        var capsule = hero.AddComponent<CapsuleCollider2D>();
        capsule.Size = HeroSize;
        capsule.Friction = 0f;

        var groundCheck = scene.CreateObject("GroundCheck", hero);
        groundCheck.Transform.LocalPosition = new Vector3(0, -HeroSize.Y / 2, 0);
        var ceilingCheck = scene.CreateObject("CeilingCheck", hero);
        ceilingCheck.Transform.LocalPosition = new Vector3(0, HeroSize.Y / 2, 0);

        // The controller's fixed step (the ground check) runs before the movement's, which moves.
        var controller = hero.AddComponent<CharacterController2D>();
        controller.m_WhatIsGround = Layer.GroundMask;
        controller.m_GroundCheck = groundCheck.Transform;
        controller.m_CeilingCheck = ceilingCheck.Transform;
        controller.fartParticleSystem = FartPuff(scene, hero);
        controller.audioPlayer = audio;
        controller.uiActions = ui;
        controller.m_FacingRight = true;

        var movement = hero.AddComponent<PlayerMovement>();
        movement.controller = controller;
        movement.animator = animator;
        movement.audioPlayer = audio;
        movement.joystick = Joystick(scene, hud.Health.Owner.Parent!);

        var detector = hero.AddComponent<CollisionDetector>();
        detector.boxGenerator = field;
        detector.animator = animator;

        var barbell = BarbellTemplate(scene);
        var dropper = scene.CreateObject("BarbellDropper").AddComponent<BarbellDropper>();
        dropper.barbell = barbell;
        dropper.hero = hero.Transform;
        dropper.audioPlayer = audio;
        dropper.boxGenerator = field;

        ui.playerMovement = movement;
        ui.joystick = movement.joystick;
        return new HeroParts(hero, movement, controller, movement.joystick, barbell);
    }


    internal static AnimatorController HeroAnimations()
    {
        const float moving = 0.01f;
        return new AnimatorController()
            .AddState("idle", new SpriteAnimation(["hero_idle_0", "hero_idle_1", "hero_idle_2", "hero_idle_3"], 5f))
            .AddState("run", new SpriteAnimation(["hero_run_0", "hero_run_1", "hero_run_2", "hero_run_3", "hero_run_4", "hero_run_5", "hero_run_6", "hero_run_7"], 14f))
            .AddState("jump", new SpriteAnimation(["hero_jump_0", "hero_jump_1"], 2.5f, loop: false))
            .AddState("push", new SpriteAnimation(["hero_push_0", "hero_push_1", "hero_push_2", "hero_push_3"], 8f))
            .AddState("dead", SpriteAnimation.Still("hero_dead_0"))
            .AddTransitionFromAny("dead", AnimatorCondition.True("Dead"))
            .AddTransition("dead", "idle", AnimatorCondition.False("Dead"))
            .AddTransition("idle", "jump", AnimatorCondition.True("Jump"))
            .AddTransition("run", "jump", AnimatorCondition.True("Jump"))
            .AddTransition("push", "jump", AnimatorCondition.True("Jump"))
            .AddTransition("jump", "idle", AnimatorCondition.False("Jump"))
            .AddTransition("idle", "push", AnimatorCondition.True("Push"))
            .AddTransition("run", "push", AnimatorCondition.True("Push"))
            .AddTransition("push", "idle", AnimatorCondition.False("Push"))
            .AddTransition("idle", "run", AnimatorCondition.Greater("Speed", moving))
            .AddTransition("run", "idle", AnimatorCondition.Less("Speed", moving));
    }

    /// <summary>The double jump's puff, under the hero's feet.</summary>
    internal static ParticleEffect FartPuff(Scene scene, SceneObject hero)
    {
        var o = scene.CreateObject("FartParticles", hero);
        o.Transform.LocalPosition = new Vector3(0, -HeroSize.Y / 2 + 0.1f, 0);
        var puff = OneShotParticles(o, 0.4f, new ParticleBurst(0f, 16));
        puff.Shape = ParticleShape.Circle(0.2f);
        puff.StartLifetime = new FloatRange(0.5f, 0.9f);
        puff.StartSpeed = new FloatRange(0.6f, 1.8f);
        puff.StartSize = new FloatRange(0.25f, 0.5f);
        puff.AngularVelocity = new FloatRange(-120f, 120f);
        puff.Drag = 2f;
        puff.Gravity = new Vector2(0, -1.5f);
        puff.Sprite = "smoke";
        puff.StartColor = new ColorRange(Rgba.FromHex(0xB7C27A), Rgba.FromHex(0x8E9A55));
        puff.ColorOverLife = ColorGradient.FadeOut();
        puff.SortingOrder = Order.Hero - 1;
        return puff;
    }

    /// <summary>The on-screen joystick, bottom-left on the HUD.</summary>
    internal static UiJoystick Joystick(Scene scene, SceneObject canvas)
    {
        var area = scene.CreateObject("Joystick", canvas).AddComponent<UiElement>();
        area.Anchor = new Vector2(0, 1);
        area.Pivot = new Vector2(0, 1);
        area.Offset = new Vector2(40, -40);
        area.Size = new Vector2(200, 200);
        area.RaycastTarget = true;
        return area.Owner.AddComponent<UiJoystick>();
    }
}
