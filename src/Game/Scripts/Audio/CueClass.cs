namespace BarrelDeck.Game;

/// <summary>The kinds of sound the mix sets apart, each at its own level (<see cref="MixLevels"/>).</summary>
public enum CueClass
{
    /// <summary>The bed under everything: the sea.</summary>
    Ambience,
    /// <summary>Heard all the time: the jump, footsteps, the double jump's puff, the gulps of a meal.</summary>
    Frequent,
    /// <summary>Things that hit or break: a barrel on the head, a barbell, a football, a cough.</summary>
    Impact,
    /// <summary>The moments a game is played for: a sunk row, a combo, dynamite, lightning, a new record.</summary>
    Big,
    /// <summary>The hero's lines.</summary>
    Voice,
    /// <summary>Clicks of the menus and ticks of the sliders.</summary>
    Ui,
}
