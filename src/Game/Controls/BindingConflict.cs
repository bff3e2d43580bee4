using TransitDrive.Engine.Input;

namespace TransitDrive.Game.Controls;

/// <summary>One control on two actions that are read at the same time.</summary>
public readonly record struct BindingConflict(ControlAction First, int FirstSlot, ControlAction Second, int SecondSlot, InputBinding Binding);
