using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Scenes;

/// <summary>The menu's music, as the menu plays it under the shop.</summary>
public sealed class PreviewMusic : Behaviour
{
    protected override void Start()
    {
        if (SoundController.instance is { IsAlive: true } sound) sound.playBGMainMenu();
    }
}
