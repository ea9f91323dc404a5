namespace BarrelDeck.AssetGen.Art;

/// <summary>Joint angles of the deckhand, in degrees. Limb angles are measured from straight down,
/// positive toward the facing side; knees bend the shin back, elbows bend the forearm forward.</summary>
internal sealed record HeroPose
{
    public float HipX { get; init; } = 48;
    public float HipY { get; init; } = 104;
    public float Lean { get; init; }
    public float HeadTilt { get; init; }
    public float FrontHip { get; init; } = 4;
    public float FrontKnee { get; init; } = 4;
    public float BackHip { get; init; } = -6;
    public float BackKnee { get; init; } = 4;
    public float FrontShoulder { get; init; } = 12;
    public float FrontElbow { get; init; } = 20;
    public float BackShoulder { get; init; } = -10;
    public float BackElbow { get; init; } = 20;
    public HeroFace Face { get; init; } = HeroFace.Grin;

    /// <summary>Breathing: four frames, the chest rising and the arms swaying a little.</summary>
    public static HeroPose Idle(int i)
    {
        float s = MathF.Sin(i / 4f * MathF.PI * 2);
        return new HeroPose
        {
            HipY = 104 + (0.8f * s),
            HeadTilt = 2 * s,
            FrontShoulder = 10 + (4 * s),
            BackShoulder = -8 - (4 * s),
            FrontElbow = 24 + (4 * s),
        };
    }

    /// <summary>One stride in eight frames: legs and arms swing opposite, the body bobs at mid-stride.</summary>
    public static HeroPose Run(int i)
    {
        float p = i / 8f * MathF.PI * 2;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        return new HeroPose
        {
            HipY = 106 - (3.5f * c * c),
            Lean = 12,
            FrontHip = 38 * s,
            FrontKnee = 10 + (68 * MathF.Max(0, c)),
            BackHip = -38 * s,
            BackKnee = 10 + (68 * MathF.Max(0, -c)),
            FrontShoulder = -42 * s,
            FrontElbow = 75,
            BackShoulder = 42 * s,
            BackElbow = 75,
            HeadTilt = -4,
        };
    }

    public static HeroPose Jump(int i) => i == 0
        ? new HeroPose
        {
            HipY = 96, Lean = 6, FrontHip = 62, FrontKnee = 95, BackHip = 5, BackKnee = 80,
            FrontShoulder = 100, FrontElbow = 30, BackShoulder = -150, BackElbow = 30, HeadTilt = -8, Face = HeroFace.Shout,
        }
        : new HeroPose
        {
            HipY = 100, Lean = -2, FrontHip = 24, FrontKnee = 20, BackHip = -22, BackKnee = 40,
            FrontShoulder = 78, FrontElbow = -20, BackShoulder = -120, BackElbow = -25, HeadTilt = 6, Face = HeroFace.Oh,
        };

    /// <summary>Leaning into a barrel with both arms out, legs driving in short steps.</summary>
    public static HeroPose Push(int i)
    {
        float p = i / 4f * MathF.PI * 2;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        return new HeroPose
        {
            HipX = 40, HipY = 107 - (1.5f * c * c), Lean = 28,
            FrontHip = 10 + (24 * s), FrontKnee = 30 + (40 * MathF.Max(0, c)),
            BackHip = -26 - (16 * s), BackKnee = 12 + (40 * MathF.Max(0, -c)),
            FrontShoulder = 62, FrontElbow = 22, BackShoulder = 72, BackElbow = 26,
            HeadTilt = -12, Face = HeroFace.Strain,
        };
    }

    /// <summary>Knocked flat on his backside, legs out, seeing stars.</summary>
    public static HeroPose Dead() => new()
    {
        HipX = 42, HipY = 140, Lean = -14, FrontHip = 88, FrontKnee = 6, BackHip = 76, BackKnee = 14,
        FrontShoulder = -24, FrontElbow = 12, BackShoulder = -34, BackElbow = 10, HeadTilt = -14, Face = HeroFace.KnockedOut,
    };
}

internal enum HeroFace { Grin, Shout, Oh, Strain, KnockedOut }
