namespace BarrelDeck.Game;

/// <summary>Skills and cooldowns.</summary>
public sealed partial class UIActions
{
    /// <summary>Sets the cast progress bar and shows it unless <paramref name="hidden"/>.</summary>
    public void setSlider(float value, bool hidden)
    {
        slider.Value = value;
        slider.Owner.SetActive(!hidden);
    }
}
