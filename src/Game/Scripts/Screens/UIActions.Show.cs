namespace BarrelDeck.Game;

/// <summary>The skills as effects of the streamer's show: what the skill does (<see cref="SkillEffects"/>),
/// given by a viewer, without its button, its cooldown or its cast. A skill that needs a game under
/// way does nothing outside one.</summary>
public sealed partial class UIActions
{
    private bool gameUnderWay => !mainMenu && healthInt > 0;

    public void showDynamite()
    {
        if (gameUnderWay) SkillEffects.explode(boxGenerator);
    }

    /// <summary>The freeze for its whole time; the skill's own cooldown is left as it stands.</summary>
    public void showFreezeTime()
    {
        if (!gameUnderWay) return;
        SkillEffects.freeze(boxGenerator, themeMusic, musicSlider.Value);
        freezeTimeDuration = freezeTimeDurationTime;
    }

    /// <summary>One health point back, as a finished meal gives, when the hero is hurt.</summary>
    public void showMeal()
    {
        if (gameUnderWay && healthInt < FullHealth) heal();
    }
}
