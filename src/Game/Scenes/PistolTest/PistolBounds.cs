using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Scrolls the background against the pistol's speed (which never moves the pistol itself)
/// and keeps a floor collider just below the view. <see cref="endLineY"/> is a ground line that falls
/// away as the pistol climbs, drawn in the debug view.</summary>
public sealed class PistolBounds : Component, IFrameStep
{
    public float xSpeedScale = 60f;
    public float ySpeedScale = 1f;
    public float colDepth = 40f;
    public float zPosition;
    [SceneRef] public SceneObject background = null!;
    [SceneRef] public Pistol pistol = null!;
    public Vector2 screenSize;
    public Transform? bottomCollider;
    public Vector3 cameraPos;
    public float endLineY;

    private static readonly Rgba s_groundLine = new(0, 1, 0);

    protected override void OnFirstFrame()
    {
        var floor = Scene.CreateObject("BottomCollider", Owner);
        floor.AddComponent<BoxCollider2D>();
        bottomCollider = floor.Transform;
        var camera = Scene.MainCamera ?? throw new InvalidOperationException("the recoil scene has no main camera");
        cameraPos = camera.Transform.Position;
        var origin = camera.ScreenToWorld(Vector2.Zero);
        var right = camera.ScreenToWorld(new Vector2(camera.ScreenSize.X, 0));
        var down = camera.ScreenToWorld(new Vector2(0, camera.ScreenSize.Y));
        screenSize = new Vector2(Vector2.Distance(origin, right) / 2, Vector2.Distance(origin, down) / 2);
        PlaceFloor(0);
    }

    public void OnFrame()
    {
        if (Scene.MainCamera is { } camera) cameraPos = camera.Transform.Position;
        PlaceFloor(2);
        var v = pistol.GetComponent<RigidBody2D>()!.Velocity;
        float dt = Scene.Clock.DeltaTime;
        var tiles = background.GetComponent<TiledSprite>()!;
        tiles.TextureOffset += new Vector2(v.X / xSpeedScale * dt, v.Y / ySpeedScale * dt);
        endLineY -= v.Y * dt;
        DebugLines.Install(Scene).Draw(new Vector3(-5, endLineY, 0), new Vector3(5, endLineY, 0), s_groundLine, Scene.Clock.FixedDeltaTime);
    }

    /// <summary>The floor as wide as the view, its top <paramref name="lower"/> units under the view's bottom edge.</summary>
    private void PlaceFloor(float lower)
    {
        if (bottomCollider == null) return;
        bottomCollider.LocalScale = new Vector3(2 * screenSize.X, colDepth, colDepth);
        bottomCollider.Position = new Vector3(cameraPos.X, cameraPos.Y - screenSize.Y - 0.5f * bottomCollider.LocalScale.Y - lower, zPosition);
    }
}
