namespace TransitDrive.Game.Vehicles;

public enum CameraView { Chase, Top }
