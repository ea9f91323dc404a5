using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Water drops born at random points of an area (world coordinates), falling with gravity
/// to a splash height, then splashing and fading out. At the start of each frame it reads
/// <see cref="SpawnSwitch"/>: in a frame in which the switch reads off no drop is born, while drops
/// already falling or splashing carry on. Runs on scaled game time (stands still while paused);
/// the drop array is made at creation (and again only if <see cref="MaxDrops"/> changes).</summary>
public sealed class WaterDrops : Component, IFrameStep, IWorldDrawable
{
    public Vector2 AreaMin = new(-5, 4);
    public Vector2 AreaMax = new(5, 5);
    /// <summary>Drops born per second while the switch is on.</summary>
    public float Rate = 12f;
    /// <summary>Read once per frame; null counts as on.</summary>
    public Func<bool>? SpawnSwitch;
    public int MaxDrops = 128;

    /// <summary>Downward speed at birth, world units per second.</summary>
    public FloatRange StartSpeed = new(2f, 4f);
    public float Gravity = 14f;
    /// <summary>World height at which each drop splashes, drawn per drop.</summary>
    public FloatRange SplashHeight = new(-5.4f, -5.2f);
    public float SplashDuration = 0.35f;
    /// <summary>Width of a splash at its widest.</summary>
    public float SplashWidth = 0.4f;
    /// <summary>Width and length of a falling drop.</summary>
    public Vector2 DropSize = new(0.05f, 0.22f);

    public Rgba Color = new(0.72f, 0.86f, 1f, 0.75f);
    public string DropSprite = "";
    public string SplashSprite = "";
    public int SortingOrder { get; set; }

    private Drop[] _drops = [];
    private int _count;
    private float _carry;

    private struct Drop
    {
        public Vector2 Position;
        public float Speed;
        public float SplashY;
        /// <summary>Seconds since the splash began; negative while falling.</summary>
        public float SplashAge;
    }

    public int DropCount => _count;

    /// <summary>Drops born since creation.</summary>
    public long SpawnedCount { get; private set; }

    public int SplashingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_drops[i].SplashAge >= 0) n++;
            return n;
        }
    }

    public bool Visible => _count > 0 && IsActiveAndEnabled;

    public void OnFrame()
    {
        bool on = SpawnSwitch?.Invoke() ?? true;
        float dt = Scene.Clock.DeltaTime;
        if (dt <= 0) return;
        Update(dt);
        if (!on)
        {
            // Nothing is saved up while off: switching back on starts from an empty carry.
            _carry = 0;
            return;
        }
        _carry += Math.Max(0f, Rate) * dt;
        for (; _carry >= 1f; _carry -= 1f) Spawn();
    }

    private void Update(float dt)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var d = ref _drops[i];
            if (d.SplashAge < 0)
            {
                d.Speed += Gravity * dt;
                d.Position.Y -= d.Speed * dt;
                if (d.Position.Y <= d.SplashY) { d.Position.Y = d.SplashY; d.SplashAge = 0; }
                continue;
            }
            d.SplashAge += dt;
            if (d.SplashAge >= SplashDuration) _drops[i] = _drops[--_count];
        }
    }

    private void Spawn()
    {
        if (_drops.Length != Math.Max(0, MaxDrops)) Resize();
        if (_count >= _drops.Length) return;
        var random = Scene.Random;
        _drops[_count++] = new Drop
        {
            Position = new Vector2(random.Range(AreaMin.X, AreaMax.X), random.Range(AreaMin.Y, AreaMax.Y)),
            Speed = StartSpeed.Pick(random),
            SplashY = SplashHeight.Pick(random),
            SplashAge = -1,
        };
        SpawnedCount++;
    }

    public void Draw(IWorldPainter painter)
    {
        for (int i = 0; i < _count; i++)
        {
            var d = _drops[i];
            if (d.SplashAge < 0)
            {
                // The drop's bottom end is its position: the streak trails above it.
                var centre = d.Position + new Vector2(0, DropSize.Y * 0.5f);
                painter.DrawSprite(DropSprite, centre, DropSize, 0, Color);
                continue;
            }
            float k = SplashDuration > 0 ? Math.Clamp(d.SplashAge / SplashDuration, 0f, 1f) : 1f;
            var c = Color.WithAlpha(Color.A * (1f - k));
            float w = SplashWidth * (0.3f + 0.7f * k);
            painter.DrawSprite(SplashSprite, d.Position, new Vector2(w, w * 0.25f), 0, c);
            // Two droplets thrown out sideways on a small arc.
            float dx = SplashWidth * 0.6f * k, dy = 0.15f * MathF.Sin(k * MathF.PI);
            var dot = new Vector2(DropSize.X * 1.2f, DropSize.X * 1.2f);
            painter.DrawSprite(DropSprite, d.Position + new Vector2(-dx, dy), dot, 0, c);
            painter.DrawSprite(DropSprite, d.Position + new Vector2(dx, dy), dot, 0, c);
        }
    }

    protected internal override void OnCreated()
    {
        Resize();
        Scene.Drawables.Add(this);
    }

    /// <summary>A copy starts with a drop array of its own and no drops.</summary>
    protected internal override void OnCopied(Component original)
    {
        _drops = [];
        _count = 0;
        _carry = 0;
    }

    private void Resize()
    {
        var resized = new Drop[Math.Max(0, MaxDrops)];
        _count = Math.Min(_count, resized.Length);
        _drops.AsSpan(0, _count).CopyTo(resized);
        _drops = resized;
    }

    protected internal override void OnDestroyed() => Scene.Drawables.Remove(this);
}
