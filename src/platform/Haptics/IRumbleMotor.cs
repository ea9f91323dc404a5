namespace BarrelDeck.Platform;

/// <summary>The two vibration motors of a gamepad.</summary>
public interface IRumbleMotor
{
    bool IsConnected { get; }

    /// <summary>Sets both motors' speeds, each 0..1.</summary>
    void Set(float lowMotor, float highMotor);
}
