using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>What each skill does to the field, the hero and the music, apart from the buttons,
/// cooldowns and refusals of the screens controller that offers it. The controller's skill handlers
/// delegate here; so can anything else that brings a skill's effect (a viewer's gift on a stream).</summary>
public static class SkillEffects
{
    public const float FrozenMultiplier = 3.0f;
    private const float FrozenMusicFactor = 1.67f;
    private const float FrozenMusicPitch = 0.4f;
    /// <summary>How far a freeze takes the spawn interval back toward its starting value.</summary>
    private const float FreezeSpeedEasing = 0.4f;

    /// <summary>Dynamite: the ground row blows up.</summary>
    public static void explode(BoxGenerator field)
    {
        VibroController.vibrate(VibroController.VibrationType.skillUsed);
        field.explodeBottomRow();
    }

    /// <summary>The double jump: armed on the hero, with its puff of particles and its sound.</summary>
    public static void armDoubleJump(BoxGenerator field, CharacterController2D hero, ParticleEffect sparks)
    {
        VibroController.vibrate(VibroController.VibrationType.skillUsed);
        field.audioPlayer.play(AudioClips.Eat);
        hero.doubleJumpEnabled = true;
        sparks.Play();
    }

    /// <summary>Freeze time: the field runs three times slower, the spawn interval eases back toward
    /// its start, and the music turns slow and a little louder (from the slider's level).</summary>
    public static void freeze(BoxGenerator field, AudioSource music, float musicLevel)
    {
        VibroController.vibrate(VibroController.VibrationType.skillUsed);
        music.Volume = Math.Min(musicLevel * FrozenMusicFactor, 1.0f);
        music.Pitch = FrozenMusicPitch;
        field.speedLevel += (BoxGenerator.defaultSpeedLevel - field.speedLevel) * FreezeSpeedEasing;
        field.freezeTimeMultiplayer = FrozenMultiplier;
    }

    /// <summary>The end of a freeze: the field and the music back to normal.</summary>
    public static void thaw(BoxGenerator field, AudioSource music, float musicLevel)
    {
        field.freezeTimeMultiplayer = 1.0f;
        music.Volume = musicLevel;
        music.Pitch = 1.0f;
    }
}
