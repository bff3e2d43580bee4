namespace TransitDrive.Engine.Input;

/// <summary>A gamepad's rumble motors. Calls never throw; a device that cannot rumble does nothing.</summary>
public interface IRumble
{
    /// <summary>Whether a rumble would be felt.</summary>
    bool Available { get; }

    /// <summary>Runs the strong (low) and weak (high) motors, each 0..1, for <paramref name="seconds"/>.</summary>
    void Play(float strong, float weak, float seconds);
}
