using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A jagged lightning bolt from <see cref="StartPoint"/> to <see cref="EndPoint"/> (world
/// points), built by midpoint displacement with a few side branches, drawn with a glow that fades out
/// over <see cref="Lifetime"/> seconds of scaled game time. While <see cref="Playing"/> is set the
/// effect keeps striking on its own, a fresh bolt every <see cref="RepeatInterval"/>; <see cref="Fire"/>
/// adds one bolt only when it is not. The point buffers are made at creation (and again only if the
/// path settings change).</summary>
public sealed class LightningBolt : Component, IFrameStep, IWorldDrawable
{
    public Vector2 StartPoint;
    public Vector2 EndPoint;
    public bool Playing;
    public float RepeatInterval = 0.06f;
    public float Lifetime = 0.25f;

    /// <summary>Halvings of the main path: 2^n segments.</summary>
    public int Generations = 6;
    /// <summary>Largest sideways offset of the first midpoint, as a fraction of the bolt's length.</summary>
    public float Displacement = 0.18f;
    /// <summary>Share of the offset kept at each finer generation.</summary>
    public float Roughness = 0.55f;
    public int MaxBranches = 3;
    public float BranchChance = 0.6f;

    public float CoreWidth = 0.06f;
    public float GlowWidth = 0.35f;
    public Rgba CoreColor = new(0.95f, 0.97f, 1f);
    public Rgba GlowColor = new(0.55f, 0.7f, 1f, 0.5f);
    /// <summary>Atlas sprite stretched along each segment for the core.</summary>
    public string Sprite = "white";
    /// <summary>Sprite of the glow band: opaque along its middle, fading to clear at its top and bottom
    /// edges (a missing sprite draws a hard-edged band).</summary>
    public string GlowSprite = "bolt_glow";
    public int SortingOrder { get; set; }

    private Vector2[] _points = [];
    private BoltPath[] _paths = [];
    private int _pathCount;
    private float _age = float.PositiveInfinity;
    private float _untilRepeat;

    /// <summary>One polyline of the bolt: a run of points, and how strong it is drawn (1 for the main path).</summary>
    public readonly record struct BoltPath(int First, int Count, float Strength);

    /// <summary>Bolts generated since creation.</summary>
    public int BoltCount { get; private set; }

    /// <summary>The current bolt's polylines; the first is the main path from start to end.</summary>
    public ReadOnlySpan<BoltPath> Paths => _paths.AsSpan(0, _pathCount);

    public ReadOnlySpan<Vector2> PointsOf(BoltPath path) => _points.AsSpan(path.First, path.Count);

    /// <summary>1 when a bolt was just generated, falling to 0 over <see cref="Lifetime"/>.</summary>
    public float Fade => Lifetime > 0 ? Math.Clamp(1f - _age / Lifetime, 0f, 1f) : 0f;

    public bool Visible => _pathCount > 0 && Fade > 0 && IsActiveAndEnabled;

    /// <summary>One bolt, unless the effect is already playing: then nothing. Returns whether a bolt was made.</summary>
    public bool Fire()
    {
        if (Playing) return false;
        Playing = true;
        GenerateBolt();
        Playing = false;
        return true;
    }

    /// <summary>Builds a new bolt from the start point to the end point, replacing the last one.</summary>
    public void GenerateBolt()
    {
        EnsureBuffers();
        var random = Scene.Random;
        int n = MainSegments;
        Displace(random, 0, n, StartPoint, EndPoint, Displacement);
        _paths[0] = new BoltPath(0, n + 1, 1f);
        _pathCount = 1;
        int next = n + 1, branchSegments = BranchSegments;
        for (int b = 0; b < MaxBranches; b++)
        {
            if (random.Value() >= BranchChance) continue;
            // Branch off the middle half of the main path, turned 20–45° to either side.
            int at = random.Range(n / 4, 3 * n / 4 + 1);
            var from = _points[at];
            var along = EndPoint - from;
            float turn = random.Range(20f, 45f) * (random.Value() < 0.5f ? -1 : 1) * (MathF.PI / 180f);
            var to = from + Geometry.Rotate(along, turn) * random.Range(0.3f, 0.6f);
            Displace(random, next, branchSegments, from, to, Displacement * 0.8f);
            _paths[_pathCount++] = new BoltPath(next, branchSegments + 1, random.Range(0.4f, 0.7f));
            next += branchSegments + 1;
        }
        _age = 0;
        BoltCount++;
    }

    public void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        if (dt <= 0) return;
        _age += dt;
        if (!Playing) return;
        _untilRepeat -= dt;
        if (_untilRepeat > 0) return;
        _untilRepeat = RepeatInterval;
        GenerateBolt();
    }

    public void Draw(IWorldPainter painter)
    {
        float fade = Fade;
        // All glows first, so the cores sit on top of every glow.
        for (int pass = 0; pass < 2; pass++)
        {
            bool glow = pass == 0;
            for (int k = 0; k < _pathCount; k++)
            {
                var path = _paths[k];
                float width = (glow ? GlowWidth : CoreWidth) * path.Strength;
                var color = glow ? GlowColor : CoreColor;
                color = color.WithAlpha(color.A * fade * path.Strength);
                var sprite = glow ? GlowSprite : Sprite;
                for (int i = path.First + 1; i < path.First + path.Count; i++)
                    painter.DrawLine(_points[i - 1], _points[i], width, color, sprite);
            }
        }
    }

    protected internal override void OnCreated()
    {
        EnsureBuffers();
        Scene.Drawables.Add(this);
    }

    /// <summary>A copy starts with buffers of its own and no bolt showing.</summary>
    protected internal override void OnCopied(Component original)
    {
        _points = [];
        _paths = [];
        _pathCount = 0;
        _age = float.PositiveInfinity;
    }

    /// <summary>Sizes the buffers for the current settings; they change only when the settings do.</summary>
    private void EnsureBuffers()
    {
        Generations = Math.Clamp(Generations, 1, 10);
        MaxBranches = Math.Max(0, MaxBranches);
        int points = MainSegments + 1 + MaxBranches * (BranchSegments + 1);
        if (_points.Length == points && _paths.Length == 1 + MaxBranches) return;
        _points = new Vector2[points];
        _paths = new BoltPath[1 + MaxBranches];
        _pathCount = 0;
    }

    protected internal override void OnDestroyed() => Scene.Drawables.Remove(this);

    private int MainSegments => 1 << Generations;

    private int BranchSegments => 1 << Math.Max(1, Generations - 2);

    /// <summary>Fills points first..first+segments with a path from a to b: each midpoint is pushed
    /// sideways by up to the current offset, which shrinks by <see cref="Roughness"/> per halving.</summary>
    private void Displace(GameRandom random, int first, int segments, Vector2 a, Vector2 b, float fraction)
    {
        _points[first] = a;
        _points[first + segments] = b;
        float offset = fraction * Vector2.Distance(a, b);
        for (int step = segments / 2; step >= 1; step /= 2)
        {
            for (int i = step; i < segments; i += 2 * step)
            {
                var p0 = _points[first + i - step];
                var p1 = _points[first + i + step];
                var d = p1 - p0;
                float len = d.Length();
                var normal = len > 1e-6f ? new Vector2(-d.Y, d.X) / len : Vector2.UnitY;
                _points[first + i] = (p0 + p1) * 0.5f + normal * random.Range(-offset, offset);
            }
            offset *= Roughness;
        }
    }
}
