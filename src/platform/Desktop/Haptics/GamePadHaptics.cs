using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Vibration on the desktop: rumble on the first gamepad, when one is connected.</summary>
public static class GamePadHaptics
{
    /// <summary>Makes gamepad rumble the scene's <see cref="IHaptics"/>, advanced at every frame's end.</summary>
    public static RumbleHaptics Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var haptics = new RumbleHaptics(new FirstGamePad(), scene.Clock, scene.Log);
        scene.SetService<IHaptics>(haptics);
        scene.AddFrameHook(haptics);
        return haptics;
    }

    private sealed class FirstGamePad : IRumbleMotor
    {
        public bool IsConnected => GamePad.GetCapabilities(PlayerIndex.One).IsConnected;

        public void Set(float lowMotor, float highMotor) => GamePad.SetVibration(PlayerIndex.One, lowMotor, highMotor);
    }
}
