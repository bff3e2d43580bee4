using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// Has the window draw the scene as it stands (the loading picture) as the first frame begins,
/// before the SDK's starts and the next scene's build take their time; made before them, so its
/// start runs first.
/// </summary>
public sealed class FirstPicture : Behaviour
{
    protected override void Start() => Runtime.Application.ShowNow?.Invoke();
}
