namespace TransitDrive.Game.Autopilot;

/// <summary>What the follower asks of the vehicle: the same three controls a driver has.</summary>
public readonly record struct DriveCommand(float Throttle, float Brake, float Steer);
