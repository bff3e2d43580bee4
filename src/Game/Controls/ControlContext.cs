namespace TransitDrive.Game.Controls;

/// <summary>When an action is read: two actions clash only when they are read at the same time.</summary>
public enum ControlContext { Driving, Menu }
