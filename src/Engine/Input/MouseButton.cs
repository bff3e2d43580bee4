/*
 * Names the mouse buttons by their index in InputState's three-element arrays, where 0 also serves
 * as the pointer.
 */
namespace TransitDrive.Engine.Input;

public enum MouseButton { Left, Right, Middle }
