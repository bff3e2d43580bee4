using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Controls;

/// <summary>What the gamepad's motors do in play: a knock on a counted crash, harder the harder the hit.</summary>
public static class GamepadRumble
{
    public const float CrashSeconds = 0.25f;

    /// <summary>The impact speed (m/s) that shakes at full strength.</summary>
    public const float FullImpact = 8f;

    public static void Crash(GameRuntime runtime, float impactSpeed)
    {
        var input = runtime.Input;
        if (!input.GamepadConnected) return;
        var strength = Math.Clamp(impactSpeed / FullImpact, 0.3f, 1f);
        input.Rumble.Play(strength, strength * 0.6f, CrashSeconds);
    }
}
