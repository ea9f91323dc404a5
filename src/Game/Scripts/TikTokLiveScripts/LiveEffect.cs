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

    /// <summary><see cref="HeartEmitter.SpawnHearts"/>: a burst of hearts.</summary>
    Hearts,

    /// <summary><see cref="HeartEmitter.SpawnDynamite"/>: the ground row blown up, as the skill.</summary>
    Dynamite,

    /// <summary><see cref="HeartEmitter.SpawnFreezeTime"/>: the field slowed, as the skill.</summary>
    FreezeTime,

    /// <summary><see cref="HeartEmitter.SpawnMeal"/>: a health point back, as a meal.</summary>
    Meal,
}
