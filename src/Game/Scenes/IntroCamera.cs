using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Scenes;

/// <summary>Switches its object off for good once the camera that takes over is active.</summary>
public sealed class IntroCamera : Behaviour
{
    public GameObject? Successor { get; set; }

    protected override void LateUpdate()
    {
        if (Successor is { ActiveInHierarchy: true }) GameObject.SetActive(false);
    }
}
