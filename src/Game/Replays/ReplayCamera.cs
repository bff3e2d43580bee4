namespace TransitDrive.Game.Replays;

/// <summary>Where the replay viewer looks from.</summary>
public enum ReplayCamera
{
    /// <summary>The level's own camera: the chase view the player had.</summary>
    Chase,

    /// <summary>High over the vehicle, heading up.</summary>
    Top,

    /// <summary>Round the vehicle, turned and zoomed by the player.</summary>
    Orbit,
}
