using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Draws the particle effect on its own object as part of the UI: it drives the effect on real
/// time (so it keeps moving while the game is paused) and rebuilds its mesh every frame, one quad per
/// live particle with the particle's position, rotation, colour and size. A texture split into a grid
/// of frames is animated by choosing each quad's texture rectangle.
/// <para>A UI object's world frame is its canvas, y up: the component keeps its object at its rect's
/// pivot there, so a local-space effect moves with the element and a world-space one leaves its
/// particles where they were born on the canvas.</para></summary>
public sealed class UIParticleSystem : UiMeshGraphic, IFrameStep
{
    private const float DegreesToRadians = -0.017453292f;
    private const float QuarterTurn = 1.5707964f;

    /// <summary>The quads' texture (an atlas sprite whose whole rectangle is the texture); the effect's
    /// own sprite replaces it at initialisation.</summary>
    public string particleTexture = "";
    /// <summary>Used when no texture is set.</summary>
    public string particleSprite = "";

    public Transform? _transform;
    public ParticleEffect? _particleSystem;
    public Particle[]? _particles;
    private readonly UiVertex[] _quad = new UiVertex[4];
    /// <summary>Texture rectangle (left, bottom, right, top) when the sheet animation is off.</summary>
    public Vector4 _uv;
    public TextureSheetAnimation _textureSheetAnimation;
    public int _textureSheetAnimationFrames;
    public Vector2 _textureSheedAnimationFrameSize;
    private int _builtCount;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!Initialize()) Enabled = false;
    }

    /// <summary>Makes the component ready to draw; false when its object carries no particle effect.</summary>
    public bool Initialize()
    {
        _transform ??= Transform;
        if (_particleSystem == null)
        {
            _particleSystem = GetComponent<ParticleEffect>();
            if (_particleSystem == null) return false;
            // This component draws and steps the effect from now on.
            _particleSystem.RenderInWorld = false;
            _particleSystem.SteppedByHand = true;
            if (_particleSystem.Sprite.Length > 0) particleTexture = _particleSystem.Sprite;
            _particleSystem.Scaling = ParticleScaling.Hierarchy;
            _particles = null;
        }
        _particles ??= new Particle[Math.Max(0, _particleSystem.MaxParticles)];
        if (particleTexture.Length > 0 || particleSprite.Length > 0) _uv = new Vector4(0, 0, 1, 1);

        _textureSheetAnimation = _particleSystem.TextureSheet;
        _textureSheetAnimationFrames = 0;
        _textureSheedAnimationFrameSize = Vector2.Zero;
        if (_textureSheetAnimation.Enabled)
        {
            _textureSheetAnimationFrames = _textureSheetAnimation.TilesX * _textureSheetAnimation.TilesY;
            _textureSheedAnimationFrameSize = new Vector2(1f / _textureSheetAnimation.TilesX, 1f / _textureSheetAnimation.TilesY);
        }
        return true;
    }

    public override string MainSprite => particleTexture.Length > 0 ? particleTexture : particleSprite;

    public void OnFrame()
    {
        if (_particleSystem == null) return;
        if (Canvas != null) Transform.Position = new Vector3(PivotPoint.X, -PivotPoint.Y, 0);
        _particleSystem.Simulate(Scene.Clock.UnscaledDeltaTime);
        // An effect with nothing alive, now or at the last build, keeps its empty mesh.
        int count = _particleSystem.ParticleCount;
        if (count > 0 || _builtCount > 0) SetAllDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        _builtCount = 0;
        if (!Owner.ActiveInHierarchy || _particleSystem == null || _particles == null) return;
        int count = _particleSystem.GetParticles(_particles);
        _builtCount = count;
        if (count < 1) return;

        bool local = _particleSystem.SimulationSpace == SimulationSpace.Local;
        Matrix3x2 toLocal = default;
        if (!local && _transform != null) Matrix3x2.Invert(_transform.LocalToWorld, out toLocal);
        float canvasScale = _particleSystem.Scaling == ParticleScaling.Shape && Canvas is { } canvas ? canvas.Scale : 1;

        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref _particles[i];
            var position = new Vector2(p.Position.X, p.Position.Y);
            if (!local) position = Vector2.Transform(position, toLocal);
            if (canvasScale != 1) position /= canvasScale;

            var uv = _textureSheetAnimation.Enabled ? FrameRect(p) : _uv;
            for (int k = 0; k < 4; k++)
            {
                _quad[k] = UiVertex.Default;
                _quad[k].Color = p.Color;
            }
            _quad[0].Uv0 = new Vector2(uv.X, uv.Y);
            _quad[1].Uv0 = new Vector2(uv.X, uv.W);
            _quad[2].Uv0 = new Vector2(uv.Z, uv.W);
            _quad[3].Uv0 = new Vector2(uv.Z, uv.Y);
            PlaceCorners(position, p.Size * 0.5f, p.Rotation * DegreesToRadians);
            mesh.AddQuad(_quad);
        }
    }

    /// <summary>The sheet frame a particle shows at its age, as (left, bottom, right, top); row 0 is the
    /// bottom row of the texture.</summary>
    private Vector4 FrameRect(in Particle p)
    {
        var sheet = _textureSheetAnimation;
        float life = 1 - p.RemainingLifetime / p.StartLifetime;
        float t = life * sheet.Cycles;
        t = Math.Clamp(t - MathF.Floor(t), 0, 1);
        int frame = sheet.Mode switch
        {
            TextureSheetMode.WholeSheet => FloorToInt(t * _textureSheetAnimationFrames),
            TextureSheetMode.SingleRow => FloorToInt(t * sheet.TilesX) + sheet.TilesX * sheet.RowIndex,
            _ => 0,
        };
        if (_textureSheetAnimationFrames != 0) frame %= _textureSheetAnimationFrames;
        int column = frame % sheet.TilesX, row = frame / sheet.TilesX;
        var (w, h) = (_textureSheedAnimationFrameSize.X, _textureSheedAnimationFrameSize.Y);
        float left = w * column, bottom = h * row;
        return new Vector4(left, bottom, left + w, bottom + h);
    }

    private static int FloorToInt(float v)
    {
        double f = Math.Floor(v);
        return double.IsFinite(f) && f >= int.MinValue && f <= int.MaxValue ? (int)f : int.MinValue;
    }

    private void PlaceCorners(Vector2 p, float half, float a)
    {
        if (a == 0)
        {
            _quad[0].Position = new Vector3(p.X - half, p.Y - half, 0);
            _quad[1].Position = new Vector3(p.X - half, p.Y + half, 0);
            _quad[2].Position = new Vector3(p.X + half, p.Y + half, 0);
            _quad[3].Position = new Vector3(p.X + half, p.Y - half, 0);
            return;
        }
        var r = half * new Vector2(MathF.Cos(a), MathF.Sin(a));
        var u = half * new Vector2(MathF.Cos(a + QuarterTurn), MathF.Sin(a + QuarterTurn));
        _quad[0].Position = new Vector3(p - r - u, 0);
        _quad[1].Position = new Vector3(p - r + u, 0);
        _quad[2].Position = new Vector3(p + r + u, 0);
        _quad[3].Position = new Vector3(p + r - u, 0);
    }
}
