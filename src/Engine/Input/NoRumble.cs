namespace TransitDrive.Engine.Input;

/// <summary>Headless runs, and pads without force feedback.</summary>
public sealed class NoRumble : IRumble
{
    public static readonly NoRumble Instance = new();

    public bool Available => false;

    public void Play(float strong, float weak, float seconds)
    {
    }
}
