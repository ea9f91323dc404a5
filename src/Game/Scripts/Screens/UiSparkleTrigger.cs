using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Bursts the particle effect on its object in every frame in which <see cref="when"/> says
/// its event happened; <see cref="Rising"/> turns a state into such an event.</summary>
public sealed class UiSparkleTrigger : Component, IFrameStep
{
    [SceneRef] public ParticleEffect sparkles = null!;
    public Func<bool> when = static () => false;
    public int burst = 14;

    public void OnFrame()
    {
        if (when()) sparkles.Emit(burst);
    }

    /// <summary>True in the frame <paramref name="state"/> turns true; a state already true when first
    /// read is no event.</summary>
    public static Func<bool> Rising(Func<bool> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        bool was = true;
        return () =>
        {
            bool now = state();
            bool rose = now && !was;
            was = now;
            return rose;
        };
    }
}
