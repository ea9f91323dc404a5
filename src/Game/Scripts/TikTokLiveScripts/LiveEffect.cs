namespace BarrelDeck.Game;

/// <summary>One thing the live show makes happen on the field, produced by <see cref="HeartEmitter"/>.</summary>
public enum LiveEffect : byte
{
    /// <summary><see cref="HeartEmitter.SpawnBarbell"/>: the falling sound, then a barbell.</summary>
    Barbell,

    /// <summary><see cref="HeartEmitter.SpawnBall"/>: a football thrown in.</summary>
    Ball,

    /// <summary><see cref="HeartEmitter.SpawnLighting"/>: a column struck with lightning.</summary>
    Lightning,
}
