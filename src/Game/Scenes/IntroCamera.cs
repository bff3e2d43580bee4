using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// Shows the level's start from above behind the objective screen, so the player sees the town
/// rather than black; switches its object off for good once the camera that takes over is active.
/// </summary>
public sealed class IntroCamera : Behaviour
{
    public GameObject? Successor { get; set; }

    /// <summary>A camera behind and above <paramref name="start"/>, looking a little ahead of it.</summary>
    public static IntroCamera Create(GameRuntime rt, Pose start, Color sky, GameObject successor)
    {
        var forward = new Vector3(start.Forward.X, 0, start.Forward.Y);
        var target = new Vector3(start.X, 1.5f, start.Z) + forward * 12f;
        var go = rt.CreateObject("Intro Camera");
        go.Transform.Position = new Vector3(start.X, 0, start.Z) - forward * 22f + new Vector3(0, 14f, 0);
        go.Transform.LookAt(target);
        go.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = sky;
            c.Depth = -1;
        });
        return go.AddComponent<IntroCamera>(c => c.Successor = successor);
    }

    protected override void LateUpdate()
    {
        if (Successor is { ActiveInHierarchy: true }) GameObject.SetActive(false);
    }
}
