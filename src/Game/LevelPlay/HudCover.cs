using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>How many screens are up over the level; the head-up boxes show while none is.</summary>
public sealed class HudCover(GameObject hud)
{
    private int _screens;

    public void Change(int by)
    {
        _screens = Math.Max(0, _screens + by);
        // A scene being torn down takes its screens and the boxes together.
        if (hud.IsAlive) hud.SetActive(_screens == 0);
    }
}
