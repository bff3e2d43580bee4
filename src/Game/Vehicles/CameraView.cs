namespace TransitDrive.Game.Vehicles;

/// <summary>The follow camera's views; C goes chase, cab, top and round again.</summary>
public enum CameraView { Chase, Top, Cab }
